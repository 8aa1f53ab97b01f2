/*
 * Builds the templates that TrackArt registers and checks their route markers, colliders and
 * meshes by sending a simulated runner through them. Build registers the art, loads the prefab at
 * PathOf and instantiates it into the test's own scene; the test then reads the route from
 * TrackPieceData. Offset or StraightOn turns that route into closely spaced points, a Profile
 * gives the sphere's height at a distance, Touches lists the boxes it meets and Fatal keeps those
 * that end a run. LaneIntrusion checks drawn triangles instead. Routes, boxes and vertices are
 * compared in world space.
 */
using System.Numerics;
using KestanRun.Content.Track;
using KestanRun.Engine;
using KestanRun.Track;

namespace KestanRun.Tests.Track;

public sealed partial class TrackArtTests
{
    private const string Vavav = TrackResources.VavavFormat;
    private const string Tunnel = TrackResources.TunnelTransitionFormat;
    private const string Balloon = TrackResources.BalloonFormat;

    // Every variation of the three catalogs, by folder.
    private static readonly string[] VavavNames =
    {
        "straight_a", "straight_b", "straight_d", "straight_organic_c", "straight_organic_a", "straight_organic_b", "hill_a", "hill_b",
        "curve_a", "curve_c", "curve_b", "curve_d", "bridge_a", "jump_over_a", "gap_small_a", "bridge_gap_a", "curve_water_a",
        "gap_large_a", "slide_under_a", "jump_or_slide_a", "stumble_a", "stumble_b", "turn_left_a", "turn_right_a",
        "junction_a", "junction_b", "envset_junction_a", "stairs_up_start_a", "stairs_up_middle_a", "stairs_up_middle_b",
        "stairs_up_end_a", "zipline_a", "zipline_b", "ledge_start_left_a", "ledge_left_a", "ledge_left_b", "ledge_end_left_a",
        "ledge_start_right_a", "ledge_right_a", "ledge_right_b", "ledge_end_right_a",
        "mine_entrance_a", "mine_straight_a", "mine_exit_a", "mine_curve_a", "mine_curve_d", "mine_curve_c", "mine_junction_a",
        "mine_duck_a", "mine_ledge_left_start_a", "mine_ledge_left_a", "mine_ledge_left_b", "mine_ledge_left_end_a",
        "mine_ledge_right_start_a", "mine_ledge_right_a", "mine_ledge_right_b", "mine_ledge_right_end_a",
        "forest_entrance_a", "forest_exit_a", "forest_straight_a", "forest_straight_b", "forest_hill_a", "forest_turn_left_a",
        "forest_turn_right_a", "forest_junction_a", "forest_junction_b", "forest_slide_under_a", "forest_jump_over_a",
        "forest_river_a", "forest_stumble_a", "forest_stumble_b",
    };
    /// <summary>
    /// PathOf picks the folder by looking a name up in this list and in BalloonNames. A tunnel or
    /// balloon name missing from its list would be searched for under the Vavav format.
    /// </summary>
    private static readonly string[] TunnelNames = { "vell_tt_entrance_a", "vell_tt_exit_a", "vell_tt_slightleft_down_a", "vell_tt_slightright_up_a" };
    private static readonly string[] BalloonNames = { "vell_bc_entrance_a", "vell_bc_exit_a", "vell_bc_balloon_straight_a", "vell_bc_balloon_straight_short_a" };

    private static readonly string[] Turns = { "turn_left_a", "turn_right_a", "forest_turn_left_a", "forest_turn_right_a" };
    private static readonly string[] Junctions = { "junction_a", "junction_b", "envset_junction_a", "mine_junction_a", "forest_junction_a", "forest_junction_b" };

