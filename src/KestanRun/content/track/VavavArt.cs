/*
 * Builds the track pieces of the meadow set as PieceArt objects, together with the two looks that
 * dress them. VavavArt.Pieces pairs each piece's name with a delegate, and no art is made until
 * that delegate is called. A builder gets its PieceArt from New, then most hand it to a Layouts
 * method with a look and add their own props; Bridge, Stairs and Zipline put down route, floor,
 * valley, scenery and markers themselves. The looks and palettes are static and shared by the
 * pieces, so a colour changed here changes wherever it is used. Where a piece has a mirrored twin,
 * Mirror is called before anything is laid out.
 */
using System.Numerics;
using KestanRun.Engine;
using static KestanRun.Content.Track.TrackArtKit;

namespace KestanRun.Content.Track;

/// <summary>The main meadow: a sand causeway with stone kerbs through a green valley, streams and round trees.</summary>
internal sealed class MeadowLook : Look
{
    /// <summary>
    /// Static fields are set in the order they are written, so Palette is still null while this
    /// instance is made. Pal reads the field on each call instead of keeping a copy, which is why
    /// the order does no harm.
    /// </summary>
    public static readonly MeadowLook Instance = new();

    public static readonly Palette Palette = new()
    {
        Name = "meadow",
        Path = Color.Hex("#c9a46a"),
        PathJoint = Color.Hex("#a9854c"),
        Kerb = Color.Hex("#c2bcae"),
        KerbSide = Color.Hex("#8a8478"),
        Side = Color.Hex("#918a7c"),
        Under = Color.Hex("#625d56"),
        Ground = Color.Hex("#5f9b3b"),
        Bank = Color.Hex("#4d8a34"),
        Water = Color.Hex("#143f6b"),
        Bark = Color.Hex("#6a4428"),
        Leaves = Color.Hex("#3d8a35"),
        LeavesDark = Color.Hex("#2c6b2b"),
        Rock = Color.Hex("#8f8e87"),
        RockDark = Color.Hex("#6b6963"),
        Accent = Color.Hex("#c8553d"),
    };

    public override Palette Pal => Palette;

    public override void Surround(PieceArt a, IReadOnlyList<Frame> f) => Valley(a, f, Palette);

    public override void SurroundCorner(PieceArt a, bool t) => ValleyCorner(a, Pal, t);

    /// <summary>The valley around a left corner or a T; the next pieces' valleys carry on past the arms.</summary>
    public static void ValleyCorner(PieceArt a, Palette pal, bool t)
    {
        // The corner's middle lies at z = c, 8 units in, and the arms end at x = -8 and, at a T, x
        // = 8. The ground reaches c + w, so it runs as far past the middle as it does to either
        // side.
        const float w = ValleyInner, c = 8f;
        GroundRect(a, -w, w, 0f, c + w, pal.Ground);
        if (!t)
        {
            // A left corner is open only on its left. One bank follows the way in on the other
            // side up to z = c + w, the next crosses behind the corner to x = w, and BankCorner
            // closes the angle at (w, c + w) where the two meet. A T has no such angle, so its
            // single far bank runs from arm to arm.
            Bank(a, new[] { Frame.Origin, new Frame(new Vector3(0, 0, c + w), 0f) }, pal, 1);
            Bank(a, new[] { new Frame(new Vector3(-c, 0, c), 90f), new Frame(new Vector3(w, 0, c), 90f) }, pal, -1);
            BankCorner(a, new Vector2(w, c + w), 1f, 1f, pal);
        }
        else Bank(a, new[] { new Frame(new Vector3(-c, 0, c), 90f), new Frame(new Vector3(c, 0, c), 90f) }, pal, -1);
        CornerNoses(a, pal, t);
    }

    public override void Scenery(PieceArt a, Route along, Route[] lanes, float amount = 1f)
    {
        // The counts are set for 16 units at amount 1, giving 4, 2, 5 and 8, and scale with
        // length. Each is rounded by itself, so a short stretch can lose a kind altogether: 6
        // units at 0.6 give k = 0.225 and counts of 1, 0, 1 and 2.
        float k = along.Length / 16f * amount;
        Scatter(a, Pal, along, lanes, (int)MathF.Round(4 * k), (int)MathF.Round(2 * k), (int)MathF.Round(5 * k), (int)MathF.Round(8 * k));
    }
}

/// <summary>The main set's pieces (environment 0).</summary>
internal static class VavavArt
{
    private static Look L => MeadowLook.Instance;
    private static Palette P => MeadowLook.Palette;

