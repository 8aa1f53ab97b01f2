/*
 * Supplies the forest theme in two parts: a look that colours and dresses any route, and a table
 * of named builders for the forest's track pieces. Each builder starts a fresh PieceArt with the
 * forest palette, and most then hand it with the shared look to a Layouts method and add their own
 * props. Obstacle pieces pass a callback that draws the hazard in the given frame at distance z.
 * The gateway skips Layouts, joining a meadow half to a forest half by hand.
 */
using System.Numerics;
using KestanRun.Engine;
using static KestanRun.Content.Track.TrackArtKit;
using KestanRun.Track;

namespace KestanRun.Content.Track;

/// <summary>The deep forest: a mossy path with root kerbs under tall dark pines, ferns and red toadstools.</summary>
internal sealed class ForestLook : Look
{
    /// <summary>
    /// Static initialisers run in textual order, so this instance is made before Palette is set.
    /// That works because Pal reads Palette only when asked; an instance field initialised from
    /// Palette would see it unset.
    /// </summary>
    public static readonly ForestLook Instance = new();

    public static readonly Palette Palette = new()
    {
        Name = "forest",
        Path = Color.Hex("#6e7d43"),
        PathJoint = Color.Hex("#546234"),
        Kerb = Color.Hex("#5e4530"),
        KerbSide = Color.Hex("#3e2d1f"),
        Side = Color.Hex("#4a3928"),
        Under = Color.Hex("#30251b"),
        Ground = Color.Hex("#2d5228"),
        Bank = Color.Hex("#234422"),
        Water = Color.Hex("#0e2d47"),
        Bark = Color.Hex("#4b3220"),
        Leaves = Color.Hex("#1e5a2b"),
        LeavesDark = Color.Hex("#164522"),
        Rock = Color.Hex("#6a7262"),
        RockDark = Color.Hex("#4d5548"),
        Accent = Color.Hex("#c7372a"),
    };

    public override Palette Pal => Palette;

    public override void Surround(PieceArt a, IReadOnlyList<Frame> f) => Valley(a, f, Palette);

    public override void SurroundCorner(PieceArt a, bool t) => MeadowLook.ValleyCorner(a, Palette, t);

    public override void Scenery(PieceArt a, Route along, Route[] lanes, float amount = 1f)
    {
        // Counts scale with route length: a 16-long route at amount 1 gives k = 1, so 5 pines and
        // 3 toadstool tries. A gateway half, 8 long at 0.8, gives k = 0.4, so 2 pines and 1 try.
        float k = along.Length / 16f * amount;
        // Tall pines close to the path make the forest feel shut in; ferns and toadstools at their feet.
        Scatter(a, Palette, along, lanes, (int)MathF.Round(5 * k), (int)MathF.Round(1 * k), (int)MathF.Round(4 * k), 0,
            clear: 3.6f, maxSide: 14f, pines: true, treeMin: 8f, treeMax: 12f);
        // These are tries, not a promised number: a spot too near a lane is dropped without
        // another draw.
        for (int i = 0; i < (int)MathF.Round(3 * k); i++)
        {
            var f = along.Sample(a.Range(1f, along.Length - 1f));
            float side = (a.Rng.Next(2) == 0 ? -1 : 1) * a.Range(3.2f, 6.5f);
            var p = f.At(side, PieceArt.GroundY);
            // Tests all lanes, not just the route being dressed, since a spot beside one stretch
            // may lie on another. Beside a straight lane the smallest offset, 3.2, already passes
            // the 3.1 limit, so the test matters where routes bend or branch.
            if (Clear(lanes, p, 3.1f)) Toadstool(a, p, a.Range(0.5f, 0.9f));
        }
    }

    /// <summary>
    /// True when no lane comes closer than d; a distance of exactly d passes, and so does an empty
    /// lane list.
    /// </summary>
    private static bool Clear(Route[] lanes, Vector3 p, float d)
    {
        foreach (var l in lanes) if (l.DistanceTo(p) < d) return false;
        return true;
    }