    // Pieces where a runner who just keeps running is meant to be stopped, stumble or fall.
    private static readonly string[] Obstacles =
    {
        "jump_over_a", "gap_small_a", "bridge_gap_a", "curve_water_a", "gap_large_a", "slide_under_a", "jump_or_slide_a",
        "stumble_a", "stumble_b", "mine_duck_a", "forest_slide_under_a", "forest_jump_over_a", "forest_river_a",
        "forest_stumble_a", "forest_stumble_b",
        // A basket held on one line meets a pillar or a hanging rock somewhere along a ride (BalloonHazardTests).
        "vell_bc_balloon_straight_a", "vell_bc_balloon_straight_short_a",
    };

    /// <summary>
    /// xUnit wants one object array per case, so each name is wrapped in its own row. Themed
    /// variations are appended by their full name, the same key PathOf accepts.
    /// </summary>
    public static IEnumerable<object[]> AllNames() =>
        VavavNames.Concat(TunnelNames).Concat(BalloonNames).Concat(ThemedVariations().Select(t => t.Full)).Select(n => new object[] { n });

    /// <summary>
    /// Starts from all names and drops what a runner can't cross at every lean: themed variations,
    /// the Obstacles list, ledges and ziplines. "ledge" is matched anywhere because the mine pieces
    /// carry a prefix, as in mine_ledge_left_a. Turns and junctions stay in, so their routes are
    /// swept too.
    /// </summary>
    public static IEnumerable<object[]> ClearPieces() =>
        AllNames().Select(r => (string)r[0]).Where(n => ThemedFormat(n) == null && !Obstacles.Contains(n) && !n.Contains("ledge") && !n.StartsWith("zipline", StringComparison.Ordinal))
            .Select(n => new object[] { n });

    /// <summary>
    /// A themed format wins over the three base folders, and a name found in none of the lists
    /// falls back to Vavav. The format receives the name itself, so a variation's name and its
    /// resource path must stay in step.
    /// </summary>
    private static string PathOf(string name) =>
        ThemedFormat(name) is { } themed ? string.Format(themed, name)
        : string.Format(BalloonNames.Contains(name) ? Balloon : TunnelNames.Contains(name) ? Tunnel : Vavav, name);

    private static GameObject Build(Scene scene, string name)
    {
        // Registration has to come before the load. Repeating it for each build is harmless
        // because a second call keeps the prefabs already there, which the catalog test below
        // checks.
        TrackArt.RegisterAll();
        var prefab = Resources.Load<Prefab>(PathOf(name));
        Assert.NotNull(prefab);
        return scene.Instantiate(prefab!);
    }

