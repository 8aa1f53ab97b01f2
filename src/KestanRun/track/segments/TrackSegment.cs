using KestanRun.Config;
using KestanRun.Engine;

namespace KestanRun.Track.Segments;

/// <summary>
/// Authored stretches of track: a static table of piece lists keyed by segment type, copied into the
/// builder's queue on demand. Placed as a component it is also the builder's debug segment, whose
/// <see cref="Pieces"/> are queued before any free choice.
/// </summary>
public sealed class TrackSegment : Component
{
    public const int SegmentTypeCount = (int)SegmentType.Total;

    /// <summary>The debug segment's pieces, set in the scene.</summary>
    public List<PieceType> Pieces { get; } = new();

    /// <summary>One table of segments, never changed once built, so any number of scenes may read it at once.</summary>
    internal sealed class Table
    {
        public Dictionary<SegmentType, List<PieceType>> Lists { get; } = new();
        public SegmentDifficulty[] Difficulty { get; } = new SegmentDifficulty[SegmentTypeCount];
        public SegmentEnvSet[] EnvSet { get; } = new SegmentEnvSet[SegmentTypeCount];
        public SegmentEnv[] Env { get; } = new SegmentEnv[SegmentTypeCount];

        public Table(List<Row> rows)
        {
            Array.Fill(Difficulty, SegmentDifficulty.Impossible);
            Array.Fill(EnvSet, SegmentEnvSet.NONE);
            Array.Fill(Env, SegmentEnv.env0);
            foreach (var row in rows)
            {
                int i = (int)row.Type;
                Difficulty[i] = row.Difficulty;
                EnvSet[i] = row.EnvSet;
                Env[i] = row.Env;
                Lists[row.Type] = new List<PieceType>(row.Pieces);
            }
        }
    }

    // The build's own table: the same for every scene, read once.
    private static readonly Lazy<Table> shipped = new(static () => new Table(Parse(SegmentTableText.Text, new HashSet<string>(StringComparer.Ordinal))), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A builder's table in use (the shipped one unless another was installed) and what it has reported.</summary>
    internal sealed class Installed
    {
        public Table Table { get; set; } = shipped.Value;
        // What has been reported since the table was last installed, so a missing piece is told once.
        public HashSet<(SegmentType, PieceType)> ReportedMissing { get; } = new();
        // The bad lines of the tables installed in the scene, so the same bad table again tells nothing new.
        public HashSet<string> ReportedLines { get; } = new(StringComparer.Ordinal);
    }

    // The table a builder uses; with no builder, the shipped one.
    private static Table TableFor(TrackBuilder? catalog) => catalog != null ? catalog.Segments.Table : shipped.Value;

    private static Notify? notifyField;
    private static Notify notify => LazyInitializer.EnsureInitialized(ref notifyField, static () => new Notify("TrackSegment"));

    /// <summary>Type → pieces in order, for the types of the shipped table that have a list.</summary>
    public static IReadOnlyDictionary<SegmentType, List<PieceType>> SegmentTable => shipped.Value.Lists;

    /// <summary>Type → pieces in order in the table a builder uses.</summary>
    public static IReadOnlyDictionary<SegmentType, List<PieceType>> SegmentTableOf(TrackBuilder builder) => builder.Segments.Table.Lists;

    public static SegmentDifficulty DifficultyOf(SegmentType type) => InRange(type) ? shipped.Value.Difficulty[(int)type] : SegmentDifficulty.Impossible;
    public static SegmentEnvSet EnvSetOf(SegmentType type) => InRange(type) ? shipped.Value.EnvSet[(int)type] : SegmentEnvSet.NONE;
    public static SegmentEnv EnvOf(SegmentType type) => InRange(type) ? shipped.Value.Env[(int)type] : SegmentEnv.env0;
    public static SegmentDifficulty DifficultyOf(TrackBuilder builder, SegmentType type) => InRange(type) ? builder.Segments.Table.Difficulty[(int)type] : SegmentDifficulty.Impossible;
    public static SegmentEnv EnvOf(TrackBuilder builder, SegmentType type) => InRange(type) ? builder.Segments.Table.Env[(int)type] : SegmentEnv.env0;

    /// <summary>The builder takes the shipped table again; it does so after each catalog build.</summary>
    public static void PopulateSegmentDictionary(TrackBuilder builder) => Install(builder, shipped.Value);

    /// <summary>The builder takes a table built from the given rows in table form (a bad row is told and left out).</summary>
    public static void PopulateSegmentDictionary(TrackBuilder builder, string tableText) => Install(builder, new Table(Parse(tableText, builder.Segments.ReportedLines)));

    /// <summary>
    /// Appends the segment's pieces to the queue; nothing for a type without a list. A piece the catalog
    /// lacks is told once and left out, so the track goes on with the next. With no catalog given every
    /// piece is queued.
    /// </summary>
    public static void QueueSegmentWithType(SegmentType segmentType, List<PieceType> queueList, TrackBuilder? catalog = null)
    {
        if (!TableFor(catalog).Lists.TryGetValue(segmentType, out var pieces)) return;
        QueuePieces(segmentType, pieces, queueList, catalog);
    }

    /// <summary>
    /// Draws one segment uniformly among those of the set and environment no harder than the difficulty,
    /// and queues it. Set and environment compare as numbers; nothing is queued without a candidate.
    /// </summary>
    public static void QueueSegmentWithEnvInfo(GameRandom random, int envSet, int env, int difficulty, List<PieceType> queueList, TrackBuilder? catalog = null)
    {
        var table = TableFor(catalog);
        // One slot per segment type, on the stack, so drawing allocates nothing.
        Span<SegmentType> candidates = stackalloc SegmentType[SegmentTypeCount];
        int count = 0;
        for (int i = 0; i < SegmentTypeCount; i++)
        {
            if ((int)table.EnvSet[i] != envSet || (int)table.Env[i] != env || (int)table.Difficulty[i] > difficulty) continue;
            candidates[count++] = (SegmentType)i;
        }
        if (count == 0) return;
        QueueSegmentWithType(candidates[random.Range(0, count)], queueList, catalog);
    }

    /// <summary>The debug segment's pieces into the queue, with the same check against the catalog.</summary>
    public void QueueDebugPieces(List<PieceType> queueList, TrackBuilder? catalog) =>
        QueuePieces(SegmentType.DEMO, Pieces, queueList, catalog);

    /// <summary>The segment a run in the set opens with; NONE for a set without one.</summary>
    public static SegmentType IntroSegmentFor(int environmentSetId) => environmentSetId switch
    {
        EnvironmentSetIds.Glimmerfen => SegmentType.GFIntro,
        EnvironmentSetIds.VoruDovora => SegmentType.DFIntro,
        EnvironmentSetIds.Quarryline => SegmentType.QLIntro,
        EnvironmentSetIds.Spirehold => SegmentType.SHIntro,
        _ => SegmentType.NONE,
    };

    /// <summary>
    /// Parses piece names ("ForestStraight" or "kTPForestStraight", separated by commas or spaces); an
    /// unknown name is told and left out.
    /// </summary>
    public static List<PieceType> ParsePieceList(string text, string source) => ParsePieceList(text, source, new HashSet<string>(StringComparer.Ordinal));

    private static List<PieceType> ParsePieceList(string text, string source, HashSet<string> reported)
    {
        var list = new List<PieceType>();
        foreach (var raw in text.Split(new[] { ',', ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries))
        {
            if (TryParsePiece(raw, out var t)) list.Add(t);
            else ReportLine(reported, $"TrackSegment: {Log.Clip(source)} names \"{Log.Clip(raw)}\", which is no piece type; left out");
        }
        return list;
    }

    private static void QueuePieces(SegmentType segment, List<PieceType> pieces, List<PieceType> queueList, TrackBuilder? catalog)
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            var t = pieces[i];
            if (catalog == null || catalog.GetTypesFromTrackType(t) != null) { queueList.Add(t); continue; }
            if (catalog.Segments.ReportedMissing.Add((segment, t)))
                notify.Warning($"TrackSegment: {segment} names {t}, which the current catalog lacks; left out");
        }
    }