    // Organic stretches: an earthy path with grass lips instead of stone kerbs.
    private static readonly Palette Organic = new()
    {
        Name = "meadow",
        Path = Color.Hex("#b88f5a"),
        PathJoint = Color.Hex("#9a7446"),
        Kerb = Color.Hex("#5a9a3a"),
        KerbSide = Color.Hex("#467a2e"),
        Side = Color.Hex("#7a6249"),
        Under = Color.Hex("#5a4a3a"),
        Ground = P.Ground, Bank = P.Bank, Water = P.Water, Bark = P.Bark, Leaves = P.Leaves, LeavesDark = P.LeavesDark,
        Rock = P.Rock, RockDark = P.RockDark, Accent = P.Accent,
    };

    /// <summary>
    /// Takes its valley shape from the meadow look and swaps the palette. Organic copies ground,
    /// bank, water, tree and rock colours from P, so these pieces differ from their neighbours in
    /// the path and its edges, not in the land around them.
    /// </summary>
    private sealed class OrganicLook : Look
    {
        public static readonly OrganicLook Instance = new();
        public override Palette Pal => Organic;
        public override void Surround(PieceArt a, IReadOnlyList<Frame> f) => Valley(a, f, Organic);
        public override void SurroundCorner(PieceArt a, bool t) => MeadowLook.ValleyCorner(a, Organic, t);
        public override void Scenery(PieceArt a, Route along, Route[] lanes, float amount = 1f)
        {
            // This runs with the meadow's own Pal, which still matches because Organic shares its
            // plant and rock colours. The factor thickens the scatter: 16 units at amount 1 give
            // 5, 2, 6 and 10 in place of 4, 2, 5 and 8.
            MeadowLook.Instance.Scenery(a, along, lanes, amount * 1.2f);
            // Stones half sunk along the path's edges make it look trodden, not built.
            for (float s = 1.5f; s < along.Length - 1f; s += a.Range(2.2f, 3.4f))
            {
                var f = along.Sample(s);
                // One side is drawn for each stone, at random, so the two edges don't mirror each
                // other. The centres lie at least 2.75 out, beyond the 2.2 half width that decks
                // and steps have here.
                float side = a.Rng.Next(2) == 0 ? -1f : 1f;
                Rock(a, f.At(side * a.Range(2.75f, 3.3f), -0.35f), a.Range(0.25f, 0.45f), Organic.RockDark);
            }
        }
    }

    /// <summary>
    /// Each call of a delegate builds a fresh piece. The name stands twice, in the pair and inside
    /// the built art, and the two have to be kept the same when a piece is added or renamed.
    /// </summary>
    public static IEnumerable<(string name, Func<PieceArt> build)> Pieces()
    {
        yield return ("straight_a", () => Straight("straight_a", 16f, 1f));
        yield return ("straight_b", () => Straight("straight_b", 12f, 1.2f));
        // A monkey on a fence post watches the runner go by.
        yield return ("straight_d", () => PropMonkeyArt.OnPost(Straight("straight_d", 20f, 0.9f), 4.4f, 12f));
        yield return ("straight_organic_c", () => OrganicStraight("straight_organic_c", 16f, null));
        yield return ("straight_organic_a", () => OrganicStraight("straight_organic_a", 16f, t => 0.45f * Bump(t)));
        yield return ("straight_organic_b", () => OrganicStraight("straight_organic_b", 18f, t => -0.4f * Bump(t)));
        yield return ("hill_a", () => Hill("hill_a", 20f, 8, t => 1.8f * Bump(t)));
        // Bump(2t) runs through its wave twice, so this is two humps of 1.1 with a level dip to 0
        // at the middle. Twelve equal segments have joints at t = 0.25 and 0.75, right on the two
        // crests.
        yield return ("hill_b", () => Hill("hill_b", 24f, 12, t => 1.1f * Bump(2f * t)));
        yield return ("curve_a", () => Curve("curve_a", -30f, 36f));
        yield return ("curve_c", () => Curve("curve_c", -40f, 32f));
        yield return ("curve_b", () => Curve("curve_b", 30f, 36f));
        yield return ("curve_d", () => Curve("curve_d", 40f, 32f));
        yield return ("bridge_a", () => Bridge("bridge_a", gap: false));
        yield return ("jump_over_a", JumpOver);
        yield return ("gap_small_a", () => GapPiece("gap_small_a", 14f, 3.6f));
        yield return ("bridge_gap_a", () => Bridge("bridge_gap_a", gap: true));
        yield return ("curve_water_a", CurveWater);
        yield return ("gap_large_a", () => GapPiece("gap_large_a", 18f, 6.6f));
        yield return ("slide_under_a", SlideUnder);
        yield return ("jump_or_slide_a", JumpOrSlide);
        yield return ("stumble_a", () => StumblePiece("stumble_a", rocks: false));
        yield return ("stumble_b", () => StumblePiece("stumble_b", rocks: true));
        yield return ("turn_left_a", () => Turn("turn_left_a", right: false));
        yield return ("turn_right_a", () => Turn("turn_right_a", right: true));
        yield return ("junction_a", () => Junction("junction_a", monument: false));
        yield return ("junction_b", () => Junction("junction_b", monument: true));
        yield return ("envset_junction_a", EnvSetJunction);
        // The flights in the four stair pieces share one slope, 1 up for 3 along (4 in 12, 1.5 in
        // 4.5, 2 in 6). Keep to it in a new one, or the climb will kink where pieces join.
        yield return ("stairs_up_start_a", () => Stairs("stairs_up_start_a", new[] { (4f, 0f), (12f, 4f) }, 1));
        yield return ("stairs_up_middle_a", () => Stairs("stairs_up_middle_a", new[] { (12f, 4f) }, 2));
        yield return ("stairs_up_middle_b", () => Stairs("stairs_up_middle_b", new[] { (4.5f, 1.5f), (3f, 0f), (4.5f, 1.5f) }, 2));
        yield return ("stairs_up_end_a", () => Stairs("stairs_up_end_a", new[] { (6f, 2f), (8f, 0f) }, 1));
        yield return ("zipline_a", () => Zipline("zipline_a", 4f));
        yield return ("zipline_b", () => Zipline("zipline_b", 6f));
        yield return ("ledge_start_left_a", () => Ledge("ledge_start_left_a", false, Start));
        yield return ("ledge_left_a", () => Ledge("ledge_left_a", false, Middle));
        yield return ("ledge_left_b", () => Ledge("ledge_left_b", false, MiddleShort));
        yield return ("ledge_end_left_a", () => Ledge("ledge_end_left_a", false, End));
        yield return ("ledge_start_right_a", () => Ledge("ledge_start_right_a", true, Start));
        yield return ("ledge_right_a", () => Ledge("ledge_right_a", true, Middle));
        yield return ("ledge_right_b", () => Ledge("ledge_right_b", true, MiddleShort));
        yield return ("ledge_end_right_a", () => Ledge("ledge_end_right_a", true, End));
    }

