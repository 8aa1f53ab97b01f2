/*
 * Plays the left and right grates of one catacomb junction and checks which way they bar, when
 * they fall and how they reset. Run lays three flat pieces and then the junction, and GatesOn
 * fetches the gate component from the laid piece. Three tests work on that short track, either
 * driving Rewind and Play by hand or letting the runner's arrival set the gates off. The last one
 * runs a whole session under the autopilot and counts strikes and deaths. A use begins with Play,
 * which draws ClosedSide (-1 neither, 0 left, 1 right), and Rewind or OnSpawned must come before
 * the next draw.
 */
using KestanRun.Enemies;
using KestanRun.Engine;
using KestanRun.Track;

namespace KestanRun.Tests.Runner;

/// <summary>The catacomb junction's portcullises: one way may be barred as the runner comes, in time to take the other.</summary>
public class CatacombGateTests
{
    private const string Spirehold = "starting-envset = 4\n";
    private const string Junction = "vell_sh_catacombs_junctionLR_a";

    /// <summary>
    /// The junction is the fourth piece listed but the tests read it as Pieces[4], because the
    /// track already has a piece at index 0 before the listed ones.
    /// </summary>
    private static TrackRun Run(float speed, int seed = 5) =>
        new(speed, new[] { (PieceType.kTPStraightFlat, (string?)null), (PieceType.kTPStraightFlat, null), (PieceType.kTPStraightFlat, null), (PieceType.kTPForestJunction, Junction) }, seed: seed, settings: Spirehold);

    private static CatacombJunAnim GatesOn(TrackPiece piece) =>
        piece.gameObject.GetComponentInChildren<CatacombJunAnim>() ?? throw new InvalidOperationException("no gates on " + piece.VariationName);

    [Fact]
    public void A_use_shuts_the_left_the_right_or_neither_a_third_each_and_a_shut_way_has_its_kill_box()
    {
        using var r = Run(12f);
        var gates = GatesOn(r.Pieces[4]);
        // Indexed by ClosedSide + 1, so -1, 0 and 1 land in slots 0, 1 and 2.
        var counts = new int[3];
        for (int i = 0; i < 600; i++)
        {
            gates.Rewind();
            Assert.False(gates.ColliderLeft!.activeSelf || gates.ColliderRight!.activeSelf);
            gates.Play(r.P);
            counts[gates.ClosedSide + 1]++;
            Assert.Equal(gates.ClosedSide == 0, gates.ColliderLeft!.activeSelf);
            Assert.Equal(gates.ClosedSide == 1, gates.ColliderRight!.activeSelf);
            // Once per use.
            int side = gates.ClosedSide;
            // Played again without a Rewind, so the first draw has to stand.
            gates.Play(r.P);
            Assert.Equal(side, gates.ClosedSide);
        }
        // An even split of 600 draws is 200 a slot; the band leaves 50 either way for chance.
        Assert.All(counts, n => Assert.InRange(n, 150, 250));
    }

    [Theory]
    [InlineData(12f)]
    [InlineData(30f)]
    public void A_grate_drops_as_the_runner_reaches_the_piece_before_and_is_down_before_the_corner(float speed)
    {
        // The first seed whose draw shuts a way.
        for (int seed = 1; seed < 40; seed++)
        {
            using var r = Run(speed, seed);
            var gates = GatesOn(r.Pieces[4]);
            Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[2], 10f));
            Assert.False(gates.HasPlayed);
            Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[3], 10f));
            Assert.True(gates.HasPlayed);
            // With neither way shut there is no grate to follow, so the next seed gets a fresh
            // run.
            if (gates.ClosedSide < 0) continue;
            var bone = gates.transform.Find(gates.ClosedSide == 0 ? "gateL" : "gateR")!;
            var open = gates.transform.Find(gates.ClosedSide == 0 ? "gateR" : "gateL")!;
            // A metre short of the corner's centre.
            var corner = r.Pieces[4].transform.position + r.Pieces[4].transform.forward * 7f;
            // Also stops if the runner is on no piece at all, so that the failure message below
            // can report where it was.
            Assert.True(r.StepUntil(() => Vector3Dist(r.P.transform.position, corner) < 1f || r.P.OnTrackPiece == null, 10f));
            Assert.True(bone.localPosition.Y < 0.3f, $"bone {bone.localPosition} playing {gates.Anim!.IsPlaying(gates.ClosedSide == 0 ? "closeleft" : "closeright")} active {gates.gameObject.activeInHierarchy} runner on {r.P.OnTrackPiece?.VariationName} at {r.P.transform.position} corner {corner}");
            Assert.InRange(bone.localPosition.Y, -0.01f, 0.3f);
            // The other grate has to stay at its raised height, which shows that only the drawn
            // side moved.
            Assert.Equal(3.95f, open.localPosition.Y, 2);
            return;
        }
        Assert.Fail("no seed shut a way");
    }

    private static float Vector3Dist(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);

    [Fact]
    public void A_boosted_runner_finds_both_ways_open_and_a_reused_piece_comes_back_open()
    {
        using var r = Run(12f);
        var gates = GatesOn(r.Pieces[4]);
        r.P.Powers.StartBoost(500f);
        for (int i = 0; i < 20; i++)
        {
            gates.Rewind();
            gates.Play(r.P);
            Assert.Equal(-1, gates.ClosedSide);
        }
        // Ends the boost, since while it lasts the draw leaves both ways open.
        r.P.Powers.ResetBonusTypeEffect(-1);
        // ClosedSide is still -1 from the boosted draws, so the loop starts; with two draws in
        // three shutting a way, 20 tries are ample.
        for (int i = 0; i < 20 && gates.ClosedSide < 0; i++) { gates.Rewind(); gates.Play(r.P); }
        Assert.True(gates.ClosedSide >= 0);

        gates.OnSpawned();
        Assert.False(gates.HasPlayed);
        Assert.Equal(-1, gates.ClosedSide);
        Assert.False(gates.ColliderLeft!.activeSelf || gates.ColliderRight!.activeSelf);
    }

    [Fact]
    public void The_autopilot_takes_the_open_way_at_every_catacomb_junction()
    {
        using var f = new Game.SessionFixture(3, Spirehold + "debug-track-segment = StraightFlat, ForestJunction, StraightFlat\n", autopilot: true);
        int drops = 0;
        Action<EnemySound> onSound = s => { if (s == EnemySound.AttackerStrike) drops++; };
        f.Step(1f / 60f, 5);
        f.Run.Events!.EnemySounded.Add(onSound);
        f.Step(1f / 60f, 6000);
        f.Run.Events.EnemySounded.Remove(onSound);
        // Without enough grates falling, a run with no deaths would prove nothing about choosing
        // the open way.
        Assert.True(drops >= 5, $"{drops} grates dropped");
        Assert.Equal(0, f.Session.Tally.Deaths);
    }
}