    /// <summary>A red-capped toadstool: the forest's bright spot of colour.</summary>
    public static void Toadstool(PieceArt a, Vector3 p, float h)
    {
        // Cylinders are placed by their centre, so the stem runs from 0 to 0.7h and the cap from
        // 0.6h to h. The overlap hides the stem's top inside the cap, and h is the full height.
        a.Mesh.AddCylinder(p + new Vector3(0, h * 0.35f, 0), h * 0.12f, h * 0.7f, 5, Color.Hex("#efe8d6"), false);
        a.Mesh.AddCylinder(p + new Vector3(0, h * 0.8f, 0), h * 0.45f, 0f, h * 0.4f, 6, Palette.Accent, Color.Hex("#efe8d6"));
    }
}

/// <summary>The forest pieces of the main set (environment 1).</summary>
internal static class ForestArt
{
    private static Look L => ForestLook.Instance;
    private static Palette P => ForestLook.Palette;
    private static readonly Color Birch = Color.Hex("#ebe6da");

    /// <summary>
    /// Yields builders, not finished pieces: nothing is built until a Func is called, and each call
    /// makes a new PieceArt. The name is written again inside each builder, so rename both
    /// together.
    /// </summary>
    public static IEnumerable<(string name, Func<PieceArt> build)> Pieces()
    {
        yield return ("forest_entrance_a", () => Gateway("forest_entrance_a", into: true));
        yield return ("forest_exit_a", () => Gateway("forest_exit_a", into: false));
        yield return ("forest_straight_a", () => Straight("forest_straight_a", 16f, null));
        yield return ("forest_straight_b", () => Straight("forest_straight_b", 12f, null));
        yield return ("forest_hill_a", () => Straight("forest_hill_a", 20f, t => 1.6f * VavavArt.Bump(t)));
        yield return ("forest_turn_left_a", () => Turn("forest_turn_left_a", false));
        yield return ("forest_turn_right_a", () => Turn("forest_turn_right_a", true));
        yield return ("forest_junction_a", () => Junction("forest_junction_a", stones: false));
        yield return ("forest_junction_b", () => Junction("forest_junction_b", stones: true));
        yield return ("forest_slide_under_a", SlideUnder);
        yield return ("forest_jump_over_a", JumpOver);
        yield return ("forest_river_a", River);
        yield return ("forest_stumble_a", () => Stumble("forest_stumble_a", branches: false));
        yield return ("forest_stumble_b", () => Stumble("forest_stumble_b", branches: true));
    }

    private static PieceArt New(string name, int preload = 2) => new(name, P) { Preload = preload };

    /// <summary>Copies of a plain straight kept ready: the forest runs long stretches of its three straights.</summary>
    private const int StraightPreload = 8;

    private static PieceArt Straight(string name, float length, Func<float, float>? height)
    {
        // The hill comes through here too, so it gets the larger preload like the flat straights.
        var a = New(name, StraightPreload);
        if (height == null) Layouts.Straight(a, L, length, 2);
        else Layouts.Straight(a, L, length, 8, height);
        return a;
    }

    private static PieceArt Turn(string name, bool right)
    {
        var a = New(name);
        // Layouts.Turn is told no direction, so this call alone separates the right turn from the
        // left. Keep it ahead of the layout and props, which are written once for both.
        if (right) a.Mirror();
        Layouts.Turn(a, L);
        VavavArt.CornerSign(a, new Frame(new Vector3(0, 0, 13.2f), 0f), both: false, board: Color.Hex("#b8862b"), post: P.Bark);
        // Old trunks beyond the corner: a wall of bark where the path does not go.
        foreach (float x in new[] { -3.8f, 3.6f })
            Pine(a, new Vector3(x, PieceArt.GroundY, 15.5f), 13f, P.LeavesDark);
        return a;
    }

