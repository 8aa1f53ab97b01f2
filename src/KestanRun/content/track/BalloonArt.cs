using System.Numerics;
using KestanRun.Engine;
using KestanRun.Track;
using static KestanRun.Content.Track.TrackArtKit;

namespace KestanRun.Content.Track;

/// <summary>The balloon ride: pastel platforms and islands floating among clouds, the ground far away.</summary>
internal static class BalloonArt
{
    public static readonly Palette Palette = new()
    {
        Name = "balloon",
        Path = Color.Hex("#f2e2c4"),
        PathJoint = Color.Hex("#d8c29c"),
        Kerb = Color.Hex("#f4b6cf"),
        KerbSide = Color.Hex("#d99ab5"),
        Side = Color.Hex("#c9b6e8"),
        Under = Color.Hex("#a895cc"),
        Ground = Color.Hex("#a7dc97"),
        Bank = Color.Hex("#8fc983"),
        Water = Color.Hex("#9fc7ea"),
        Bark = Color.Hex("#b98d68"),
        Leaves = Color.Hex("#a6e3c6"),
        LeavesDark = Color.Hex("#86cfae"),
        Rock = Color.Hex("#cdbfb2"),
        RockDark = Color.Hex("#ae9f92"),
        Accent = Color.Hex("#ffd27a"),
    };

    private static readonly Color Cloud = Color.Hex("#fbfbff");
    private static readonly Color CloudShade = Color.Hex("#f1f3fb");
    private static readonly Color[] Pastels = { Color.Hex("#f7c1d6"), Color.Hex("#bfe8d5"), Color.Hex("#d2c3f2"), Color.Hex("#ffe3a6") };

    public static IEnumerable<(string name, Func<PieceArt> build)> Pieces()
    {
        yield return ("vell_bc_entrance_a", Entrance);
        yield return ("vell_bc_exit_a", Exit);
        // Rows of pillars and hanging rocks across the flight line, laid out afresh each time a piece is laid.
        yield return ("vell_bc_balloon_straight_a", () => Sky("vell_bc_balloon_straight_a", 24f, 7f, 17f));
        yield return ("vell_bc_balloon_straight_short_a", () => WithSitter(Sky("vell_bc_balloon_straight_short_a", 12f, 7f)));
    }

    /// <summary>How far below the flight line a sinking basket comes down onto the ground track.</summary>
    public const float FallDrop = 3f;

    /// <summary>The route a failing balloon sinks along: straight ahead, down onto the fall piece.</summary>
    private static void FallRoute(PieceArt a, float length)
    {
        a.RightRoute.Add(Frame.Origin);
        a.RightRoute.Add(new Frame(new Vector3(0, -FallDrop * 0.25f, length * 0.5f), 0f));
        a.RightRoute.Add(new Frame(new Vector3(0, -FallDrop, length), 0f));
    }

    /// <summary>A puff of cloud: two flat cones back to back, lit on top and shaded under.</summary>
    private static void Puff(PieceArt a, Vector3 c, float r)
    {
        a.Mesh.AddCylinder(c + new Vector3(0, r * 0.3f, 0), r, 0f, r * 0.6f, 7, Cloud, null);
        a.Mesh.AddCylinder(c - new Vector3(0, r * 0.15f, 0), 0f, r, r * 0.3f, 7, CloudShade, null);
    }

    private static void CloudAt(PieceArt a, Vector3 c, float r)
    {
        Puff(a, c, r);
        Puff(a, c + new Vector3(r * 0.8f, -r * 0.1f, r * 0.2f), r * 0.7f);
        Puff(a, c + new Vector3(-r * 0.7f, -r * 0.15f, -r * 0.3f), r * 0.6f);
    }

    /// <summary>A floating island: a rock cone under a grass cap, a pastel tree on top.</summary>
    private static void Island(PieceArt a, Vector3 top, float r, bool tree)
    {
        a.Mesh.AddCylinder(top - new Vector3(0, r * 0.8f, 0), 0f, r, r * 1.6f, 6, Palette.Rock, Palette.Ground);
        if (tree) RoundTree(a, top, r * 1.4f, Pastels[a.Rng.Next(Pastels.Length)]);
    }

    /// <summary>
    /// An island off to the right past where the basket can steer, a monkey sitting on its near rim with
    /// its legs over the edge, watching the balloons go by.
    /// </summary>
    private static PieceArt WithSitter(PieceArt a)
    {
        const float r = 2.2f;
        var top = new Vector3(KestanRun.Runner.RunnerBalloon.BalloonMaxOffset + 7.5f, -0.6f, 5f);
        Island(a, top, r, tree: false);
        PropMonkeyArt.Add(a, top + new Vector3(-r + 0.35f, 0f, 0f), -90f);
        return a;
    }