    /// <summary>0 at both ends, 1 in the middle, with level ends so pieces meet smoothly.</summary>
    public static float Bump(float t) => 0.5f - 0.5f * MathF.Cos(MathF.Tau * t);

    // Floor edges of ledge pieces, one every 4 units: narrowing in, the narrow ledge, widening out.
    internal static readonly float[] Start = { -2.2f, -2.2f, 0.2f, 0.2f };
    /// <summary>
    /// Begins and ends at 0.2, the edge Start finishes on and End begins with, so any number of
    /// middles can stand between those two. Four edges 4 apart make 12 units; MiddleShort has three
    /// and makes 8.
    /// </summary>
    internal static readonly float[] Middle = { 0.2f, 0.2f, 0.2f, 0.2f };
    internal static readonly float[] MiddleShort = { 0.2f, 0.2f, 0.2f };
    internal static readonly float[] End = { 0.2f, 0.2f, -2.2f, -2.2f };

    /// <summary>
    /// The art carries the meadow palette P even when an organic look goes on to draw the piece.
    /// Preload is 2 unless the caller asks for another number.
    /// </summary>
    private static PieceArt New(string name, int preload = 2) => new(name, P) { Preload = preload };

    /// <summary>Copies of a plain straight kept ready: straights fill most of the track between obstacles.</summary>
    private const int StraightPreload = 8;

    private static PieceArt Straight(string name, float length, float scenery)
    {
        var a = New(name, StraightPreload);
        Layouts.Straight(a, L, length, 2, scenery: scenery);
        return a;
    }

    private static PieceArt OrganicStraight(string name, float length, Func<float, float>? height)
    {
        var a = New(name, StraightPreload);
        // A flat path needs no more than 2 segments. A curved height is followed by straight
        // segments, so it gets 6 to keep the rise from showing as a corner.
        if (height == null) Layouts.Straight(a, OrganicLook.Instance, length, 2);
        else Layouts.Straight(a, OrganicLook.Instance, length, 6, height);
        return a;
    }

    private static PieceArt Hill(string name, float length, int segments, Func<float, float> height)
    {
        var a = New(name, StraightPreload);
        Layouts.Straight(a, L, length, segments, height);
        return a;
    }

    private static PieceArt Curve(string name, float degrees, float radius)
    {
        var a = New(name);
        Layouts.Curve(a, L, degrees, radius);
        return a;
    }

    private static PieceArt Turn(string name, bool right)
    {
        var a = New(name);
        // Both turns are laid out as a left turn. Mirror has to come before the layout and the
        // sign, so that for a right turn the path and the left pointing chevrons are flipped
        // together.
        if (right) a.Mirror();
        Layouts.Turn(a, L);
        CornerSign(a, new Frame(new Vector3(0, 0, 13.2f), 0f), both: false);
        return a;
    }

