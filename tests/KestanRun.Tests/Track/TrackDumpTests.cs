using Xunit.Abstractions;
using KestanRun.Flow;
using KestanRun.Runner;
using KestanRun.Tests.Desktop;
using System.Globalization;
using System.Text.Json.Nodes;
using KestanRun.Engine;
using KestanRun.Desktop;
using KestanRun.Tests.Game;
using static KestanRun.Tests.Track.TrackDumpTests;
using KestanRun.Track;

namespace KestanRun.Tests.Track;

/// <summary>A long track laid with no runner must keep every rule the builder promises between neighbours.</summary>
public sealed class TrackDumpTests
{
    internal const TrackPieceTypeCategory EnvStart = TrackPieceTypeCategory.kTrackPieceCategoryEnvironmentTransitionStart;
    internal const TrackPieceTypeCategory EnvEnd = TrackPieceTypeCategory.kTrackPieceCategoryEnvironmentTransitionEnd;
    internal const TrackPieceTypeCategory Start = TrackPieceTypeCategory.kTrackPieceCategoryCompoundPieceStart;
    internal const TrackPieceTypeCategory Middle = TrackPieceTypeCategory.kTrackPieceCategoryCompoundPieceMiddle;
    internal const TrackPieceTypeCategory End = TrackPieceTypeCategory.kTrackPieceCategoryCompoundPieceEnd;

    /// <summary>One laid piece, with what the builder knew when it was chosen.</summary>
    internal sealed record Row(TrackDump.Entry Entry, int PieceIndex, bool ChosenFreely, float MinTurnGap, bool TookRight);

    internal static List<Row> Lay(SessionFixture f, int count)
    {
        var builder = f.Session.World.Builder;
        using var dump = new TrackDump(f.Session);
        var rows = new List<Row>();
        // Piece index → the turn spacing in force when the builder chose it freely.
        var chosen = new Dictionary<int, float>();
        // Choices not yet looked up: the piece they go after (with its index, as containers are pooled), the type, the spacing.
        var pending = new List<(TrackPiece after, int index, PieceType type, float gap)>();
        void Resolve()
        {
            foreach (var (after, index, type, gap) in pending)
            {
                if (after.PieceIndex != index) continue;
                // The chosen piece sits after the definition's pre pieces.
                var def = builder.GetTypesFromTrackType(type);
                var p = after.NextTrackPiece;
                for (int i = 0; def != null && i < def.PrePieces.Count && p != null; i++) p = p.NextTrackPiece;
                if (p != null && p.TrackType == type) chosen[p.PieceIndex] = gap;
            }
            pending.Clear();
        }
        // A run lays track ahead, on both exits of a junction, so choices are matched to pieces as they are made.
        Action<TrackPiece, PieceType> onChose = (after, type) =>
        {
            Resolve();
            pending.Add((after, after.PieceIndex, type, builder.MinDistanceBetweenTurns));
        };
        builder.Chose += onChose;
        try
        {
            dump.Run(count, e =>
            {
                Resolve();
                int index = e.piece.PieceIndex;
                rows.Add(new Row(e, index, chosen.Remove(index, out var min), min, e.tookRightBranch));
            });
        }
        finally { builder.Chose -= onChose; }
        return rows;
    }

    private static readonly string[] Keys =
    {
        "index", "type", "variation", "environmentSet", "environment", "position", "pathLength",
        "distanceSinceLastTurn", "distanceSinceLastObstacle", "isTurn", "isObstacle", "isJunction", "difficultyDistance",
    };