    private static PieceArt Junction(string name, bool stones)
    {
        var a = New(name);
        Layouts.Junction(a, L);
        VavavArt.CornerSign(a, new Frame(new Vector3(0, 0, 13.2f), 0f), both: true, board: Color.Hex("#b8862b"), post: P.Bark);
        if (stones)
        {
            // A ring of standing stones where the paths part.
            for (int i = 0; i < 5; i++)
            {
                // Angles run from 27 to 153 degrees in steps of 31.5, an open arc bowed away from
                // the runner: the end stones stand near x = ±5.3, z = 18.6 and the middle one at x
                // = 0, z = 20.
                float ang = MathF.PI * (0.15f + 0.175f * i);
                var p = new Vector3(MathF.Cos(ang) * 6f, PieceArt.GroundY, 17.5f + MathF.Sin(ang) * 2.5f);
                // The centre stays at 1.6 while the height alternates between 3.2 and 4, so the
                // taller stones sink 0.4 into the ground and rise only 0.4 above the others.
                BoxAt(a, new Frame(p, i * 17f), new Vector3(0, 1.6f, 0), new Vector3(0.9f, 3.2f + (i % 2) * 0.8f, 0.6f), P.Rock, P.RockDark);
            }
        }
        else Pine(a, new Vector3(0, PieceArt.GroundY, 17f), 14f, P.Leaves);
        return a;
    }

    private static PieceArt SlideUnder()
    {
        var a = New("forest_slide_under_a");
        // A hazard bar under a mat of fallen branches, strung between two trunks.
        Layouts.Obstacle(a, L, 16f, (f, z) =>
        {
            // The collider tag goes to the gate; the branches below add mesh only.
            SlideGate(a, f, z, P.LeavesDark, P.Bark, ColliderTags.ImpactTree);
            for (int i = 0; i < 4; i++)
            {
                float x = -2f + i * 1.35f;
                // Leans alternate by 0.5 radians so the branches cross, reaching down to about
                // 1.38. Each Push needs its Pop, or the transform would carry into whatever is
                // drawn next.
                a.Mesh.Push(Matrix4x4.CreateRotationZ(0.5f * (i % 2 == 0 ? 1 : -1)) * Matrix4x4.CreateTranslation(new Vector3(x, 2.3f, z - 0.12f)) * f.Matrix);
                a.Mesh.AddBox(Vector3.Zero, new Vector3(0.16f, 2f, 0.12f), P.Bark);
                a.Mesh.Pop();
            }
        });
        return a;
    }