    private static bool InRange(SegmentType type) => (uint)type < SegmentTypeCount;

    private static void Install(TrackBuilder builder, Table table)
    {
        var segments = builder.Segments;
        segments.Table = table;
        segments.ReportedMissing.Clear();
    }

    internal sealed record Row(SegmentType Type, SegmentDifficulty Difficulty, SegmentEnvSet EnvSet, SegmentEnv Env, List<PieceType> Pieces);

    // Rows are data: one that cannot be read is told once and left out, and the rest of the table stands.
    private static List<Row> Parse(string text, HashSet<string> reported)
    {
        var rows = new List<Row>();
        var seen = new HashSet<SegmentType>();
        string[]? header = null;
        foreach (var rawLine in text.Split('\n'))
        {
            var line = rawLine.Trim();
            if (line.Length == 0) continue;
            var cells = line.Trim('|').Split('|');
            for (int i = 0; i < cells.Length; i++) cells[i] = cells[i].Trim();
            if (cells.All(c => c.Length > 0 && c.All(ch => ch == '-'))) continue;
            if (header == null) { header = cells; continue; }
            var row = ParseRow(line, header, cells, reported);
            if (row == null) continue;
            if (!seen.Add(row.Type)) { ReportLine(reported, $"TrackSegment: {row.Type} has a second row; left out: {Log.Clip(line)}"); continue; }
            rows.Add(row);
        }
        return rows;
    }

    private static Row? ParseRow(string line, string[] header, string[] cells, HashSet<string> reported)
    {
        string? Cell(string column)
        {
            int i = Array.IndexOf(header, column);
            return i >= 0 && i < cells.Length ? cells[i] : null;
        }
        var segment = Cell("Segment");
        if (segment == null || !TryParseName(segment, out SegmentType type) || type is SegmentType.Total)
            return Skip(reported, line, "no segment named \"" + segment + "\"");
        if (!TryParseName(Cell("Difficulty"), out SegmentDifficulty difficulty)) return Skip(reported, line, "no difficulty");
        if (!TryParseName(Cell("Set"), out SegmentEnvSet set)) return Skip(reported, line, "no set");
        if (!TryParseName(Cell("Env"), out SegmentEnv env)) return Skip(reported, line, "no environment");
        return new Row(type, difficulty, set, env, ParsePieceList(Cell("Pieces") ?? "", type.ToString(), reported));
    }

    private static Row? Skip(HashSet<string> reported, string line, string why)
    {
        ReportLine(reported, $"TrackSegment: {why}; row left out: {Log.Clip(line)}");
        return null;
    }

    private static void ReportLine(HashSet<string> reported, string message)
    {
        if (reported.Add(message)) notify.Warning(message);
    }

    // Whole names only: the enum parser would also take numbers and comma lists.
    private static bool TryParseName<T>(string? name, out T value) where T : struct, Enum
    {
        value = default;
        return name != null && name.Length > 0 && !char.IsDigit(name[0]) && name[0] != '-' && !name.Contains(',')
            && Enum.TryParse(name, ignoreCase: false, out value) && Enum.IsDefined(value);
    }

    private static bool TryParsePiece(string name, out PieceType type)
    {
        var full = name.StartsWith("kTP", StringComparison.Ordinal) ? name : "kTP" + name;
        return TryParseName(full, out type) && type != PieceType.kTPMaxx;
    }
}