    private static PieceArt Junction(string name, bool monument)
    {
        var a = New(name);
        Layouts.Junction(a, L);
        CornerSign(a, new Frame(new Vector3(0, 0, 13.2f), 0f), both: true);
        if (monument)
        {
            // A ruined stone arch beyond the T marks this one out from afar.
            var f = new Frame(new Vector3(0, PieceArt.GroundY, 17f), 0f);
            BoxAt(a, f, new Vector3(-3.2f, 3f, 0), new Vector3(1.2f, 6f, 1.2f), P.Rock, P.Kerb);
            BoxAt(a, f, new Vector3(3.2f, 3f, 0), new Vector3(1.2f, 6f, 1.2f), P.Rock, P.Kerb);
            // The pillars stand from 0 to 6 above the ground and the lintel spans 5.95 to 7.05,
            // sinking 0.05 into them so no slit shows. Being 8 wide, it sticks out 0.2 past each
            // pillar's outer face.
            BoxAt(a, f, new Vector3(0f, 6.5f, 0), new Vector3(8f, 1.1f, 1.4f), P.RockDark, P.Kerb);
            Rock(a, f.At(4.8f, 0, 1.5f), 1.1f);
        }
        return a;
    }

    private static PieceArt EnvSetJunction()
    {
        var a = New("envset_junction_a", 1);
        Layouts.Junction(a, L);
        // A tall signpost where the paths part: two arrow boards in different colours, left and right.
        var f = new Frame(new Vector3(0, 0, 12.8f), 0f);
        BoxAt(a, f, new Vector3(0, 1.2f, 0), new Vector3(0.3f, 5.4f, 0.3f), P.Bark);
        Arrow(a, f, 3.6f, -1f, Color.Hex("#2f7dd1"));
        Arrow(a, f, 2.7f, 1f, Color.Hex("#e0a21c"));
        BoxAt(a, f, new Vector3(0, 4.2f, 0), new Vector3(0.6f, 0.3f, 0.6f), P.Accent);
        Rock(a, f.At(-1.3f, PieceArt.GroundY, 0.5f), 0.7f);
        Rock(a, f.At(1.1f, PieceArt.GroundY, 0.3f), 0.5f);
        return a;
    }

    /// <summary>An arrow board on a post, pointing left (-1) or right (+1).</summary>
    private static void Arrow(PieceArt a, Frame f, float y, float dir, Color c)
    {
        // The board covers 0.15 to 1.95 out from the post, and the head starts at 1.95 and ends at
        // 2.45, so the two join without a gap. Multiplying x by dir is all that turns the arrow
        // round.
        BoxAt(a, f, new Vector3(dir * 1.05f, y, -0.2f), new Vector3(1.8f, 0.62f, 0.12f), c);
        var tip = f.At(dir * 2.45f, y, -0.2f);
        var up = f.At(dir * 1.95f, y + 0.55f, -0.2f);
        var down = f.At(dir * 1.95f, y - 0.55f, -0.2f);
        // The triangle is added in both windings because changing dir reverses its winding; with
        // one alone, either the left or the right arrow would have its head facing away.
        a.Mesh.AddTriangle(up, tip, down, c);
        a.Mesh.AddTriangle(down, tip, up, c);
    }

    /// <summary>Chevron boards beyond a corner, pointing the way out (both ways at a T).</summary>
    internal static void CornerSign(PieceArt a, Frame f, bool both, Color? board = null, Color? post = null)
    {
        var b = board ?? Color.Hex("#c0392b");
        var p = post ?? P.Bark;
        BoxAt(a, f, new Vector3(-1.4f, 0.3f, 0.1f), new Vector3(0.2f, 3.6f, 0.2f), p);
        BoxAt(a, f, new Vector3(1.4f, 0.3f, 0.1f), new Vector3(0.2f, 3.6f, 0.2f), p);
        BoxAt(a, f, new Vector3(0, 1.55f, 0), new Vector3(3.6f, 1.1f, 0.14f), b);
        int n = both ? 2 : 3;
        for (int i = 0; i < n; i++)
        {
            // At a T there are two chevrons, at -0.85 and 0.85, each pointing outwards. Otherwise
            // three stand at -0.9, 0 and 0.9, all pointing left, and a right turn depends on the
            // piece being mirrored.
            float x = both ? (i == 0 ? -0.85f : 0.85f) : -0.9f + i * 0.9f;
            float dir = both ? (i == 0 ? -1f : 1f) : -1f;
            // The board's front face is at z = -0.07, so -0.08 holds the chevrons just clear of it
            // and the two surfaces don't flicker.
            Chevron(a, f.At(x, 1.55f, -0.08f), dir);
        }
    }