    /// <summary>The head's output for these arguments, parsed; the data folder is a fresh one unless given.</summary>
    internal static JsonArray DumpCommand(string? dataDir, params string[] args)
    {
        var tmp = dataDir ?? Path.Combine(Path.GetTempPath(), "kestan-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(tmp);
        var sw = ConsoleCapture.Out();
        int code;
        try
        {
            code = Head.Run(args.Concat(new[] { "--data-dir", tmp }).ToArray());
        }
        finally
        {
            sw.Dispose();
            if (dataDir == null) try { Directory.Delete(tmp, true); } catch (IOException) { }
        }
        Assert.Equal(Head.ExitOk, code);
        return JsonNode.Parse(sw.ToString())!.AsArray();
    }

    [Fact]
    public void The_dump_command_writes_one_json_array_of_the_pieces()
    {
        // Seed 17's 200 pieces (a balloon ride among them) take no signposted set-change branch (that branch
        // lowers the difficulty distance on purpose).
        var array = DumpCommand(null, "--dump-track", "200", "--seed", "17");
        Assert.Equal(200, array.Count);
        float sinceTurn = 0;
        double difficulty = 0;
        for (int i = 0; i < array.Count; i++)
        {
            var o = array[i]!.AsObject();
            Assert.Equal(Keys.OrderBy(k => k, StringComparer.Ordinal), o.Select(kv => kv.Key).OrderBy(k => k, StringComparer.Ordinal));
            Assert.Equal(i, (int)o["index"]!);
            Assert.True(Enum.TryParse<PieceType>((string)o["type"]!, out _));
            Assert.Equal(3, o["position"]!.AsArray().Count);
            Assert.True((double)o["pathLength"]! > 0);
            bool turn = (bool)o["isTurn"]!;
            float d = (float)(double)o["distanceSinceLastTurn"]!;
            if (turn) Assert.Equal(0f, d);
            else if (i > 0) Assert.True(d > sinceTurn, $"at {i}: {d} after {sinceTurn}");
            if ((bool)o["isJunction"]!) Assert.True(turn);
            sinceTurn = d;
            // The run's difficulty distance where the runner came onto the piece: 0 at the start, then growing.
            double at = (double)o["difficultyDistance"]!;
            if (i == 0) Assert.Equal(0, at);
            else Assert.True(at > difficulty, $"at {i}: {at} after {difficulty}");
            difficulty = at;
        }
        Assert.Equal("kTPStraightFlatIntro", (string)array[0]!["type"]!);
    }

}

/// <summary>The longest laid tracks, each laid in a child process.</summary>
[LongRunning]
public sealed class TrackDumpLongTests(ITestOutputHelper output)
{
    [Fact]
    public void Five_thousand_pieces_keep_every_neighbour_rule() =>
        WindowChild.Check(output, typeof(InChild), nameof(InChild.Five_thousand_pieces_keep_every_neighbour_rule_check));

    [Fact]
    public void The_same_seed_lays_the_same_track() =>
        WindowChild.Check(output, typeof(InChild), nameof(InChild.The_same_seed_lays_the_same_track_check));

    [Fact]
    public void Laying_without_describing_lays_the_same_track_and_allocates_next_to_nothing_once_warm() =>
        WindowChild.Check(output, typeof(InChild), nameof(InChild.Laying_without_describing_lays_the_same_track_and_allocates_next_to_nothing_once_warm_check));

