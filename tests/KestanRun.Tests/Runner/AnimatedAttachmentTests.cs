/*
 * Moving obstacles, collapsing ledges and falling trees are tested by stepping a TrackRun until
 * the runner enters a given piece, then comparing what is drawn with the colliders. Run lays flat
 * pieces with the piece under test at index target, and AttackerOn or TileOn fetches its moving
 * component. Attackers start on the notice two pieces ahead, ledges one piece ahead, and trees
 * when the runner reaches their own piece. WorldBounds, Covers and Centre turn meshes and
 * colliders into world boxes, so a test can tell whether an obstacle stands where it kills or a
 * slab still hides a hole. Reuse tests unlink and remove a piece, append the same variation, and
 * expect the pooled copy back in its starting state.
 */
using System.Numerics;
using KestanRun.Enemies;
using KestanRun.Engine;
using KestanRun.Track;

namespace KestanRun.Tests.Runner;

/// <summary>
/// The themed sets' moving obstacles and collapsing ledges, played through the real scene: each moves
/// on its notice, stands where its collider is before the runner gets there, shows up in place when the
/// notice never came, falls to the wand and comes back rewound with its piece.
/// </summary>
[LongRunning]
public class AnimatedAttachmentTests
{
    /// <summary>
    /// Each constant is a settings line that makes the run start in one environment set, and SetOf
    /// picks it by the short name used in the test data.
    /// </summary>
    private const string Glimmerfen = "starting-envset = 1\n", VoruDovora = "starting-envset = 2\n", Quarryline = "starting-envset = 3\n", Spirehold = "starting-envset = 4\n";

    /// <summary>
    /// A name not listed falls through to Spirehold, and PrefixOf does the same, so a misspelt set
    /// would run there without an error.
    /// </summary>
    private static string SetOf(string set) => set switch
    {
        "glimmerfen" => Glimmerfen, "voru" => VoruDovora, "quarryline" => Quarryline, _ => Spirehold,
    };

    /// <summary>Three flat pieces, the piece under test, a flat one: the runner enters the piece two before it as it enters Pieces[2].</summary>
    private static TrackRun Run(string set, PieceType type, string? variation, float speed, int target = 4)
    {
        // Quarryline runs lead in with the fields' own straight piece, the other sets with the
        // common one.
        var flat = set == "quarryline" ? PieceType.kTPFieldsStraightFlatLong : PieceType.kTPStraightFlat;
        var track = new List<(PieceType, string?)>();
        // The loop adds target - 1 flats at indexes 1 and up, because Pieces[0] is already there.
        // With target 4 the flats are 1 to 3, the tested piece is 4 and the closing flat is 5.
        for (int i = 1; i < target; i++) track.Add((flat, null));
        track.Add((type, variation == null ? null : PrefixOf(set) + variation));
        track.Add((flat, null));
        return new TrackRun(speed, track.ToArray(), settings: SetOf(set));
    }

    private static string PrefixOf(string set) => set switch { "glimmerfen" => "vell_gf_", "voru" => "vell_df_", "quarryline" => "vell_ql_", _ => "vell_sh_" };

    /// <summary>
    /// Throwing with the variation's name makes a piece laid without its attacker fail at once,
    /// rather than as a null reference further on.
    /// </summary>
    private static GenericAnimatedAttachment AttackerOn(TrackPiece piece) =>
        piece.gameObject.GetComponentInChildren<GenericAnimatedAttachment>() ?? throw new InvalidOperationException("no attacker on " + piece.VariationName);

    private static AnimatedTile TileOn(TrackPiece piece) =>
        piece.gameObject.GetComponentInChildren<AnimatedTile>() ?? throw new InvalidOperationException("no tile on " + piece.VariationName);

    private static Transform Bone(Component c, string name) => c.transform.Find(name) ?? throw new InvalidOperationException("no bone " + name);