    /// <summary>A white "&lt;" (dir -1) or "&gt;" (dir +1) facing back along the frame's heading (-Z).</summary>
    private static void Chevron(PieceArt a, Vector3 apexCentre, float dir)
    {
        var c = FenceWhite;
        var apex = apexCentre + new Vector3(dir * 0.3f, 0, 0);
        foreach (float s in new[] { 1f, -1f })
        {
            // Each stroke runs from the apex back against dir, one upwards and one downwards.
            // These offsets and the -Z normal follow the piece's axes, not the frame's, so the
            // sign's frame needs heading 0, as Turn and Junction give it.
            var end = apex + new Vector3(-dir * 0.45f, s * 0.42f, 0);
            var mid = (apex + end) * 0.5f;
            var up = Vector3.Normalize(end - apex);
            // Half the stroke's length is about 0.31, and the extra 0.05 makes the two strokes
            // overlap at the apex instead of leaving a notch.
            a.Mesh.AddFace(mid, -Vector3.UnitZ, up, 0.1f, Vector3.Distance(apex, end) * 0.5f + 0.05f, c);
        }
    }

    private static PieceArt JumpOver()
    {
        var a = New("jump_over_a");
        Layouts.Obstacle(a, L, 16f, (f, z) => TrackArtKit.JumpFence(a, f, z));
        return a;
    }

    private static PieceArt SlideUnder()
    {
        var a = New("slide_under_a");
        Layouts.Obstacle(a, L, 16f, (f, z) => SlideGate(a, f, z, L.Board, Color.Hex("#5a3a22")));
        return a;
    }

    private static PieceArt JumpOrSlide()
    {
        var a = New("jump_or_slide_a");
        Layouts.Obstacle(a, L, 16f, (f, z) => MidBar(a, f, z, P.KerbSide));
        return a;
    }

    private static PieceArt StumblePiece(string name, bool rocks)
    {
        var a = New(name);
        Layouts.Obstacle(a, L, 16f, (f, z) =>
        {
            if (!rocks) Roots(a, f, z, Color.Hex("#6e4a2c"));
            else
            {
                // Brown rubble across the lane, none taller than 0.35.
                for (int i = 0; i < 9; i++)
                    Rock(a, f.At(-1.95f + i * 0.49f, -0.02f, z + a.Range(-0.4f, 0.4f)), a.Range(0.2f, 0.32f), i % 2 == 0 ? Color.Hex("#8a6a48") : Color.Hex("#6f5439"));
                // Rock also serves as plain scenery, so the stumble is added separately, once for
                // the whole row. The nine rocks are centred from x = -1.95 to 1.97, which leaves
                // no clear way round within the lane.
                a.Stumble(f, z);
            }
        });
        return a;
    }

    private static PieceArt GapPiece(string name, float length, float gap)
    {
        var a = New(name);
        // Centres the gap, leaving equal floor for the run-up and the landing: 14 long with a gap
        // of 3.6 gives 5.2 to 8.8, and 18 with 6.6 gives 5.7 to 12.3.
        float g0 = (length - gap) * 0.5f;
        Layouts.Gap(a, L, length, g0, g0 + gap);
        return a;
    }

    private static PieceArt CurveWater()
    {
        // A stream curling across the valley: straight route, a short jump over the water.
        var a = New("curve_water_a");
        Layouts.Gap(a, L, 16f, 6.2f, 9.8f);
        for (int i = 0; i < 6; i++)
        {
            // Each sheet is 2.4 wide and the next is 2.1 further out, so they overlap by 0.3 and
            // read as one stream. The second sheet is the first turned half round about (0, 8):
            // for i = 5, x = 14.5 and z = 5.07 on one side become -14.5 and 10.93 on the other.
            // The sheets begin at 2.8, beside the floor, as the gap itself comes from Layouts.Gap.
            float z = 8f + MathF.Sin(i * 0.9f) * 3f;
            float x = 4f + i * 2.1f;
            WaterSheet(a, Frame.Origin, x - 1.2f, x + 1.2f, z - 1.8f, z + 1.8f);
            WaterSheet(a, Frame.Origin, -x - 1.2f, -x + 1.2f, 16f - z - 1.8f, 16f - z + 1.8f);
        }
        return a;
    }

    /// <summary>
    /// Sets just the colours a plank deck uses, so it is handed to Slab alone; the valley and
    /// scenery of a bridge still take theirs from the look.
    /// </summary>
    private static readonly Palette Planks = new() { Name = "meadow", Path = Color.Hex("#9b6a3f"), Side = Color.Hex("#6d4a2b"), Under = Color.Hex("#6d4a2b"), Kerb = Color.Hex("#9b6a3f") };