    /// <summary>The checks a child process runs (<see cref="WindowChild"/>).</summary>
    public static class InChild
    {
        public static void Five_thousand_pieces_keep_every_neighbour_rule_check(TextWriter output)
        {
            using var f = new SessionFixture(3);
            var builder = f.Session.World.Builder;
            var rows = Lay(f, 5000);
            Assert.Equal(5000, rows.Count);
            Assert.Equal(Enumerable.Range(0, 5000), rows.Select(r => r.Entry.index));

            int freeTurns = 0, entrances = 0, compounds = 0, junctions = 0;
            TrackPieceTypeDefinition? compound = null;
            int middles = 0;
            for (int i = 1; i < rows.Count; i++)
            {
                var a = rows[i - 1].Entry;
                var b = rows[i].Entry;
                var at = $"at {i}: {a.type} → {b.type}";
                var defA = builder.GetTypesFromTrackType(a.type)!;
                var defB = builder.GetTypesFromTrackType(b.type)!;
                Assert.NotNull(defB);
                Assert.True(b.pathLength > 0, at);

                // Environments change only through an entrance from the main track or an exit back to it.
                if (a.environment != b.environment)
                {
                    bool entrance = b.category == EnvStart && a.environment == 0;
                    bool exit = a.category == EnvEnd && b.environment == 0;
                    Assert.True(entrance || exit, at);
                    if (entrance) entrances++;
                }
                if (b.category == EnvStart) Assert.Equal(0, a.environment);
                Assert.Equal(a.environmentSet, b.environmentSet);

                // Compound pieces: start, its middles within their bounds, then its end.
                if (compound != null)
                {
                    if (b.type == compound.CompoundPieceMiddleType) middles++;
                    else
                    {
                        Assert.Equal(compound.CompoundPieceEndType, b.type);
                        Assert.InRange(middles, compound.CompoundPieceMinMiddleCount, compound.CompoundPieceMaxMiddleCount);
                        compound = null;
                        compounds++;
                    }
                }
                else
                {
                    Assert.True(b.category != Middle, at);
                    Assert.True(b.category != End, at);
                }
                if (b.category == Start) { compound = defB; middles = 0; }
                if (b.category == Middle) Assert.True(a.category is Start or Middle, at);
                if (b.category == End) Assert.Equal(Middle, a.category);

                // Turns the builder chose itself keep their spacing, so never follow another turn directly.
                if (b.isTurn && rows[i].ChosenFreely)
                {
                    freeTurns++;
                    Assert.True(a.distanceSinceLastTurn >= rows[i].MinTurnGap - 0.01f, $"{at}: {a.distanceSinceLastTurn} < {rows[i].MinTurnGap}");
                    if (rows[i].MinTurnGap > 0) Assert.False(a.isTurn, at);
                }
                if (b.isTurn) Assert.Equal(0f, b.distanceSinceLastTurn);
                if (b.isObstacle) Assert.Equal(0f, b.distanceSinceLastObstacle);

                // Either exit of a junction starts with the piece linked after it.
                if (a.isJunction)
                {
                    junctions++;
                    Assert.Equal(defA.AfterJunctionPiece, b.type);
                    Assert.False(rows[i].ChosenFreely, at);
                }
            }
            // The rules above were exercised, not skipped.
            Assert.True(freeTurns > 20, "turns " + freeTurns);
            Assert.True(junctions > 0, "junctions " + junctions);
            Assert.True(compounds > 0, "compounds " + compounds);
            Assert.True(entrances > 0, "entrances " + entrances);
            Assert.Contains(rows, r => r.TookRight);
        }

        public static void The_same_seed_lays_the_same_track_check(TextWriter output)
        {
            static List<string> Json(int seed)
            {
                using var f = new SessionFixture(seed);
                return Lay(f, 1500).Select(r => TrackDump.ToJson(r.Entry).ToJsonString()).ToList();
            }
            var first = Json(3);
            Assert.Equal(first, Json(3));
            Assert.NotEqual(first, Json(4));
        }