    /// <summary>A round pastel platform with a cloud under it, below the flight line.</summary>
    private static void Platform(PieceArt a, Vector3 top, float r, Color c)
    {
        a.Mesh.AddCylinder(top - new Vector3(0, 0.25f, 0), r, r, 0.5f, 8, Palette.Side, c);
        // Low enough that the puff's crown stays under the platform.
        Puff(a, top - new Vector3(0, 0.55f + 0.66f * r, 0), r * 1.1f);
    }

    /// <summary>Open sky: platforms under the flight line, islands and clouds either side.</summary>
    private static void SkyScenery(PieceArt a, Route r, float from, float cloudsEvery = 7f)
    {
        float len = r.Length;
        int i = 0;
        for (float s = from + 3f; s < len - 1f; s += cloudsEvery + 1f, i++)
            Platform(a, r.Sample(s).At(a.Range(-0.6f, 0.6f), -3.2f), a.Range(2f, 2.6f), Pastels[i % Pastels.Length]);
        for (float s = from + 2f; s < len; s += cloudsEvery)
        {
            var f = r.Sample(s);
            float side = a.Rng.Next(2) == 0 ? -1f : 1f;
            CloudAt(a, f.At(side * a.Range(6f, 14f), a.Range(-7f, -3f)), a.Range(2f, 3.2f));
            if (a.Rng.Next(2) == 0) Island(a, f.At(-side * a.Range(9f, 17f), a.Range(-4f, 1.5f)), a.Range(1.8f, 2.8f), true);
            else CloudAt(a, f.At(-side * a.Range(16f, 26f), a.Range(4f, 7f)), a.Range(2.2f, 3.4f));
        }
    }

    private static PieceArt Sky(string name, float length, params float[] rows)
    {
        var a = new PieceArt(name, Palette);
        var r = new Route().Straight(length, 2);
        // Clouds and platforms a little sparser where there are two rows of hazards, so the piece keeps its triangle budget.
        SkyScenery(a, r, 0f, rows.Length > 1 ? 11f : 7f);
        BalloonHazardArt.Add(a, length, rows);
        a.Mark(r);
        FallRoute(a, length);
        return a;
    }

    /// <summary>Boarding and landing: a wall across the whole width of the ride, so the basket meets it wherever it flies.</summary>
    private static void BalloonGate(PieceArt a, float z) =>
        a.Box("col_balloonentrance", TrackLayers.BalloonEntrance, ColliderTags.Untagged, Frame.Origin, new Vector3(0f, 1f, z), new Vector3(16f, 4f, 0.6f));

    /// <summary>The meadow ends at a cliff; a pastel deck runs out over the edge where the balloon waits.</summary>
    private static PieceArt Entrance()
    {
        var a = new PieceArt("vell_bc_entrance_a", Palette) { Preload = 1 };
        const float length = 24f, edge = 14f, deckEnd = 20f;
        var r = new Route().Straight(length, 3);
        var meadow = MeadowLook.Instance;
        var ground = Slice(r, 0f, edge);
        meadow.Floor(a, ground);
        meadow.Surface(a, r, 0f, edge);
        meadow.Surround(a, ground);
        meadow.Scenery(a, Route.Of(ground), new[] { r }, 0.7f);
        Cliff(a, edge, facingAhead: true);
        Deck(a, r, edge, deckEnd);
        // Another balloon already up, which lifts away as the runner comes; one waits moored at the deck's end
        // for the runner, in the runner's own colours.
        a.Attachments.Add(FarBalloon);
        a.Attachments.Add(ParkedBalloon);
        SkyScenery(a, r, deckEnd);
        // The runner steps into the basket on the deck.
        BalloonGate(a, 17f);
        a.Mark(r);
        return a;
    }

    /// <summary>The ride ends over a landing deck on a grassy cliff, the meadow beyond.</summary>
    private static PieceArt Exit()
    {
        var a = new PieceArt("vell_bc_exit_a", Palette) { Preload = 1 };
        const float length = 24f, deckStart = 6f, edge = 12f;
        var r = new Route().Straight(length, 3);
        var sky = Route.Of(Slice(r, 0f, deckStart));
        SkyScenery(a, sky, 0f);
        Deck(a, r, deckStart, edge);
        var ground = Slice(r, edge, length);
        var meadow = MeadowLook.Instance;
        meadow.Floor(a, ground);
        meadow.Surface(a, r, edge, length);
        meadow.Surround(a, ground);
        meadow.Scenery(a, Route.Of(ground), new[] { r }, 0.7f);
        Cliff(a, edge, facingAhead: false);
        Balloon(a, new Vector3(-6f, 1.2f, 15f), 2.2f, Pastels[3], Pastels[1]);
        // Touch-down over the deck's near edge.
        BalloonGate(a, deckStart + 1f);
        a.Mark(r);
        return a;
    }