    private static PieceArt Bridge(string name, bool gap)
    {
        var a = New(name, gap ? 2 : 1);
        const float length = 20f;
        var r = new Route().Straight(length, 2);
        Color deck = Planks.Path, plankDark = Planks.Side;
        // Stone abutments at both ends, a plank deck between, the river beneath.
        L.Floor(a, Slice(r, 0f, 3f), capEnd: true);
        L.Floor(a, Slice(r, length - 3f, length), capStart: true);
        L.Surface(a, r, 0f, 3f);
        L.Surface(a, r, length - 3f, length);
        // The water reaches from z = 2 to 18, one unit in under each abutment, so its edges stay
        // hidden beneath the stone.
        WaterSheet(a, Frame.Origin, -20f, 20f, 2f, length - 2f);
        float d0 = gap ? 8.2f : length, d1 = gap ? 11.8f : length;
        void Deck(float from, float to)
        {
            var f = Slice(r, from, to);
            // Caps go only on ends that face the hole. With a gap, the deck from 3 to 8.2 is
            // capped at its end and the one from 11.8 to 17 at its start; the ends against the
            // abutments stay open.
            Slab(a, f, kerbL: false, kerbR: false, capStart: gap && from > 3.5f, capEnd: gap && to < length - 3.5f, depth: 0.45f,
                pal: Planks, capColor: gap ? HazardYellow : null);
            // Dark strips 0.08 wide, one every 0.8, stand for the joints between planks. They lie
            // 0.012 above the deck so that they don't flicker against it.
            for (float s = from + 0.4f; s < to - 0.1f; s += 0.8f)
                a.Mesh.AddQuad(r.Sample(s).At(-2.2f, 0.012f, -0.04f), r.Sample(s).At(-2.2f, 0.012f, 0.04f), r.Sample(s).At(2.2f, 0.012f, 0.04f), r.Sample(s).At(2.2f, 0.012f, -0.04f), plankDark);
        }
        Deck(3f, d0);
        if (gap) Deck(d1, length - 3f);
        // Rails on posts outside the floor.
        foreach (float x in new[] { -2.75f, 2.75f })
        {
            // On the whole bridge, five steps of 2.8 lead from 3 to 17 and put a post at each end
            // of the rail. The added 0.01 keeps that last post when repeated float sums land
            // slightly above 17.
            for (float z = 3f; z <= length - 3f + 0.01f; z += gap ? 2.35f : 2.8f)
            {
                // Leaves out posts that would stand in the hole or within half a unit of it, such
                // as the one at z = 10.05.
                if (gap && z > d0 - 0.5f && z < d1 + 0.5f) continue;
                Post(a, Frame.Origin, x, z, -0.6f, 1.1f, 0.2f, plankDark);
            }
            if (!gap) BoxAt(a, Frame.Origin, new Vector3(x, 1.05f, length * 0.5f), new Vector3(0.14f, 0.14f, length - 6f), deck);
            else
            {
                BoxAt(a, Frame.Origin, new Vector3(x, 1.05f, (3f + d0) * 0.5f), new Vector3(0.14f, 0.14f, d0 - 3f), deck);
                BoxAt(a, Frame.Origin, new Vector3(x, 1.05f, (d1 + length - 3f) * 0.5f), new Vector3(0.14f, 0.14f, length - 3f - d1), deck);
            }
        }
        Valley(a, r.Frames);
        L.Scenery(a, r, new[] { r }, 0.7f);
        if (gap)
        {
            LipMarkers(a, Frame.Origin, d0, facingBack: false);
            LipMarkers(a, Frame.Origin, d1, facingBack: true);
            a.Water(Frame.Origin, d0 + 0.15f, d1 - 0.15f);
            // Markers sit one unit before and after the hole, at 7.2 and 12.8, so the path crosses
            // it in a straight line between them.
            a.Mark(r.Start, r.Sample(d0 - 1f), r.Sample(d1 + 1f), r.End);
        }
        else a.Mark(r);
        return a;
    }