        public static void Laying_without_describing_lays_the_same_track_and_allocates_next_to_nothing_once_warm_check(TextWriter output)
        {
            List<string> described, advanced;
            using (var f = new SessionFixture(3))
            using (var dump = new TrackDump(f.Session))
            {
                dump.Begin();
                for (int i = 0; i < 12000; i++) Assert.NotNull(dump.Next());
                described = Enumerable.Range(0, 50).Select(_ => TrackDump.ToJson(dump.Next()!).ToJsonString()).ToList();
            }
            using (var f = new SessionFixture(3))
            using (var dump = new TrackDump(f.Session))
            {
                dump.Begin();
                for (int i = 0; i < 10000; i++) Assert.True(dump.Advance());
                long steady = 0;
                int growths = 0;
                for (int i = 0; i < 2000; i++)
                {
                    int objects = f.Scene.ObjectCount;
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    Assert.True(dump.Advance());
                    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                    // At a rare peak of demand (a run keeps track ahead, on both exits of a junction, and behind)
                    // a pool builds one more copy of an art template and keeps it; nothing else may allocate.
                    if (f.Scene.ObjectCount > objects) growths++;
                    else steady += allocated;
                }
                Assert.InRange(steady, 0, 2000);
                Assert.InRange(growths, 0, 8);
                advanced = Enumerable.Range(0, 50).Select(_ => TrackDump.ToJson(dump.Next()!).ToJsonString()).ToList();
            }
            Assert.Equal(described, advanced);
        }
    }
}

/// <summary>The dump against invulnerable runs, each played in a child process.</summary>
public sealed class TrackDumpRunTests(ITestOutputHelper output)
{
    /// <summary>
    /// The dump against a run played as a person would play it with the invulnerable setting on and
    /// hands off the controls after pressing Enter: the shipped settings and tables, the same seed and
    /// frame time. Every piece the runner leaves, in order, must be the dump's: its type, art, place
    /// and the difficulty distance at which the runner came onto it. About six minutes of play.
    /// </summary>
    [Theory]
    [InlineData(11, 60)]
    [InlineData(3, 60)]
    [InlineData(7, 30)]
    public void The_dump_is_the_track_an_untouched_invulnerable_run_meets(int seed, int framesPerSecond) =>
        WindowChild.Check(output, typeof(InChild), nameof(InChild.The_dump_is_the_track_an_untouched_invulnerable_run_meets_check), seed.ToString(System.Globalization.CultureInfo.InvariantCulture), framesPerSecond.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The checks a child process runs (<see cref="WindowChild"/>).</summary>
    public static class InChild
    {
        public static void The_dump_is_the_track_an_untouched_invulnerable_run_meets_check(TextWriter output, string[] args)
        {
            int seed = int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture);
            int framesPerSecond = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
            const int Pieces = 400;
            string dtText = (1.0 / framesPerSecond).ToString("R", CultureInfo.InvariantCulture);
            float dt = float.Parse(dtText, CultureInfo.InvariantCulture);
            var shipped = Resources.DataFolder;
            using var settings = new SettingsFixture(
                app: File.ReadAllText(Path.Combine(shipped, "settings.txt")),
                local: File.ReadAllText(Path.Combine(shipped, "local-settings.txt")),
                device: "invulnerable = true\n", shippedTables: true);
            var data = Path.Combine(settings.Root, "persistent");
            var dumped = DumpCommand(data, "--dump-track", Pieces.ToString(CultureInfo.InvariantCulture),
                "--seed", seed.ToString(CultureInfo.InvariantCulture), "--dt", dtText);
            Assert.Equal(Pieces, dumped.Count);

            var met = new List<JsonObject>();
            using (var session = new GameSession(new GameOptions { Seed = seed, DataDir = data }))
            {
                float enteredAt = 0f;
                OnTrackPieceChangedHandler onPiece = (left, on) =>
                {
                    if (left == null || on == null || !session.Controller.IsGameStarted) return;
                    var p = left.CachedPosition;
                    met.Add(new JsonObject
                    {
                        ["type"] = left.TrackType.ToString(),
                        ["variation"] = left.VariationName,
                        ["position"] = new JsonArray(Math.Round(p.X, 3), Math.Round(p.Y, 3), Math.Round(p.Z, 3)),
                        ["difficultyDistance"] = Math.Round(enteredAt, 3),
                    });
                    enteredAt = session.Controller.DifficultyDistanceTraveled;
                };
                session.World.Events.PieceEntered.Add(onPiece);
                try
                {
                    var input = session.Scene.Input;
                    session.Step(dt);
                    input.BeginFrame();
                    input.SetKey(Key.Enter, true);
                    session.Step(dt);
                    input.BeginFrame();
                    input.SetKey(Key.Enter, false);
                    Assert.True(session.Controller.IsGameStarted);
                    for (int frame = 0; met.Count < Pieces && frame < Pieces * 6 * framesPerSecond; frame++)
                    {
                        session.Step(dt);
                        Assert.False(session.Player.IsDead, $"the invulnerable runner died after {met.Count} pieces");
                    }
                }
                finally { session.World.Events.PieceEntered.Remove(onPiece); }
            }
            Assert.Equal(Pieces, met.Count);
            for (int i = 0; i < Pieces; i++)
            {
                var d = dumped[i]!.AsObject();
                var expected = new JsonObject
                {
                    ["type"] = d["type"]!.DeepClone(), ["variation"] = d["variation"]!.DeepClone(),
                    ["position"] = d["position"]!.DeepClone(), ["difficultyDistance"] = d["difficultyDistance"]!.DeepClone(),
                };
                Assert.True(JsonNode.DeepEquals(expected, met[i]), $"piece {i}: the dump has {expected.ToJsonString()}, the run met {met[i].ToJsonString()}");
            }
        }
    }
}