    private static void Deck(PieceArt a, Route r, float from, float to)
    {
        Slab(a, Slice(r, from, to), capStart: true, capEnd: true, depth: 0.6f, pal: Palette);
        Joints(a, r, 1f, from, to, color: Palette.PathJoint);
        int k = 0;
        foreach (float x in new[] { -2.7f, 2.7f })
            for (float z = from + 0.5f; z < to; z += 2.8f, k++)
                Post(a, Frame.Origin, x, z, -0.6f, 1.2f, 0.2f, Palette.Bark, Pastels[k % Pastels.Length]);
    }

    /// <summary>Where the valley stops: an earth band under the grass, a rock face, then a point far below.</summary>
    private static void Cliff(PieceArt a, float z, bool facingAhead)
    {
        float g = PieceArt.GroundY, band = g - 2.5f, foot = -14f;
        var mp = MeadowLook.Palette;
        var earth = Color.Hex("#7a5a3c");
        var n = new Vector3(0, 0, facingAhead ? 1f : -1f);
        float back = facingAhead ? -1f : 1f;
        var m = a.Mesh;
        // Earth band following the valley's profile, rock below it.
        QuadFacing(m, new(-ValleyOuter, 5f, z), new(-ValleyInner, g, z), new(-ValleyInner, band, z), new(-ValleyOuter, band, z), n, earth);
        QuadFacing(m, new(-ValleyInner, g, z), new(ValleyInner, g, z), new(ValleyInner, band, z), new(-ValleyInner, band, z), n, earth);
        QuadFacing(m, new(ValleyInner, g, z), new(ValleyOuter, 5f, z), new(ValleyOuter, band, z), new(ValleyInner, band, z), n, earth);
        QuadFacing(m, new(-ValleyOuter, band, z), new(ValleyOuter, band, z), new(ValleyOuter - 6f, foot, z + back * 3f), new(-ValleyOuter + 6f, foot, z + back * 3f), n, mp.RockDark);
        // The island tapers to a point under the haze.
        var tip = new Vector3(0, foot - 14f, z + back * 14f);
        AddFacing(m, new(-ValleyOuter + 6f, foot, z + back * 3f), new(ValleyOuter - 6f, foot, z + back * 3f), tip, n - Vector3.UnitY, mp.Rock);
        for (int i = 0; i < 5; i++)
            Rock(a, new Vector3(-12f + i * 6f, band - 1.2f, z + back * 0.6f), 1.4f, mp.Rock);
    }

    private static void AddFacing(MeshBuilder m, Vector3 p, Vector3 q, Vector3 r, Vector3 normal, Color c)
    {
        if (Vector3.Dot(Vector3.Cross(q - p, r - p), normal) >= 0) m.AddTriangle(p, q, r, c); else m.AddTriangle(p, r, q, c);
    }

    private static Mesh? parkedMesh;

    /// <summary>The balloon the runner boards, moored on the deck where the basket rises: one renderer that stirs and then goes.</summary>
    private static void ParkedBalloon(GameObject root, PieceArt art)
    {
        LazyInitializer.EnsureInitialized(ref parkedMesh, () =>
        {
            var m = new MeshBuilder();
            Balloon(m, Vector3.Zero, KestanRun.Content.BalloonProp.EnvelopeRadius * 1.3f, KestanRun.Content.BalloonProp.Coral, KestanRun.Content.BalloonProp.CreamStripe);
            return m.ToMesh("balloon-parked");
        });
        var go = new GameObject("balloon_entrance", root.Transform);
        var entrance = go.AddComponent<KestanRun.Enemies.BalloonEntrance>();
        var r = new GameObject("balloon_parked", go.Transform).AddComponent<MeshRenderer>();
        r.Mesh = parkedMesh;
        r.Material = art.Pal.Material;
        // Off to the deck's left side, past the gate, where it does not stand in the runner's way.
        r.transform.localPosition = art.Flip(new Frame(new Vector3(-3.6f, 0.35f, 19.5f), 0f)).Position;
        entrance.Balloon = r;
    }