    /// <summary>
    /// Stairs: runs of steps (length, rise) with flat runs where the rise is 0. Step tops sit within
    /// an eighth of a unit of the straight line between markers, which the runner follows.
    /// </summary>
    private static PieceArt Stairs(string name, (float length, float rise)[] runs, int preload)
    {
        var a = New(name, preload);
        var r = new Route();
        var ends = new List<Frame> { r.Start };
        foreach (var (len, rise) in runs)
        {
            // Aims at a segment for every 4 units. A run of 2 or less would round to none, hence
            // the minimum of 1. The frame saved after each run makes ends one longer than runs, so
            // run k lies between ends[k] and ends[k + 1].
            r.Straight(len, Math.Max(1, (int)MathF.Round(len / 4f)), rise);
            ends.Add(r.End);
        }
        var stone = Color.Hex("#cfc6b4");
        var riser = Color.Hex("#a0988a");
        float s0 = 0f;
        for (int k = 0; k < runs.Length; k++)
        {
            var (len, rise) = runs[k];
            var from = ends[k]; var to = ends[k + 1];
            if (rise <= 0f)
            {
                L.Floor(a, new[] { from, to });
                L.Surface(a, r, s0, s0 + len);
            }
            else
            {
                // Steps are about 0.25 high: a rise of 4 over 12 gives 16 steps, each 0.25 high
                // and 0.75 deep. A positive rise has to round to at least one step, since both
                // divisions depend on it.
                int steps = (int)MathF.Round(rise / 0.25f);
                float run = len / steps, step = rise / steps;
                for (int i = 0; i < steps; i++)
                {
                    // The top is level with the slope at the middle of the tread, so the slope is
                    // half a step below it at the front and half a step above it at the back. The
                    // first step of that flight has its top at 0.125 and its centre at z = 0.375.
                    float y = from.Position.Y + (i + 0.5f) * step;
                    float z = from.Position.Z + (i + 0.5f) * run;
                    float bottom = from.Position.Y + i * step - 1.6f;
                    a.Mesh.AddBox(new Vector3(0, (y + bottom) * 0.5f, z), new Vector3(4.4f, y - bottom, run), riser, stone, riser);
                }
                // Low walls either side of the flight.
                foreach (float x in new[] { -2.45f, 2.45f })
                {
                    // Four points make three faces, outer, top and inner or the reverse, with a
                    // colour for each; the underside is left open. The inner face is at 2.28, just
                    // outside the treads, which end at 2.2.
                    var wall = new[] { new Vector2(x - 0.17f, -1.6f), new Vector2(x - 0.17f, 0.55f), new Vector2(x + 0.17f, 0.55f), new Vector2(x + 0.17f, -1.6f) };
                    Extrude(a.Mesh, new[] { from, to }, wall, new[] { P.KerbSide, P.Kerb, P.KerbSide }, false);
                    Cap(a.Mesh, to, wall, P.KerbSide, true);
                    Cap(a.Mesh, from, wall, P.KerbSide, false);
                }
            }
            // Distance along the route is measured on the slope, not on the ground. A flight 4.5
            // long and 1.5 high adds 4.74, so the flat run after it starts its surface at 4.74
            // although its z is 4.5.
            s0 += Vector3.Distance(from.Position, to.Position);
        }
        Valley(a, r.Frames);
        L.Scenery(a, r, new[] { r }, 0.7f);
        a.Mark(r);
        return a;
    }