    /// <summary>The world box of a renderer's mesh where it is drawn now.</summary>
    private static (Vector3 min, Vector3 max) WorldBounds(MeshRenderer r)
    {
        // The mesh's own box is carried into the world corner by corner and boxed again along the
        // axes. For a turned part the result can be larger than the part itself.
        var b = r.Mesh!.Bounds;
        var m = r.transform.localToWorldMatrix;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            // The three low bits of k choose min or max for X, Y and Z, so 0 to 7 visits each
            // corner once. For example k = 5 takes max X, min Y and max Z.
            var c = new Vector3((k & 1) == 0 ? b.min.X : b.max.X, (k & 2) == 0 ? b.min.Y : b.max.Y, (k & 4) == 0 ? b.min.Z : b.max.Z);
            var w = Vector3.Transform(c, m);
            min = Vector3.Min(min, w); max = Vector3.Max(max, w);
        }
        return (min, max);
    }

    /// <summary>
    /// The edges count as inside, and slack widens the box on every side.
    /// </summary>
    private static bool Covers((Vector3 min, Vector3 max) box, Vector3 p, float slack = 0.05f) =>
        p.X >= box.min.X - slack && p.X <= box.max.X + slack && p.Y >= box.min.Y - slack && p.Y <= box.max.Y + slack && p.Z >= box.min.Z - slack && p.Z <= box.max.Z + slack;

    private static Vector3 Centre(Collider c) { var b = c.ComputeBounds(); return (b.min + b.max) * 0.5f; }

    // ---------------------------------------------------------------- attackers

    public static TheoryData<string, PieceType, string, float> Attackers => new()
    {
        // A log falls across the lane in the fields; a gate drops; a bar swings down in the woods; a fence springs up in the ruins.
        { "quarryline", PieceType.kTPFieldsEnemyOver, "fields_straight_enemyover_anim_a", 12f },
        { "quarryline", PieceType.kTPFieldsEnemyUnder, "fields_straight_enemyunder_anim_a", 30f },
        { "glimmerfen", PieceType.kTPForestAnimatedJumpOrSlide, "woods_straight_overunder_anim_a", 30f },
        { "glimmerfen", PieceType.kTPForestAnimatedJumpOrSlide, "woods_straight_overunder_anim_left_a", 12f },
        { "voru", PieceType.kTPRuinsOverAnim, "ruins_over_anim_a", 30f },
        { "voru", PieceType.kTPDarkForestAnimatedOver, "forest_straight_over_anim_a", 30f },
        { "spirehold", PieceType.kTPForestSlideUnder, "catacombs_straight_under_anim_a", 30f },
    };

    /// <summary>
    /// The collider is live from the start while the mesh is hidden and elsewhere, so the test
    /// follows the attacker through three moments: before the notice, on it, and just before
    /// contact. The two speeds check that the clip is over in time for slow and fast runners alike.
    /// </summary>
    [Theory]
    [MemberData(nameof(Attackers))]
    public void An_attacker_moves_on_the_notice_two_pieces_ahead_and_stands_over_its_collider_before_the_runner_gets_there(string set, PieceType type, string variation, float speed)
    {
        using var r = Run(set, type, variation, speed);
        var piece = r.Pieces[4];
        var g = AttackerOn(piece);
        var kill = g.ColliderRef!;
        Assert.True(kill.enabled);
        int strikes = 0;
        // The listener is added before any stepping, so a strike sounded too early would also be
        // counted and break the expected single one.
        r.Run.Events!.EnemySounded.Add(s => { if (s == EnemySound.AttackerStrike) strikes++; });

        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[1], 10f));
        // Hidden, and not yet where its collider is.
        Assert.False(g.HasAnimated);
        Assert.False(g.MyRenderer!.Visible);
        Assert.False(Covers(WorldBounds(g.MyRenderer), Centre(kill)), "at rest it already stands in the lane");

        // Pieces[2] lies two before the attacker's piece at index 4, and entering it is what gives
        // the notice.
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[2], 10f));
        Assert.True(g.HasAnimated);
        Assert.True(g.MyRenderer.Visible);
        Assert.True(g.AnimRoot!.IsPlaying("attack"));
        // 2 × speed ÷ top speed, held equal here.
        Assert.Equal(2f, g.AnimRoot["attack"]!.Speed, 3);
        Assert.Equal(1, strikes);

        // A metre short of its collider the clip is over and the part is where the collider is.
        float near = kill.ComputeBounds().min.Z;
        Assert.True(r.StepUntil(() => r.P.transform.position.Z > near - 1f, 10f));
        Assert.False(r.P.IsDead);
        // The attack clip hands over to attack_idle when it ends, so this clip playing means the
        // movement is finished.
        Assert.True(g.AnimRoot.IsPlaying("attack_idle"), "still moving when the runner reaches it");
        var part = Bone(g, "part");
        // The part's local position is its offset from the place where it strikes, so a length
        // near zero means it has arrived.
        Assert.True(part.localPosition.Length() < 1e-3f, $"part at {part.localPosition}");
        Assert.True(Covers(WorldBounds(g.MyRenderer), Centre(kill)), "the part does not stand where its collider is");
    }

    /// <summary>
    /// Stepping to the missedOn piece lets the notice happen, and Rewind then undoes its effect.
    /// The next piece entered must show the attacker without waiting for a clip.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]   // no notice two ahead: it shows as the runner enters the piece before
    [InlineData(3, 4)]   // no notice at all until the runner is on its own piece
    public void An_attacker_that_missed_its_notice_shows_in_place_as_soon_as_the_runner_comes_near(int missedOn, int showsOn)
    {
        using var r = Run("quarryline", PieceType.kTPFieldsEnemyUnder, "fields_straight_enemyunder_anim_a", 30f);
        var g = AttackerOn(r.Pieces[4]);
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[missedOn], 10f));
        // As if the piece had been laid or shown too late for the notices so far.
        g.Rewind();
        Assert.False(g.MyRenderer!.Visible);

        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[showsOn], 10f));
        Assert.True(g.HasAnimated);
        Assert.True(g.MyRenderer.Visible, "an invisible obstacle with a live collider");
        // This is checked on the very step the piece is entered, when an attack clip just begun
        // would still have the part away from its place.
        Assert.True(Bone(g, "part").localPosition.Length() < 1e-3f, "not in its place yet");
        Assert.True(Covers(WorldBounds(g.MyRenderer), Centre(g.ColliderRef!)));
    }

    /// <summary>
    /// The wand must work both on an attacker still hidden and on one already in the lane, so Kill
    /// is called on either side of the notice at Pieces[2].
    /// </summary>
    [Theory]
    [InlineData(1)]   // before it has moved
    [InlineData(3)]   // standing in the lane
    public void The_wand_knocks_an_attacker_down_its_collider_off_and_a_reward_flies_out(int killOn)
    {
        using var r = Run("quarryline", PieceType.kTPFieldsEnemyOver, "fields_straight_enemyover_anim_a", 12f);
        var g = AttackerOn(r.Pieces[4]);
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[killOn], 10f));
        int defeated = 0;
        // Only defeats of the attacker kind are counted, so the later second Kill can be shown to
        // raise no further event.
        r.Run.Events!.EnemyDefeated.Add(k => { if (k == EnemyKind.Attacker) defeated++; });
        int itemsBefore = r.Pieces.Sum(p => p.BonusItems.Count);

        g.Kill();

        Assert.True(g.IsDead);
        Assert.False(g.ColliderRef!.enabled);
        Assert.True(g.AnimRoot!.IsPlaying("fall"));
        Assert.True(g.KillParticle!.Visible);
        Assert.Equal(1, defeated);
        // The delay plus a small margin is divided by the step length and rounded up, so the
        // reward is looked for just after it is due.
        r.Step((int)MathF.Ceiling((GenericAnimatedAttachment.RewardDelay + 0.05f) / TrackRun.Dt));
        Assert.Equal(1, r.Run.EnemyRewards!.FlyingCount);
        // The obstacle is gone: the runner runs on through its place.
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[5], 10f));
        Assert.False(r.P.IsDead);
        // The chunks have flown and nothing is left to draw.
        Assert.False(g.KillParticle.Visible);
        Assert.False(g.MyRenderer!.Visible);
        // A second hit changes nothing.
        g.Kill();
        Assert.Equal(1, defeated);
    }

    /// <summary>
    /// An attacker may go back to the pool standing or knocked down, and both leave different
    /// things to undo: the pose alone, or also the dead flag, the disabled collider and the chunks.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reused_piece_brings_its_attacker_back_rewound(bool killed)
    {
        using var r = Run("quarryline", PieceType.kTPFieldsEnemyUnder, "fields_straight_enemyunder_anim_a", 12f);
        var piece = r.Pieces[4];
        var g = AttackerOn(piece);
        // One piece past the notice, the attacker has already moved, so there is something to
        // rewind.
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[3], 10f));
        Assert.True(g.HasAnimated);
        if (killed) g.Kill();

        // The link is cut first so that the piece before no longer points at the one being
        // removed, and Append can join a new piece there.
        r.Pieces[3].NextTrackPiece = null;
        piece.RecursiveRemove();
        // The attacker hangs below the pooled object, so it is the parent that is asked whether it
        // is still spawned.
        Assert.False(ObjectPool.IsSpawned(g.gameObject.Transform.parent!.GameObject));
        // The same type and full variation name are needed for the pool to hand back the same
        // copy. The prefix is written out because Append is called without going through Run.
        var again = TrackRun.Append(r.Pieces[3], PieceType.kTPFieldsEnemyUnder, "vell_ql_fields_straight_enemyunder_anim_a");
        var h = AttackerOn(again);

        // The pool hands the same copy back.
        Assert.Same(g, h);
        Assert.False(h.IsDead);
        Assert.False(h.HasAnimated);
        Assert.True(h.ColliderRef!.enabled);
        Assert.False(h.MyRenderer!.Visible);
        Assert.False(h.KillParticle!.Visible);
        Assert.True(h.AnimRoot!.IsPlaying("idle"));
        // The collider is live again, so the mesh must be back at rest away from it, ready for a
        // new notice.
        Assert.False(Covers(WorldBounds(h.MyRenderer), Centre(h.ColliderRef)));
    }

    // ---------------------------------------------------------------- ledges

    public static TheoryData<string, PieceType, string, float, bool> Ledges => new()
    {
        { "glimmerfen", PieceType.kTPAnimatedLeftLedge, "cliffs_straight_leftcollapse_anim_a", 12f, true },
        { "glimmerfen", PieceType.kTPAnimatedRightLedge, "cliffs_straight_rightcollapse_anim_a", 30f, true },
        { "quarryline", PieceType.kTPGrovesCollapseLeftLedge, "groves_slightleft_collapse_anim_a", 30f, false },
        { "quarryline", PieceType.kTPGrovesCollapseRightLedge, "groves_slightright_collapse_anim_a", 12f, false },
    };

    /// <summary>
    /// The water boxes mark the hole, and the slab is measured against them: covering each one
    /// before the notice, out of the way before the runner arrives. The cliff flag tells which tile
    /// class and which sound to expect.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ledges))]
    public void A_collapse_ledge_is_whole_until_the_notice_then_gives_way_before_the_runner_reaches_the_hole(string set, PieceType type, string variation, float speed, bool cliff)
    {
        using var r = Run(set, type, variation, speed, target: 3);
        var piece = r.Pieces[3];
        var tile = TileOn(piece);
        Assert.Equal(cliff, tile is GFCliffCollapse);
        var sounds = new List<EnemySound>();
        r.Run.Events!.EnemySounded.Add(s => sounds.Add(s));
        float mid = piece.transform.position.X;
        var water = WaterBoxes(piece);
        // Without this an absent hole would let the loop over the boxes pass with nothing checked,
        // and Min further down would throw on the empty list.
        Assert.NotEmpty(water);

        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[1], 10f));
        // Whole, over the side of the floor that is missing.
        Assert.False(tile.DidAnimate);
        Assert.True(tile.TileRenderer!.Visible);
        var slab = WorldBounds(tile.TileRenderer);
        // Only the middle of each water box is tested, just below floor height, with a wider slack
        // than usual.
        foreach (var w in water) Assert.True(Covers(slab, new Vector3(Centre(w).X, -0.05f, Centre(w).Z), 0.1f), $"the slab ({slab.min}..{slab.max}) leaves the hole at {Centre(w)} open");
        // Comparing signs around the middle of the path shows that the slab lies on the same side
        // as the hole, for left and right ledges alike.
        Assert.Equal(MathF.Sign(Centre(water[0]).X - mid), MathF.Sign((slab.min.X + slab.max.X) * 0.5f - mid));

        // With target 3 this is the piece directly before the ledge, so a ledge gets its notice
        // one piece ahead, not two.
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[2], 10f));
        Assert.True(tile.DidAnimate);
        Assert.True(tile.Anim!.IsPlaying("collapse"));
        Assert.Contains(cliff ? EnemySound.CliffCollapse : EnemySound.TileGiveWay, sounds);

        // Several boxes may make up the hole, so the nearest front edge sets the moment by which
        // the slab must be gone.
        float near = water.Min(w => w.ComputeBounds().min.Z);
        Assert.True(r.StepUntil(() => r.P.transform.position.Z > near - 0.5f, 10f));
        // Either outcome counts as open: the slab is no longer drawn, or its highest point is more
        // than one unit below the floor's zero height.
        Assert.True(!tile.TileRenderer.Visible || WorldBounds(tile.TileRenderer).max.Y < -1f, "the slab still lies over the hole");
    }

    [Fact]
    public void A_collapse_ledge_that_missed_its_notice_gives_way_as_the_runner_enters_its_piece()
    {
        using var r = Run("glimmerfen", PieceType.kTPAnimatedLeftLedge, "cliffs_straight_leftcollapse_anim_a", 30f, target: 3);
        var piece = r.Pieces[3];
        var tile = TileOn(piece);
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[2], 10f));
        // The notice was given on entering this piece, so rewinding makes the slab whole again and
        // leaves the entry to its own piece as the last chance to fall.
        tile.Rewind();
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == piece, 10f));
        Assert.True(tile.DidAnimate);
        // Already well on its way down, not lying over the hole a few metres on.
        Assert.True(WorldBounds(tile.TileRenderer!).max.Y < -1f, "the slab still lies over the hole");
    }

    [Fact]
    public void A_reused_ledge_comes_back_whole()
    {
        using var r = Run("glimmerfen", PieceType.kTPAnimatedLeftLedge, "cliffs_straight_leftcollapse_anim_a", 12f, target: 3);
        var piece = r.Pieces[3];
        var tile = TileOn(piece);
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[2], 10f));
        // These steps let the collapse play out until the slab is no longer drawn, so the reuse
        // below has to restore visibility as well as pose.
        r.Step(120);
        Assert.True(tile.DidAnimate);
        Assert.False(tile.TileRenderer!.Visible);

        r.Pieces[2].NextTrackPiece = null;
        piece.RecursiveRemove();
        var again = TrackRun.Append(r.Pieces[2], PieceType.kTPAnimatedLeftLedge, "vell_gf_cliffs_straight_leftcollapse_anim_a");
        var t = TileOn(again);

        Assert.Same(tile, t);
        Assert.False(t.DidAnimate);
        Assert.True(t.TileRenderer!.Visible);
        // The flying chunks belong to the collapse and must be hidden again, or they would be
        // drawn beside a whole slab.
        Assert.False(t.ChunkRenderer!.Visible);
        Assert.True(Bone(t, MovingPartsBones.Slab).localPosition.Length() < 1e-3f);
    }

    // ---------------------------------------------------------------- trees

    [Theory]
    [InlineData("woods_straight_overunder_anim_a", -1)]
    [InlineData("woods_straight_overunder_anim_left_a", 1)]
    public void A_tree_beside_the_woods_path_falls_along_it_as_the_runner_passes_clear_of_the_lanes_and_stands_again_on_reuse(string variation, int side)
    {
        using var r = Run("glimmerfen", PieceType.kTPForestAnimatedJumpOrSlide, variation, 12f);
        var piece = r.Pieces[4];
        var tree = piece.gameObject.GetComponentInChildren<GFTreeCollapse>() ?? throw new InvalidOperationException("no tree on " + piece.VariationName);
        var sounds = new List<EnemySound>();
        r.Run.Events!.EnemySounded.Add(s => sounds.Add(s));
        float mid = piece.transform.position.X;
        var standing = WorldBounds(tree.TileRenderer!);
        // Side is -1 for a tree at lower X than the middle of the path and 1 for one at higher X.
        Assert.Equal(side, MathF.Sign((standing.min.X + standing.max.X) * 0.5f - mid));

        // The bar on the same piece has had its notice by now, but the tree must still stand: it
        // waits for the runner himself.
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[3], 10f));
        Assert.False(tree.DidAnimate);
        // The runner's touch, at the start of the tree's piece.
        Assert.True(r.StepUntil(() => tree.DidAnimate, 3f));
        // The fall has to start close to the beginning of the piece, from half a unit before its
        // origin to two units past it.
        Assert.InRange(r.P.transform.position.Z - piece.transform.position.Z, -0.5f, 2f);
        r.Step(120);

        Assert.Contains(EnemySound.TreeFall, sounds);
        Assert.True(tree.TileRenderer!.Visible, "a fallen tree stays where it fell");
        var lying = WorldBounds(tree.TileRenderer);
        // Along the path, on the bank: nothing of it over the floor or the bar's posts.
        Assert.True(lying.max.Z - lying.min.Z > 5f, $"not lying along the path: {lying.min}..{lying.max}");
        // This is the gap between the middle of the path and the tree's nearest edge, whichever
        // side it is on. With the middle at 0 and a left tree reaching X = -3.5, it is 3.5 and
        // passes.
        float clear = side > 0 ? lying.min.X - mid : mid - lying.max.X;
        Assert.True(clear > 3.1f, $"the tree reaches {clear} from the middle of the path");

        r.Pieces[3].NextTrackPiece = null;
        piece.RecursiveRemove();
        var again = TrackRun.Append(r.Pieces[3], PieceType.kTPForestAnimatedJumpOrSlide, PrefixOf("glimmerfen") + variation);
        var t = again.gameObject.GetComponentInChildren<GFTreeCollapse>()!;
        Assert.Same(tree, t);
        Assert.False(t.DidAnimate);
        // The dot product with the identity is the cosine of half the turn, so a value above
        // 0.9999 allows a lean of less than two degrees.
        Assert.True(Quaternion.Dot(Bone(t, "tree").localRotation, Quaternion.Identity) > 0.9999f, "still lying down");
    }

    /// <summary>
    /// A ledge piece has other colliders too, so the layer and the trigger flag together pick out
    /// the boxes that stand for the hole.
    /// </summary>
    private static List<Collider> WaterBoxes(TrackPiece piece)
    {
        int l = Layers.Define(TrackLayers.WaterCollider);
        var list = new List<Collider>();
        piece.gameObject.GetComponentsInChildren(false, list);
        return list.Where(c => c.IsTrigger && c.gameObject.Layer == l).ToList();
    }

    private static class MovingPartsBones { public const string Slab = "slab"; }
}