    /// <summary>
    /// Both sides are sorted before they are compared, so registration order is free, but a
    /// missing, extra or duplicated name fails. A new variation must therefore be added to the
    /// lists here as well as to the art.
    /// </summary>
    [Fact]
    public void Every_catalog_variation_has_a_template_at_its_path_and_registering_again_keeps_it()
    {
        TrackArt.RegisterAll();
        var all = VavavNames.Concat(TunnelNames).Concat(BalloonNames).Concat(ThemedVariations().Select(t => t.Full)).ToArray();
        Assert.Equal(all.OrderBy(n => n), TrackArt.VariationNames.OrderBy(n => n));
        var first = all.ToDictionary(n => n, n => Resources.Load(PathOf(n)));
        foreach (var n in all) Assert.Equal(n, Assert.IsType<Prefab>(first[n]).Name);
        // The second registration must leave the very same Prefab objects at their paths, hence
        // Same rather than Equal: an equal but rebuilt template would fail.
        TrackArt.RegisterAll();
        foreach (var n in all) Assert.Same(first[n], Resources.Load(PathOf(n)));
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Template_builds_cleanly_within_budget_with_consecutive_distinct_markers(string name)
    {
        // Capture starts before Build so that errors logged while the prefab is being registered,
        // loaded or instantiated are caught as well.
        using var log = new LogCapture();
        var scene = new Scene();
        var go = Build(scene, name);
        var data = go.GetComponent<TrackPieceData>()!;

        Assert.Empty(log.Errors);
        // The root object's name differs from the prefab's own: the prefab is called hill_a, while
        // the object it builds is hill_a_prefab.
        Assert.Equal(name + "_prefab", go.Name);
        Assert.True(data.PathLocations.Count >= 2);
        Assert.True(data.EstimatedPathLength > 0f);
        Assert.True(Vector3.Distance(Vector3.Zero, data.PathLocations[0].position) < 1e-4f, "the route enters at the origin");
        // Straights that fill long stretches keep more copies ready; none asks for more than a mine's run of straights.
        Assert.InRange(data.PreloadAmount, 1, 16);
        Assert.InRange(data.TriCount, 1, 600);

        // Every marker under the path roots was read (no letter skipped) and none repeats the one before.
        int authored = Markers(go, TrackPieceData.MainPathRoot) + Markers(go, TrackPieceData.LeftPathRoot);
        Assert.Equal(authored, data.PathLocations.Count);
        Assert.Equal(Markers(go, TrackPieceData.RightPathRoot), data.AltPathLocations.Count);
        // Coincident markers would also break the sweep: Offset divides by the step's length and
        // normalizes its direction, and a zero step turns both into NaN. A piece with no right
        // root has an empty alternate list and skips the loop.
        foreach (var route in new[] { data.PathLocations, data.AltPathLocations })
            for (int i = 1; i < route.Count; i++)
                Assert.True(Vector3.Distance(route[i - 1].position, route[i].position) > 0.05f, $"markers {i - 1} and {i} coincide");

        // Renderers use plain names and white materials: vertex colours carry the palette.
        foreach (var mr in go.GetComponentsInChildren<MeshRenderer>(true))
        {
            Assert.DoesNotContain(TrackLayers.Decals, mr.gameObject.Name);
            Assert.DoesNotContain("extra", mr.gameObject.Name);
            Assert.Equal(Color.White, mr.Material!.Color);
        }
        scene.Dispose();
    }

    /// <summary>
    /// The side is the sign of X at the exit: -1 for left, 1 for right. The piece must be clear for
    /// a runner who follows the markers and blocked for one who carries straight on.
    /// </summary>
    [Theory]
    [InlineData("turn_left_a", -1)]
    [InlineData("turn_right_a", 1)]
    [InlineData("forest_turn_left_a", -1)]
    [InlineData("forest_turn_right_a", 1)]
    public void Turn_has_entry_corner_and_exit_and_a_wall_for_runners_that_do_not_turn(string name, int side)
    {
        var scene = new Scene();
        var go = Build(scene, name);
        var main = go.GetComponent<TrackPieceData>()!.PathLocations;

        Assert.Equal(3, main.Count);
        AssertTurn(main, side);
        Assert.Empty(Fatal(go, main, lean: 0f, Running));
        // Straight on past the corner, the runner meets the turn wall.
        Assert.Contains(TurnLayer, Touches(go, StraightOn(main), Running).Select(t => t.layer));
        scene.Dispose();
    }

    /// <summary>
    /// The main list leaves to the left and the alternate to the right. As the alternate holds just
    /// the right root's markers, that root must repeat the entry and the corner at exactly the same
    /// positions, or the routes would split before the corner.
    /// </summary>
    [Theory]
    [InlineData("junction_a")]
    [InlineData("junction_b")]
    [InlineData("envset_junction_a")]
    [InlineData("mine_junction_a")]
    [InlineData("forest_junction_a")]
    [InlineData("forest_junction_b")]
    public void Junction_routes_share_entry_and_corner_and_part_left_and_right(string name)
    {
        var scene = new Scene();
        var go = Build(scene, name);
        var data = go.GetComponent<TrackPieceData>()!;
        var main = data.PathLocations; var alt = data.AltPathLocations;

        Assert.Equal(3, main.Count);
        Assert.Equal(3, alt.Count);
        Assert.Equal(main[0].position, alt[0].position);
        Assert.Equal(main[1].position, alt[1].position);
        AssertTurn(main, -1);
        AssertTurn(alt, 1);
        Assert.Empty(Fatal(go, main, 0f, Running));
        Assert.Empty(Fatal(go, alt, 0f, Running));
        // One straight sweep is enough for both routes, because they have just been shown to share
        // the entry and corner from which StraightOn takes its direction.
        Assert.Contains(TurnLayer, Touches(go, StraightOn(main), Running).Select(t => t.layer));
        scene.Dispose();
    }

    /// <summary>
    /// Expects a route that enters along +Z. Multiplying by side folds both directions into one
    /// range: a left exit at X = -8 gives -8 * -1 = 8, inside 6 to 10. The heading goes through
    /// Norm360 because 90 * side is -90 for a left turn.
    /// </summary>
    private static void AssertTurn(IReadOnlyList<Transform> route, int side)
    {
        var entry = route[0].position; var corner = route[1].position; var exit = route[2].position;
        Assert.InRange(corner.Z - entry.Z, 6f, 10f);
        Assert.True(MathF.Abs(corner.X - entry.X) < 1e-3f, "the corner is straight ahead of the entry");
        Assert.InRange((exit.X - corner.X) * side, 6f, 10f);
        Assert.Equal(MathUtil.Norm360(90f * side), route[2].eulerAngles.Y, 2);
    }

    /// <summary>
    /// Flags, because one piece can be passed in two ways: jump_or_slide_a carries both values, and
    /// the test reads each with HasFlag.
    /// </summary>
    [Flags]
    public enum Passes { None = 0, Jump = 1, Slide = 2 }

    [Theory]
    [InlineData("jump_over_a", Passes.Jump)]
    [InlineData("gap_small_a", Passes.Jump)]
    [InlineData("bridge_gap_a", Passes.Jump)]
    [InlineData("curve_water_a", Passes.Jump)]
    [InlineData("gap_large_a", Passes.Jump)]
    [InlineData("forest_jump_over_a", Passes.Jump)]
    [InlineData("forest_river_a", Passes.Jump)]
    [InlineData("slide_under_a", Passes.Slide)]
    [InlineData("forest_slide_under_a", Passes.Slide)]
    [InlineData("mine_duck_a", Passes.Slide)]
    [InlineData("jump_or_slide_a", Passes.Jump | Passes.Slide)]
    public void Obstacle_stops_a_runner_who_only_runs_and_lets_the_right_move_through(string name, Passes passes)
    {
        var scene = new Scene();
        var go = Build(scene, name);
        var main = go.GetComponent<TrackPieceData>()!.PathLocations;

        Assert.NotEmpty(Fatal(go, main, 0f, Running));
        // Comparing with the flag tests both directions: a piece marked Slide must let the slider
        // through, and one not marked must stop him.
        Assert.Equal(passes.HasFlag(Passes.Slide), Fatal(go, main, 0f, Sliding).Count == 0);
        // One clean takeoff point is enough for a piece marked Jump. For a piece without the flag
        // the same line is stricter: a jump from any of the sampled takeoff points must end in a
        // fatal touch.
        bool anyJumpPasses = Takeoffs(main).Any(s0 => Fatal(go, main, 0f, Jump(s0)).Count == 0);
        Assert.Equal(passes.HasFlag(Passes.Jump), anyJumpPasses);
        scene.Dispose();
    }

    [Theory]
    [InlineData("stumble_a")]
    [InlineData("stumble_b")]
    [InlineData("forest_stumble_a")]
    [InlineData("forest_stumble_b")]
    public void Stumble_piece_trips_a_runner_but_never_kills_and_a_jump_clears_it(string name)
    {
        var scene = new Scene();
        var go = Build(scene, name);
        var main = go.GetComponent<TrackPieceData>()!.PathLocations;

        // Three leans, near both edges and in the middle, make sure that the trip box can't be
        // avoided by leaning.
        foreach (float lean in new[] { -1.6f, 0f, 1.6f })
        {
            Assert.Empty(Fatal(go, main, lean, Running));
            Assert.Contains(StumbleLayer, Touches(go, Offset(main, lean), Running).Select(t => t.layer));
        }
        // This uses Touches rather than Fatal because a stumble box is not fatal: a clean jump has
        // to touch no box at all, whatever its layer.
        Assert.Contains(Takeoffs(main), s0 => Touches(go, Offset(main, 0f), Jump(s0)).Count == 0);
        scene.Dispose();
    }

    /// <summary>
    /// safeSide is the sign of the lean that keeps the runner on the ledge, where positive means
    /// right. Pieces with "left" in the name are crossed on the right, so ledge_left_a holds at
    /// leans of 0.6 and 1.6 and drops the runner at 0 and -0.6.
    /// </summary>
    [Theory]
    [InlineData("ledge_start_left_a", 1)]
    [InlineData("ledge_left_a", 1)]
    [InlineData("ledge_left_b", 1)]
    [InlineData("ledge_end_left_a", 1)]
    [InlineData("ledge_start_right_a", -1)]
    [InlineData("ledge_right_a", -1)]
    [InlineData("ledge_right_b", -1)]
    [InlineData("ledge_end_right_a", -1)]
    [InlineData("mine_ledge_left_start_a", 1)]
    [InlineData("mine_ledge_left_a", 1)]
    [InlineData("mine_ledge_left_b", 1)]
    [InlineData("mine_ledge_left_end_a", 1)]
    [InlineData("mine_ledge_right_start_a", -1)]
    [InlineData("mine_ledge_right_a", -1)]
    [InlineData("mine_ledge_right_b", -1)]
    [InlineData("mine_ledge_right_end_a", -1)]
    public void Ledge_drops_a_runner_in_the_middle_and_carries_one_leaning_onto_it(string name, int safeSide)
    {
        var scene = new Scene();
        var go = Build(scene, name);
        var main = go.GetComponent<TrackPieceData>()!.PathLocations;

        Assert.Contains(WaterLayer, Fatal(go, main, 0f, Running));
        Assert.Contains(WaterLayer, Fatal(go, main, -0.6f * safeSide, Running));
        foreach (float lean in new[] { 0.6f, 1.6f })
            Assert.Empty(Fatal(go, main, lean * safeSide, Running));
        scene.Dispose();
    }

    [Theory]
    [MemberData(nameof(ClearPieces))]
    public void Clear_piece_lets_a_runner_through_anywhere_across_the_lane_with_nothing_drawn_in_it(string name)
    {
        var scene = new Scene();
        var go = Build(scene, name);
        var data = go.GetComponent<TrackPieceData>()!;

        // Pieces without a second route have an empty alternate list, which is filtered out.
        // Junctions are swept along both ways.
        foreach (var route in new[] { data.PathLocations, data.AltPathLocations }.Where(r => r.Count > 0))
            foreach (float lean in new[] { -1.6f, 0f, 1.6f })
            {
                Assert.Empty(Fatal(go, route, lean, Running));
                Assert.Empty(Fatal(go, route, lean, Sliding));
            }
        // LaneIntrusion returns a description instead of a bool, so a failing comparison with the
        // empty string prints the offending point and the piece.
        Assert.Equal("", LaneIntrusion(go, data));
        scene.Dispose();
    }

    /// <summary>
    /// turn and climb are signs: -1 is left or down, 1 is right or up, 0 is straight or level at
    /// the exit. hill_a has climb 0 because only its end height is judged, so it may rise and fall
    /// in between.
    /// </summary>
    [Theory]
    [InlineData("curve_a", -1, 0)]
    [InlineData("curve_c", -1, 0)]
    [InlineData("curve_b", 1, 0)]
    [InlineData("curve_d", 1, 0)]
    [InlineData("mine_curve_d", -1, 0)]
    [InlineData("mine_curve_c", 1, 0)]
    [InlineData("mine_curve_a", 0, 0)]
    [InlineData("vell_tt_slightleft_down_a", -1, -1)]
    [InlineData("vell_tt_slightright_up_a", 1, 1)]
    [InlineData("stairs_up_start_a", 0, 1)]
    [InlineData("stairs_up_middle_a", 0, 1)]
    [InlineData("stairs_up_middle_b", 0, 1)]
    [InlineData("stairs_up_end_a", 0, 1)]
    [InlineData("hill_a", 0, 0)]
    [InlineData("vell_bc_balloon_straight_a", 0, 0)]
    public void Route_bends_and_climbs_the_way_its_piece_type_says(string name, int turn, int climb)
    {
        var scene = new Scene();
        var go = Build(scene, name);
        var main = go.GetComponent<TrackPieceData>()!.PathLocations;
        var last = main[^1];

        // DeltaAngle gives a signed heading, so a left bend reads as a negative angle: -30 * -1 =
        // 30 lies within 10 to 50.
        float yaw = MathUtil.DeltaAngle(0f, last.eulerAngles.Y);
        if (turn == 0) Assert.True(MathF.Abs(yaw) < 0.5f, $"exit heading {yaw}");
        else Assert.InRange(yaw * turn, 10f, 50f);
        // An end height within a thousandth of zero counts as level, since the sign of a tiny
        // rounding error would otherwise read as a climb.
        Assert.Equal(climb, MathF.Abs(last.position.Y) < 1e-3f ? 0 : MathF.Sign(last.position.Y));
        // Slight bends and curves are followed through several markers, not cut as a corner.
        if (turn != 0) Assert.True(main.Count >= 4);
        // Going from marker to marker catches a dip that the end height alone would hide. The
        // small tolerance allows level steps despite rounding.
        for (int i = 1; i < main.Count; i++)
        {
            if (climb > 0) Assert.True(main[i].position.Y >= main[i - 1].position.Y - 1e-4f, "stairs never go down");
            if (climb < 0) Assert.True(main[i].position.Y <= main[i - 1].position.Y + 1e-4f);
        }
        scene.Dispose();
    }

    /// <summary>
    /// With three path points per marker step the route needs 13 markers: 12 steps give 36 points,
    /// while 11 steps give 33, short of the 35 asked for.
    /// </summary>
    [Theory]
    [InlineData("zipline_a")]
    [InlineData("zipline_b")]
    public void Zipline_route_is_long_enough_for_the_ride_events_and_kills_nobody(string name)
    {
        var scene = new Scene();
        var go = Build(scene, name);
        var main = go.GetComponent<TrackPieceData>()!.PathLocations;

        // The sampled path has 3 points per marker step; letting go is raised on segment 33.
        Assert.True(3 * (main.Count - 1) >= 35, $"{main.Count} markers");
        Assert.True(main[^1].position.Y < main[0].position.Y, "the ride goes down");
        // The argument true takes in switched-off objects too. Touches tests box colliders alone,
        // so a piece without them has nothing for the sphere to hit.
        Assert.Empty(go.GetComponentsInChildren<BoxCollider>(true));
        scene.Dispose();
    }

    // ---- a runner's sphere swept along a route ----------------------------------------------

    private const string ObstacleLayer = TrackLayers.ObstacleColliders, StumbleLayer = TrackLayers.StumbleColliders, TurnLayer = TrackLayers.TurnColliders, WaterLayer = TrackLayers.WaterCollider;
    /// <summary>
    /// JumpLength is measured along the path, and JumpHeight is how far the centre rises above its
    /// running height, not above the ground.
    /// </summary>
    private const float Radius = 0.3f, JumpLength = 10.5f, JumpHeight = 1.5f;

    /// <summary>Height of the sphere's centre above the path at a distance, and whether it is still rising.</summary>
    private delegate (float height, bool rising) Profile(float s);

    /// <summary>
    /// With a radius of 0.3 the running sphere covers 0.3 to 0.9 above the path, so a box ending
    /// below 0.3 is missed.
    /// </summary>
    private static readonly Profile Running = _ => (0.6f, false);
    /// <summary>
    /// The sliding sphere covers -0.1 to 0.5, so a bar whose underside lies between 0.5 and 0.9
    /// stops the runner and lets the slider pass.
    /// </summary>
    private static readonly Profile Sliding = _ => (0.2f, false);

    /// <summary>
    /// A parabola over JumpLength, with running height before and after. For a takeoff at 2,
    /// distance 4.625 gives u = 0.25 and a height of 0.6 + 1.5 * 4 * 0.25 * 0.75 = 1.725, still
    /// rising. The peak of 2.1 comes at 7.25 and already counts as not rising.
    /// </summary>
    private static Profile Jump(float takeoff) => s =>
    {
        float u = (s - takeoff) / JumpLength;
        if (u <= 0f || u >= 1f) return (0.6f, false);
        return (0.6f + JumpHeight * 4f * u * (1f - u), u < 0.5f);
    };

    /// <summary>
    /// Yields a takeoff every 0.25 along the route, so a route 10 long gives 40, from 0 to 9.75.
    /// Lengths are summed as in Offset, which keeps takeoffs and sample distances on one scale.
    /// Being lazy, it lets Any stop at the first jump that works.
    /// </summary>
    private static IEnumerable<float> Takeoffs(IReadOnlyList<Transform> route)
    {
        float len = 0f;
        for (int i = 1; i < route.Count; i++) len += Vector3.Distance(route[i - 1].position, route[i].position);
        for (float s = 0f; s < len; s += 0.25f) yield return s;
    }

    /// <summary>Sample points of a route, each segment shifted sideways by its own right.</summary>
    private static List<(Vector3 p, float s)> Offset(IReadOnlyList<Transform> route, float lean)
    {
        var pts = new List<(Vector3, float)>();
        float s0 = 0f;
        for (int i = 1; i < route.Count; i++)
        {
            var a = route[i - 1].position; var b = route[i].position;
            // Height is dropped so that the lean stays horizontal on slopes. Two markers straight
            // above each other would leave a zero vector, which can't be normalized.
            var flat = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
            // For a segment heading along +Z this gives +X, so a positive lean is to the runner's
            // right.
            var right = Vector3.Normalize(new Vector3(flat.Z, 0f, -flat.X));
            float len = Vector3.Distance(a, b);
            // Steps of 0.05 are far smaller than the sphere's radius, so even a thin box can't
            // slip between two samples. The distance runs on from s0 across segments, as the jump
            // profile needs it measured from the route's start.
            for (float t = 0f; t <= len; t += 0.05f) pts.Add((Vector3.Lerp(a, b, t / len) + right * lean, s0 + t));
            s0 += len;
        }
        return pts;
    }

    /// <summary>Straight on past the corner, to just beyond the far edge of the floor (2.2 past the corner).</summary>
    private static List<(Vector3 p, float s)> StraightOn(IReadOnlyList<Transform> route)
    {
        var a = route[0].position; var dir = Vector3.Normalize(route[1].position - a);
        // For a corner 8 away the sweep reaches 8 + 2.2 + 0.5 = 10.7 from the entry, at the same
        // 0.05 spacing as Offset.
        float reach = Vector3.Distance(a, route[1].position) + 2.2f + 0.5f;
        return Enumerable.Range(0, (int)(reach / 0.05f)).Select(i => (a + dir * (i * 0.05f), i * 0.05f)).ToList();
    }

    /// <summary>Every (layer, tag) the sphere touches, with whether the first touch came while rising.</summary>
    private static List<(string layer, string tag, bool rising)> Touches(GameObject piece, List<(Vector3 p, float s)> path, Profile profile)
    {
        var hits = new List<(string, string, bool)>();
        // Remembers boxes already hit, so each is reported once, with the rising flag of its first
        // touch. Fatal relies on this: a hole first met on the way up stays harmless for the whole
        // sweep.
        var seen = new HashSet<BoxCollider>();
        foreach (var (p, s) in path)
        {
            var (h, rising) = profile(s);
            // The centre is lifted along world up, not at right angles to a slope. A box counts as
            // touched when its closest point is exactly Radius away or nearer.
            var c = p + Vector3.UnitY * h;
            // A box switched off (the kill box under a raised gate) is not in the way until it comes on.
            foreach (var box in piece.GetComponentsInChildren<BoxCollider>(false))
                if (!seen.Contains(box) && Vector3.DistanceSquared(box.ClosestPoint(c), c) <= Radius * Radius)
                {
                    seen.Add(box);
                    hits.Add((Layers.LayerToName(box.gameObject.Layer), box.gameObject.Tag, rising));
                }
        }
        return hits;
    }

    /// <summary>Layers that end the run: obstacles on any touch, holes and turn walls unless first met while rising.</summary>
    private static List<string> Fatal(GameObject piece, IReadOnlyList<Transform> route, float lean, Profile profile) =>
        Touches(piece, Offset(route, lean), profile)
            .Where(t => t.layer == ObstacleLayer || ((t.layer == WaterLayer || t.layer == TurnLayer) && !t.rising))
            .Select(t => t.layer).ToList();

    /// <summary>The first drawn point inside the space a runner uses (up to 1.9 sideways, 0.15–3.6 up), or "".</summary>
    private static string LaneIntrusion(GameObject piece, TrackPieceData data)
    {
        // InLane works on segments, so a route needs at least two markers to be of use.
        var routes = new[] { data.PathLocations, data.AltPathLocations }.Where(r => r.Count > 1).ToArray();
        // Unlike the collider sweep, this includes switched-off renderers, so art that appears
        // later must also keep out of the lane.
        foreach (var mr in piece.GetComponentsInChildren<MeshRenderer>(true))
        {
            // Vertices are stored relative to their own object, while route markers are read as
            // world positions, so the matrix brings both into one space.
            var m = mr.transform.localToWorldMatrix;
            var v = mr.Mesh!.Vertices; var t = mr.Mesh.Triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                var a = Vector3.Transform(v[t[i]], m); var b = Vector3.Transform(v[t[i + 1]], m); var c = Vector3.Transform(v[t[i + 2]], m);
                // Corners alone would miss a large triangle lying across the lane: with corners at
                // X = -4 and X = 4 both are outside, but their midpoint is at 0. The centre and
                // the three edge midpoints are tested for that reason.
                foreach (var p in new[] { a, b, c, (a + b + c) / 3f, (a + b) * 0.5f, (b + c) * 0.5f, (a + c) * 0.5f })
                    foreach (var r in routes)
                        if (InLane(r, p)) return $"{p} near the route of {piece.Name}";
            }
        }
        return "";
    }