    /// <summary>
    /// A zipline across a gorge: the runner grabs the cable at the first tower, rides down it and
    /// lets go on the far platform, <paramref name="drop"/> lower. Fourteen markers give the
    /// sampled path the 34+ segments the ride's events are counted in.
    /// </summary>
    private static PieceArt Zipline(string name, float drop)
    {
        var a = New(name, 1);
        const float length = 52f, startPad = 6f, endPad = 42f;
        // Height of the runner's path: level to z = 4, level again from 44, and between them an
        // eased descent with a sag of up to 0.6. The sine is 0 at both ends, so the parts meet
        // without a jump. For a drop of 4 the middle, z = 24, is at -2 - 0.6 = -2.6.
        float H(float z) => z <= 4f ? 0f : z >= 44f ? -drop : -drop * MathUtil.SmoothStep(0f, 1f, (z - 4f) / 40f) - 0.6f * MathF.Sin(MathF.PI * (z - 4f) / 40f);
        var r = new Route();
        // Counts from 1 because a new Route already holds its start frame; the 13 added here make
        // 14, the last at z = 52, the piece's full length.
        for (int i = 1; i <= 13; i++)
        {
            float z = i * 4f;
            r.Frames.Add(new Frame(new Vector3(0, H(z), z), 0f));
        }
        a.Mark(r);

        // Launch and landing platforms; the gorge between.
        var start = new Route().Straight(startPad);
        L.Floor(a, start.Frames, capEnd: true);
        L.Surface(a, start);
        // The pads have routes of their own because the marked path hangs in the air between them.
        // This one starts at z = 42, already lowered by drop, and is 10 long.
        var land = new Route(new Frame(new Vector3(0, -drop, endPad), 0f)).Straight(length - endPad);
        L.Floor(a, land.Frames, capStart: true);
        L.Surface(a, land);

        // The gorge: valley at the ends, a deep river between cliffs.
        Valley(a, new[] { Frame.Origin, new Frame(new Vector3(0, 0, startPad), 0f) });
        Valley(a, new[] { new Frame(new Vector3(0, -drop, endPad), 0f), new Frame(new Vector3(0, -drop, length), 0f) });
        var deep = -9f;
        // Six points across the gorge give five bands, so colors must hold five entries in the
        // same order. Heights are relative to the frames in gf, which carry the whole section down
        // by drop from one end to the other.
        var gorge = new Vector2[] { new(-28f, 5f), new(-14f, PieceArt.GroundY), new(-6f, deep), new(6f, deep), new(14f, PieceArt.GroundY), new(28f, 5f) };
        var colors = new[] { P.Bank, P.RockDark, P.Water, P.RockDark, P.Bank };
        var gf = new[] { new Frame(new Vector3(0, 0, 6f), 0f), new Frame(new Vector3(0, -drop * 0.5f, 24f), 0f), new Frame(new Vector3(0, -drop, 42f), 0f) };
        Extrude(a.Mesh, gf, gorge, colors, false);
        // Cliff faces where the valley floor drops into the gorge.
        a.Mesh.AddQuad(new Vector3(-14f, PieceArt.GroundY, 6f), new Vector3(-6f, deep, 6f), new Vector3(6f, deep, 6f), new Vector3(14f, PieceArt.GroundY, 6f), P.RockDark);
        // Its points run the opposite way across from those of the face at z = 6, because the two
        // cliffs look towards each other.
        a.Mesh.AddQuad(new Vector3(14f, -drop + PieceArt.GroundY, 42f), new Vector3(6f, -drop + deep, 42f), new Vector3(-6f, -drop + deep, 42f), new Vector3(-14f, -drop + PieceArt.GroundY, 42f), P.RockDark);

        // Towers and the cable, 2.3 above the runner's path.
        var timber = Color.Hex("#6d4a2b");
        foreach (var (z, y) in new[] { (2.5f, 0f), (46f, -drop) })
        {
            foreach (float x in new[] { -2.9f, 2.9f })
                BoxAt(a, Frame.Origin, new Vector3(x, y + 1.2f, z), new Vector3(0.35f, 5.8f, 0.35f), timber);
            BoxAt(a, Frame.Origin, new Vector3(0, y + 3.9f, z), new Vector3(6.2f, 0.35f, 0.35f), timber);
            BoxAt(a, Frame.Origin, new Vector3(0, y + 4.25f, z), new Vector3(1.2f, 0.35f, 0.5f), HazardYellow);
        }
        // Both ends hang 3.7 above their platform, right under the crossbeam, whose lower face is
        // at 3.725. Move a tower and these points must move with it.
        var cableFrom = new Vector3(0, 3.7f, 2.5f);
        var cableTo = new Vector3(0, -drop + 3.7f, 46f);
        for (int i = 0; i < 8; i++)
        {
            float t0 = i / 8f, t1 = (i + 1) / 8f;
            var p0 = Vector3.Lerp(cableFrom, cableTo, t0) - new Vector3(0, 0.6f * MathF.Sin(MathF.PI * t0), 0);
            var p1 = Vector3.Lerp(cableFrom, cableTo, t1) - new Vector3(0, 0.6f * MathF.Sin(MathF.PI * t1), 0);
            var mid = (p0 + p1) * 0.5f;
            var dir = Vector3.Normalize(p1 - p0);
            // The cylinder is made 1 long along Y, then stretched to the segment's length, turned
            // and moved, in that order; stretching after the turn would skew it. The Pop below has
            // to match this Push, or later shapes would be placed by this matrix too.
            a.Mesh.Push(Matrix4x4.CreateScale(1f, Vector3.Distance(p0, p1), 1f) * Matrix4x4.CreateFromQuaternion(FromTo(Vector3.UnitY, dir)) * Matrix4x4.CreateTranslation(mid));
            a.Mesh.AddCylinder(Vector3.Zero, 0.06f, 1f, 4, HazardBlack, false);
            a.Mesh.Pop();
        }
        // A handle hanging where the runner grabs on.
        BoxAt(a, Frame.Origin, new Vector3(0, 3.05f, 3.4f), new Vector3(0.7f, 0.12f, 0.12f), FenceRed);
        BoxAt(a, Frame.Origin, new Vector3(0, 3.35f, 3.4f), new Vector3(0.08f, 0.6f, 0.08f), HazardBlack);
        L.Scenery(a, start, new[] { start, land }, 0.6f);
        L.Scenery(a, land, new[] { start, land }, 0.6f);
        return a;
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        float d = Vector3.Dot(from, to);
        // For parallel directions the cross product is nearly zero and can't be normalised. The
        // same direction needs no turn; the opposite one gets a half turn about X, which is right
        // only if from is square to X, as UnitY is. Both inputs must have length 1.
        if (axis.LengthSquared() < 1e-10f) return d > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        // Rounding can push the dot product slightly past 1, where Acos would give NaN, so it is
        // clamped first.
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(d, -1f, 1f)));
    }

    private static PieceArt Ledge(string name, bool right, float[] edges)
    {
        var a = New(name);
        // The edges describe a left ledge, and a right one is the same floor flipped, so Mirror
        // comes before the layout. The 4 passed below is the spacing that the edge tables are
        // written for.
        if (right) a.Mirror();
        Layouts.Ledge(a, L, edges, 4f);
        return a;
    }
}