    private static PieceArt JumpOver()
    {
        var a = New("forest_jump_over_a");
        // A pale birch log across the path, top at 0.8: it stands out from the dark moss.
        Layouts.Obstacle(a, L, 16f, (f, z) =>
        {
            // Cylinders stand along Y, so a quarter turn about Z lays the log across the path.
            // With centre 0.42 and radius 0.38 its top is at 0.8.
            a.Mesh.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(new Vector3(0f, 0.42f, z)) * f.Matrix);
            a.Mesh.AddCylinder(Vector3.Zero, 0.38f, 5.4f, 7, Birch, true);
            // The bands are slightly wider than the log (0.395 against 0.38) so they show outside
            // its bark instead of lying in the same surface.
            for (int i = 0; i < 5; i++)
                a.Mesh.AddCylinder(new Vector3(0, -2.1f + i * 1.05f, 0), 0.395f, 0.22f, 7, HazardBlack, false);
            a.Mesh.Pop();
            Rock(a, f.At(-2.9f, 0f, z + 0.3f), 0.45f, P.RockDark);
            ForestLook.Toadstool(a, f.At(2.8f, 0f, z - 0.4f), 0.6f);
            // The mesh above only draws. Keep the 0.8 here in step with the log's top if its
            // radius or centre changes.
            a.Kill(ColliderTags.ImpactFence, f, z, 0f, 0.8f, 0.8f);
        });
        return a;
    }

    private static PieceArt River()
    {
        var a = New("forest_river_a");
        // The stream runs from 6 to 10; the stones below stand 0.4 outside it, left ones on the
        // near bank and right ones on the far.
        Layouts.Gap(a, L, 16f, 6f, 10f);
        // Mossy stones on the banks of the stream.
        foreach (float x in new[] { -5f, -3.4f, 3.5f, 5.5f })
            Rock(a, new Vector3(x, PieceArt.GroundY, x < 0 ? 5.6f : 10.4f), 0.6f);
        return a;
    }

    private static PieceArt Stumble(string name, bool branches)
    {
        var a = New(name);
        Layouts.Obstacle(a, L, 16f, (f, z) =>
        {
            if (!branches) Roots(a, f, z, Color.Hex("#5b3d24"));
            else
            {
                // Snapped branches and stones strewn across, none taller than 0.35.
                for (int i = 0; i < 5; i++)
                {
                    // Order matters: the branch is laid flat first, then swung about Y. Swung
                    // while still upright, it would only spin on its own axis.
                    a.Mesh.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateRotationY(a.Range(-0.6f, 0.6f)) * Matrix4x4.CreateTranslation(new Vector3(-1.6f + i * 0.8f, 0.1f, z + a.Range(-0.3f, 0.3f))) * f.Matrix);
                    a.Mesh.AddCylinder(Vector3.Zero, 0.08f, a.Range(1f, 1.6f), 5, Color.Hex("#6a4a2e"), false);
                    a.Mesh.Pop();
                }
                for (int i = 0; i < 4; i++)
                    Rock(a, f.At(-1.5f + i, 0f, z + a.Range(-0.35f, 0.35f)), a.Range(0.18f, 0.26f), Color.Hex("#75614a"));
                // Called once for the whole strewn patch, outside both loops, because the branches
                // are plain mesh.
                a.Stumble(f, z);
            }
        });
        return a;
    }

    /// <summary>Into or out of the forest: two giant trunks whose crowns meet over the path.</summary>
    private static PieceArt Gateway(string name, bool into)
    {
        var a = New(name, 1);
        const float length = 16f, gate = 8f;
        var r = new Route().Straight(length, 2);
        // The same steps serve both directions; only which look takes the first half changes.
        Look before = into ? MeadowLook.Instance : L, after = into ? L : MeadowLook.Instance;
        var r0 = Slice(r, 0f, gate); var r1 = Slice(r, gate, length);
        before.Floor(a, r0); after.Floor(a, r1);
        before.Surface(a, r, 0f, gate); after.Surface(a, r, gate, length);
        before.Surround(a, r0); after.Surround(a, r1);
        // Each half scatters along its own slice but keeps clear of the whole route, so props near
        // the seam stay off the other half's path.
        before.Scenery(a, Route.Of(r0), new[] { r }, 0.8f);
        after.Scenery(a, Route.Of(r1), new[] { r }, 0.8f);
        foreach (float x in new[] { -3.9f, 3.9f })
        {
            var b = new Vector3(x, PieceArt.GroundY, gate);
            a.Mesh.AddCylinder(b + new Vector3(0, 5.5f, 0), 0.75f, 0.5f, 11f, 7, P.Bark, null);
            a.Mesh.AddCylinder(b + new Vector3(0, 0.3f, 0), 1.3f, 0.75f, 0.6f, 7, P.Bark, null);
        }
        // The joined crowns: a low, wide canopy well above the camera.
        var canopy = new Vector3(0, 8.6f, gate);
        // The underside sits at 7.8. This part widens up to 9.4 and the cone above starts at 8.9,
        // so the two overlap and leave no gap.
        a.Mesh.AddCylinder(canopy, 4.2f, 6.5f, 1.6f, 8, P.LeavesDark, P.Leaves);
        a.Mesh.AddCylinder(canopy + new Vector3(0, 1.6f, 0), 6.5f, 0f, 2.6f, 8, P.Leaves, null);
        // This builder made its own route, so it must hand it to the piece itself.
        a.Mark(r);
        return a;
    }
}