    /// <summary>
    /// Projects the point onto each segment seen from above, then compares the sideways distance
    /// and the height over the path. For a segment from (0,0,0) to (0,2,10) and the point (1,3,5),
    /// t is 0.5, side is 1 and h is 3 - 1 = 2, so the point is in the lane.
    /// </summary>
    private static bool InLane(IReadOnlyList<Transform> route, Vector3 p)
    {
        for (int i = 1; i < route.Count; i++)
        {
            var a = route[i - 1].position; var b = route[i].position;
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            var ap = new Vector2(p.X - a.X, p.Z - a.Z);
            float t = Vector2.Dot(ap, ab) / ab.LengthSquared();
            // Points before or past this segment are left to its neighbours.
            if (t < 0f || t > 1f) continue;
            float side = (ap - ab * t).Length();
            float h = p.Y - (a.Y + (b.Y - a.Y) * t);
            if (side < 1.9f && h > 0.15f && h < 3.6f) return true;
        }
        return false;
    }

    /// <summary>
    /// Counts direct children only. A missing root gives 0 instead of failing, as many pieces have
    /// no left or right root.
    /// </summary>
    private static int Markers(GameObject go, string root)
    {
        var r = go.Transform.Find(root);
        return r == null ? 0 : r.childCount;
    }
}