    private static Mesh? farMesh;
    private static AnimationClip? farRise;
    /// <summary>Where the far balloon hangs over the valley beyond the cliff, and how it lifts away.</summary>
    private static readonly Vector3 FarAt = new(-9f, 7f, 26f), FarLift = new(-3f, 9f, 6f);
    public const float FarRiseTime = 6f;

    /// <summary>
    /// A balloon already up over the valley: one renderer, out of the piece's mesh so it can move, lifting
    /// away up and to the side when the runner passes a trigger on the meadow.
    /// </summary>
    private static void FarBalloon(GameObject root, PieceArt art)
    {
        LazyInitializer.EnsureInitialized(ref farMesh, () =>
        {
            var m = new MeshBuilder();
            Balloon(m, Vector3.Zero, 2.2f, Pastels[1], Pastels[3]);
            return m.ToMesh("balloon-far");
        });
        // Eases out: a quick lift off the still air, then a slow drift.
        LazyInitializer.EnsureInitialized(ref farRise, () => new AnimationClip(KestanRun.Enemies.TriggerBalloonAnimation.DefaultClip, FarRiseTime, WrapMode.ClampForever)
            .Key(0f, Lift(0f))
            .Key(FarRiseTime * 0.25f, Lift(0.45f))
            .Key(FarRiseTime * 0.6f, Lift(0.82f))
            .Key(FarRiseTime, Lift(1f)));
        var go = new GameObject("balloon_trigger", root.Transform);
        var prop = go.AddComponent<KestanRun.Enemies.TriggerBalloonAnimation>();
        var r = new GameObject("balloon_far", go.Transform).AddComponent<MeshRenderer>();
        r.Mesh = farMesh;
        r.Material = art.Pal.Material;
        r.transform.localPosition = art.Flip(new Frame(FarAt, 0f)).Position;
        var anim = go.AddComponent<Animation>();
        anim.AddClip(farRise);
        anim.BindBones();
        prop.Anim = anim;
        // Across the meadow, well before the deck: the runner passes it whatever lane it runs in.
        var col = new GameObject("col_balloon_trigger", go.Transform) { Layer = Layers.Define(TrackLayers.Enemies) };
        col.Transform.localPosition = new Vector3(0f, 1.5f, 4f);
        var box = col.AddComponent<BoxCollider>();
        box.Size = new Vector3(7f, 4f, 1f);
        box.IsTrigger = true;
    }

    private static Dictionary<string, BonePose> Lift(float t) =>
        new(StringComparer.Ordinal) { ["balloon_far"] = new BonePose(FarLift * t, MathUtil.FromEuler(new Vector3(0f, 0f, 5f * MathF.Sin(t * MathF.PI)))) };

    /// <summary>A hot-air balloon: a striped envelope, a basket under it.</summary>
    private static void Balloon(PieceArt a, Vector3 basket, float r, Color c1, Color c2) => Balloon(a.Mesh, basket, r, c1, c2);

    internal static void Balloon(MeshBuilder m, Vector3 basket, float r, Color c1, Color c2)
    {
        var c = basket + new Vector3(0, 2.2f + r, 0);
        float[] ys = { -1.05f, -0.45f, 0.35f, 0.9f };
        float[] rs = { 0.35f, 0.9f, 0.95f, 0.5f };
        for (int k = 0; k + 1 < ys.Length; k++)
            m.AddCylinder(c + new Vector3(0, (ys[k] + ys[k + 1]) * 0.5f * r, 0), rs[k] * r, rs[k + 1] * r, (ys[k + 1] - ys[k]) * r, 7, k % 2 == 0 ? c1 : c2, null);
        m.AddCylinder(c + new Vector3(0, ys[^1] * r + 0.15f * r, 0), rs[^1] * r, 0f, 0.3f * r, 7, c1, null);
        m.AddCylinder(basket, 0.5f, 0.6f, 0.7f, 4, Palette.Bark, Palette.Bark);
        // Ropes: two thin two-sided strips from the basket to the envelope's mouth.
        foreach (float x in new[] { -0.35f, 0.35f })
        {
            var lo = basket + new Vector3(x, 0.35f, 0); var hi = c + new Vector3(x * 0.9f, -1.05f * r, 0);
            var w = new Vector3(0, 0, 0.04f);
            m.AddQuad(lo - w, hi - w, hi + w, lo + w, HazardBlack);
            m.AddQuad(lo + w, hi + w, hi - w, lo - w, HazardBlack);
        }
    }
}
