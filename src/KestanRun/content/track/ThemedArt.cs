using System.Numerics;
using KestanRun.Engine;
using KestanRun.Track;
using KestanRun.Track.Catalog;
using static KestanRun.Content.Track.TrackArtKit;

namespace KestanRun.Content.Track;

/// <summary>How an area of a themed set is dressed: which surround it has and which props stand beside the lanes.</summary>
internal enum AreaStyle { Cliffs, Woods, CliffPath, Graves, DarkWoods, Ruins, Fields, Farms, Groves, Ramparts, Catacombs, Narrows }

/// <summary>One area of a themed set: a palette, a surround and its own props, on the shared layouts.</summary>
internal sealed class ThemedLook : Look
{
    public Palette P { get; }
    public AreaStyle Style { get; }
    private readonly Color board;

    public ThemedLook(AreaStyle style, Palette pal, Color board) { Style = style; P = pal; this.board = board; }

    public override Palette Pal => P;
    public override Color Board => board;

    public override void Surround(PieceArt a, IReadOnlyList<Frame> f)
    {
        switch (Style)
        {
            // Cliff paths hang on a wall: rock rises on the left, the right drops away into haze.
            case AreaStyle.CliffPath: Valley(a, f, P, ridge: 11f, rightBank: false); break;
            // The narrows are a causeway over nothing: no banks at all.
            case AreaStyle.Narrows: break;
            case AreaStyle.Cliffs: Valley(a, f, P, ridge: 9f); break;
            case AreaStyle.Catacombs: Valley(a, f, P, ridge: 7f); break;
            case AreaStyle.Ramparts: Valley(a, f, P, ridge: 1.2f); break;
            case AreaStyle.Fields or AreaStyle.Farms: Valley(a, f, P, ridge: 2f); break;
            default: Valley(a, f, P); break;
        }
    }

    public override void SurroundCorner(PieceArt a, bool t) => MeadowLook.ValleyCorner(a, P, t);

    public override void Hole(PieceArt a, Frame f, float z0, float z1)
    {
        // Underground and high up a hole is a dark drop, not water.
        if (Style is AreaStyle.Catacombs or AreaStyle.Narrows or AreaStyle.CliffPath or AreaStyle.Cliffs or AreaStyle.Ramparts)
            WaterSheet(a, f, -20f, 20f, z0, z1, P.Water, PieceArt.GroundY - 4f);
        else base.Hole(a, f, z0, z1);
    }

    public override void Scenery(PieceArt a, Route along, Route[] lanes, float amount = 1f)
    {
        float k = along.Length / 16f * amount;
        int N(float n) => (int)MathF.Round(n * k);
        switch (Style)
        {
            case AreaStyle.Cliffs:
                Scatter(a, P, along, lanes, N(1), N(3), N(2), 0, pines: true, treeMin: 5f, treeMax: 8f);
                Props(a, along, lanes, N(3), 3.4f, 7f, p => Crystal(a, p, a.Range(1.2f, 2.4f), P.Accent));
                break;
            case AreaStyle.Woods:
                Scatter(a, P, along, lanes, N(5), N(1), N(3), N(2), flowerColors: new[] { P.Accent }, treeMin: 5f, treeMax: 9f);
                Props(a, along, lanes, N(2), 3.2f, 6f, p => Crystal(a, p, a.Range(0.6f, 1.1f), P.Accent));
                break;
            case AreaStyle.CliffPath:
                Props(a, along, lanes, N(4), -6.5f, -3.3f, p => Crystal(a, p, a.Range(1f, 2.2f), P.Accent));
                break;
            case AreaStyle.Graves:
                Scatter(a, P, along, lanes, 0, N(1), N(2), 0);
                Props(a, along, lanes, N(5), 3.3f, 8f, p => Tombstone(a, p));
                Props(a, along, lanes, N(1), 5f, 10f, p => DeadTree(a, p, a.Range(4f, 6.5f)));
                break;
            case AreaStyle.DarkWoods:
                Scatter(a, P, along, lanes, N(6), N(1), N(2), 0, clear: 3.6f, maxSide: 13f, pines: true, treeMin: 9f, treeMax: 13f);
                Props(a, along, lanes, N(1), 3.5f, 7f, p => DeadTree(a, p, a.Range(3f, 5f)));
                break;
            case AreaStyle.Ruins:
                Props(a, along, lanes, N(4), 3.4f, 8f, p => Column(a, p, a.Range(1.5f, 5f)));
                Scatter(a, P, along, lanes, N(1), N(3), N(2), 0);
                break;
            case AreaStyle.Fields:
                Props(a, along, lanes, N(3), 3.5f, 10f, p => HayBale(a, p));
                Scatter(a, P, along, lanes, N(1), 0, N(6), N(4), flowerColors: new[] { P.Accent, Color.Hex("#f4f0e0") });
                break;
            case AreaStyle.Farms:
                Props(a, along, lanes, N(0.7f), 7f, 12f, p => Barn(a, p));
                Props(a, along, lanes, N(3), 3.2f, 5f, p => FencePost(a, p));
                Scatter(a, P, along, lanes, N(1), 0, N(3), 0);
                break;
            case AreaStyle.Groves:
                Scatter(a, P, along, lanes, N(5), 0, N(3), N(3), flowerColors: new[] { P.Accent }, treeMin: 4f, treeMax: 6f);
                break;
            case AreaStyle.Ramparts:
                Merlons(a, along, lanes);
                Props(a, along, lanes, N(1), 3.4f, 4f, p => Banner(a, p));
                break;
            case AreaStyle.Catacombs:
                Props(a, along, lanes, N(3), 3.3f, 4.5f, p => Torch(a, p));
                Props(a, along, lanes, N(3), 3.4f, 6f, p => Rock(a, p, a.Range(0.3f, 0.6f), P.Kerb));
                break;
            case AreaStyle.Narrows:
                Props(a, along, lanes, N(1.5f), 2.6f, 2.9f, p => Pillar(a, p));
                break;
        }
    }

    /// <summary>Puts <paramref name="count"/> props at random sides between two distances from the path, never on a lane.</summary>
    private static void Props(PieceArt a, Route along, Route[] lanes, int count, float minSide, float maxSide, Action<Vector3> place)
    {
        for (int i = 0; i < count; i++)
        {
            var f = along.Sample(a.Range(0.8f, along.Length - 0.8f));
            // A negative range keeps props to the left only (the wall side of a cliff path).
            float side = minSide < 0 ? a.Range(minSide, maxSide) : (a.Rng.Next(2) == 0 ? -1 : 1) * a.Range(minSide, maxSide);
            var p = f.At(side, PieceArt.GroundY);
            bool clear = true;
            foreach (var l in lanes) if (l.DistanceTo(p) < MathF.Min(MathF.Abs(minSide), 3.1f)) { clear = false; break; }
            if (clear) place(p);
        }
    }

    private void Crystal(PieceArt a, Vector3 p, float h, Color c) =>
        a.Mesh.AddCylinder(p + new Vector3(0, h * 0.5f, 0), h * 0.22f, 0f, h, 4, c, null);

    private void Tombstone(PieceArt a, Vector3 p)
    {
        float h = a.Range(0.8f, 1.4f);
        BoxAt(a, new Frame(p, a.Range(-12f, 12f)), new Vector3(0, h * 0.5f, 0), new Vector3(0.7f, h, 0.22f), P.Rock, P.RockDark);
    }

    private void DeadTree(PieceArt a, Vector3 p, float h)
    {
        a.Mesh.AddCylinder(p + new Vector3(0, h * 0.5f, 0), 0.25f, 0.08f, h, 5, P.Bark, null);
        BoxAt(a, new Frame(p + new Vector3(0, h * 0.7f, 0), a.Range(0f, 180f)), Vector3.Zero, new Vector3(h * 0.5f, 0.1f, 0.1f), P.Bark);
    }

    private void Column(PieceArt a, Vector3 p, float h)
    {
        a.Mesh.AddCylinder(p + new Vector3(0, h * 0.5f, 0), 0.45f, h, 6, P.Kerb, true);
        BoxAt(a, new Frame(p, 0f), new Vector3(0, 0.15f, 0), new Vector3(1.2f, 0.3f, 1.2f), P.RockDark);
    }

    private void HayBale(PieceArt a, Vector3 p) =>
        a.Mesh.AddCylinder(p + new Vector3(0, 0.5f, 0), 0.75f, 1f, 7, P.Accent, true);

    private void Barn(PieceArt a, Vector3 p)
    {
        var f = new Frame(p, a.Range(-20f, 20f));
        BoxAt(a, f, new Vector3(0, 1.6f, 0), new Vector3(4f, 3.2f, 5f), Color.Hex("#a8322b"), Color.Hex("#7a241f"));
        a.Mesh.AddCylinder(p + new Vector3(0, 4.1f, 0), 3.5f, 0f, 1.8f, 4, Color.Hex("#5b4a3e"), null);
    }

    private void FencePost(PieceArt a, Vector3 p) =>
        BoxAt(a, new Frame(p, 0f), new Vector3(0, 0.6f, 0), new Vector3(0.18f, 1.2f, 0.18f), P.Bark);

    private void Banner(PieceArt a, Vector3 p)
    {
        BoxAt(a, new Frame(p, 0f), new Vector3(0, 2.4f, 0), new Vector3(0.12f, 4.8f, 0.12f), P.RockDark);
        BoxAt(a, new Frame(p, 0f), new Vector3(0, 3.6f, 0.45f), new Vector3(0.06f, 1.8f, 0.9f), P.Accent);
    }

    private void Torch(PieceArt a, Vector3 p)
    {
        BoxAt(a, new Frame(p, 0f), new Vector3(0, 1.2f, 0), new Vector3(0.15f, 2.4f, 0.15f), P.Bark);
        BoxAt(a, new Frame(p, 0f), new Vector3(0, 2.5f, 0), new Vector3(0.35f, 0.35f, 0.35f), Lamp);
    }

    private void Pillar(PieceArt a, Vector3 p) =>
        a.Mesh.AddCylinder(p + new Vector3(0, -3.5f, 0), 0.5f, 8f, 6, P.Side, false);

    /// <summary>Battlements along both edges of the wall walk, a merlon every few metres, clear of other lanes.</summary>
    private void Merlons(PieceArt a, Route along, Route[] lanes)
    {
        for (float s = 1f; s < along.Length - 0.5f; s += 2.6f)
        {
            var f = along.Sample(s);
            foreach (float x in new[] { -3.4f, 3.4f })
            {
                var p = f.At(x, PieceArt.GroundY);
                bool clear = true;
                foreach (var l in lanes) if (l.DistanceTo(p) < 3.1f) { clear = false; break; }
                if (clear) BoxAt(a, new Frame(p, f.Yaw), new Vector3(0, 1.4f, 0), new Vector3(0.8f, 2.8f, 1.1f), P.Side, P.Kerb);
            }
        }
    }
}

/// <summary>
/// The pieces of the four themed sets, made from their catalogs: every variation a row names gets a
/// template, its layout read from the name (turns, junctions, bends, gaps, bars, ledges, slopes) and its
/// ledge side from the rows that use it.
/// </summary>
internal static class ThemedArt
{
    /// <summary>One set: its catalog and the look of each of its three areas.</summary>
    internal sealed record SetLooks(TrackPieceCatalog Catalog, string Format, IReadOnlyDictionary<string, ThemedLook> Areas, string MainArea);

    private static Palette Pal(string name, string path, string kerb, string side, string ground, string bank, string water,
        string bark, string leaves, string rock, string accent) => new()
    {
        Name = name,
        Path = Color.Hex(path), PathJoint = Darker(Color.Hex(path)), Kerb = Color.Hex(kerb), KerbSide = Darker(Color.Hex(kerb)),
        Side = Color.Hex(side), Under = Darker(Color.Hex(side)), Ground = Color.Hex(ground), Bank = Color.Hex(bank),
        Water = Color.Hex(water), Bark = Color.Hex(bark), Leaves = Color.Hex(leaves), LeavesDark = Darker(Color.Hex(leaves)),
        Rock = Color.Hex(rock), RockDark = Darker(Color.Hex(rock)), Accent = Color.Hex(accent),
    };

    private static Color Darker(Color c) => new(c.r * 0.78f, c.g * 0.78f, c.b * 0.78f, c.a);

    private static ThemedLook Area(AreaStyle s, Palette p, string board) => new(s, p, Color.Hex(board));

    // Glimmerfen: pale limestone and lilac cliffs with cyan crystals; teal woods; a ledge path on a sheer wall.
    public static readonly SetLooks Glimmerfen = new(TrackPieceCatalogs.Glimmerfen, TrackResources.GlimmerfenFormat, new Dictionary<string, ThemedLook>
    {
        ["cliffs"] = Area(AreaStyle.Cliffs, Pal("gf-cliffs", "#d8d2c4", "#a9a3b8", "#8c86a0", "#7d9c86", "#8a84a6", "#2a5f86", "#5a4a3c", "#3f8a72", "#b0aac4", "#55e0f0"), "#3a8fb0"),
        ["woods"] = Area(AreaStyle.Woods, Pal("gf-woods", "#9fb07a", "#6f8a5a", "#55664a", "#2f7a5e", "#276650", "#1f4f6f", "#4a3a2e", "#1f8a70", "#7a8a80", "#6ff0ff"), "#3a8fb0"),
        ["narrows"] = Area(AreaStyle.CliffPath, Pal("gf-narrows", "#cfc6b2", "#8f88a0", "#7a7490", "#8a84a6", "#7a7496", "#1c2c44", "#5a4a3c", "#3f8a72", "#a49eb8", "#55e0f0"), "#3a8fb0"),
    }, "cliffs");

    // Voru Dovora: dusk-grey graves on purple earth, near-black pines, mossy ruins.
    public static readonly SetLooks VoruDovora = new(TrackPieceCatalogs.VoruDovora, TrackResources.DarkForestFormat, new Dictionary<string, ThemedLook>
    {
        ["grave"] = Area(AreaStyle.Graves, Pal("df-grave", "#7d7a82", "#5a5660", "#4a4650", "#4a3f52", "#3d3446", "#1c1a2e", "#3a2e2a", "#2e3a30", "#9a98a0", "#b8e04a"), "#6a2a3a"),
        ["forest"] = Area(AreaStyle.DarkWoods, Pal("df-forest", "#5a5040", "#3e3428", "#30281f", "#1e2a1e", "#18221a", "#101822", "#2a201a", "#14301e", "#50564c", "#c02a2a"), "#6a2a3a"),
        ["ruins"] = Area(AreaStyle.Ruins, Pal("df-ruins", "#8a8470", "#6e6a5c", "#5a564a", "#3f4a36", "#34402e", "#1a2430", "#3a2e2a", "#3a5a30", "#a8a290", "#b8e04a"), "#6a2a3a"),
    }, "grave");

    // Quarryline: golden fields under a hot sky, red barns on green farmland, orange-dotted groves.
    public static readonly SetLooks Quarryline = new(TrackPieceCatalogs.Quarryline, TrackResources.QuarrylineFormat, new Dictionary<string, ThemedLook>
    {
        ["fields"] = Area(AreaStyle.Fields, Pal("ql-fields", "#b8874e", "#8a6a3a", "#7a5a34", "#d9b84a", "#c9a43a", "#2f6f9a", "#6a4a2a", "#8aa83a", "#a89a80", "#e8c25a"), "#b04a1e"),
        ["farms"] = Area(AreaStyle.Farms, Pal("ql-farms", "#a87a48", "#7a5a3a", "#6a4a30", "#6aa83a", "#5a9830", "#2f6f9a", "#6a4a2a", "#5a9a3a", "#a89a80", "#e8d070"), "#b04a1e"),
        ["groves"] = Area(AreaStyle.Groves, Pal("ql-groves", "#9a7a50", "#6a5a3a", "#5a4a30", "#4f8a34", "#44782c", "#2f6f9a", "#5a3a22", "#3f8a2a", "#908a78", "#ff8c1a"), "#b04a1e"),
    }, "fields");

    // Spirehold: blue-grey wall walks with crimson banners, torchlit catacombs, pillars over the void.
    public static readonly SetLooks Spirehold = new(TrackPieceCatalogs.Spirehold, TrackResources.SpireholdFormat, new Dictionary<string, ThemedLook>
    {
        ["ramparts"] = Area(AreaStyle.Ramparts, Pal("sh-ramparts", "#9aa0aa", "#c2c6cc", "#6e7480", "#5e6a5a", "#566252", "#1c2a3c", "#4a3a2e", "#4a6a48", "#8a909a", "#b0202e"), "#b0202e"),
        ["catacombs"] = Area(AreaStyle.Catacombs, Pal("sh-catacombs", "#5a524a", "#7a7064", "#3e3830", "#2e2a26", "#3a342e", "#0a0806", "#3a2a1e", "#3a3a2a", "#6a6258", "#e8e0c8"), "#7a5a2a"),
        ["narrows"] = Area(AreaStyle.Narrows, Pal("sh-narrows", "#a8a2b4", "#d0ccd8", "#6a6478", "#5a5470", "#4a4460", "#101020", "#4a3a2e", "#4a6a48", "#8a86a0", "#b0202e"), "#b0202e"),
    }, "ramparts");

    public static readonly SetLooks[] Sets = { Glimmerfen, VoruDovora, Quarryline, Spirehold };

    /// <summary>The main area's palette of a themed set (1 to 4); null for the base set or an unknown id.</summary>
    internal static Palette? MainPalette(int set) =>
        set >= 1 && set <= Sets.Length && Sets[set - 1].Areas.TryGetValue(Sets[set - 1].MainArea, out var look) ? look.P : null;

    /// <summary>What a small picture of a land is drawn from: its main area's palette and style (Vavav: the meadow, null style).</summary>
    internal static (Palette Palette, AreaStyle? Style) LandLook(int set)
    {
        if (set >= 1 && set <= Sets.Length && Sets[set - 1].Areas.TryGetValue(Sets[set - 1].MainArea, out var look)) return (look.P, look.Style);
        return (MeadowLook.Palette, null);
    }

    /// <summary>The look of the ground a run sets off on: the area of the set's first piece.</summary>
    internal static Palette? OpeningPalette(int set)
    {
        if (set < 1 || set > Sets.Length) return null;
        var s = Sets[set - 1];
        foreach (var row in s.Catalog.Rows)
            if (row.TrackType == PieceType.kTPStraightFlatIntro && row.Variations.Count > 0)
                return AreaOf(s, row.Variations[0].Name).P;
        return MainPalette(set);
    }

    /// <summary>Every variation of the set's catalog, once each, in catalog order, under its full name.</summary>
    public static IEnumerable<(string name, Func<PieceArt> build)> Pieces(SetLooks set)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in set.Catalog.Rows)
            foreach (var (v, _) in row.Variations)
            {
                if (!seen.Add(v)) continue;
                var traits = set.Catalog.Rows.Where(r => r.Variations.Any(x => x.Name == v)).Aggregate(TrackPieceTraits.None, (t, r) => t | r.Traits);
                var snapDragon = set.Catalog.Rows.Any(r => r.TrackType.ToString().Contains("SnapDragon", StringComparison.Ordinal) && r.Variations.Any(x => x.Name == v));
                var monkey = set.Catalog.Rows.Any(r => r.TrackType.ToString().Contains("Monkey", StringComparison.Ordinal) && r.Variations.Any(x => x.Name == v));
                string full = set.Catalog.VariationPrefix + v;
                yield return (full, () => WithEnemies(Build(set, v, full, traits, snapDragon), snapDragon, monkey, (traits & TrackPieceTraits.SlideUnder) != 0));
            }
    }

    /// <summary>The area a short name belongs to: its first word, the narrows for Glimmerfen's narrow cliff path, the named set area of a tunnel lead.</summary>
    internal static ThemedLook AreaOf(SetLooks set, string v)
    {
        if (v.StartsWith("tt_", StringComparison.Ordinal))
        {
            var last = v.Split('_')[^2];
            return set.Areas.TryGetValue(last, out var l) ? l : set.Areas[set.MainArea];
        }
        if (v.StartsWith("cliffs_", StringComparison.Ordinal) && v.Contains("narrow", StringComparison.Ordinal)) return set.Areas["narrows"];
        var first = v.Split('_')[0];
        return set.Areas.TryGetValue(first, out var look) ? look : set.Areas[set.MainArea];
    }

    // Ledge floor edges, one every 4 m: where the floor's left edge runs (-2.2 is the full floor).
    private static readonly float[] LedgeStart = { -2.2f, -2.2f, 0.2f, 0.2f };
    private static readonly float[] LedgeMiddle = { 0.2f, 0.2f, 0.2f, 0.2f };
    private static readonly float[] LedgeEnd = { 0.2f, 0.2f, -2.2f, -2.2f };
    // A stretch whose side has fallen away in the middle, firm floor either end.
    private static readonly float[] Collapse = { -2.2f, -2.2f, 0.2f, 0.2f, -2.2f, -2.2f };

    private static PieceArt Build(SetLooks set, string v, string full, TrackPieceTraits traits, bool snapDragon)
    {
        var L = AreaOf(set, v);
        bool Has(string s) => v.Contains(s, StringComparison.Ordinal);
        var a = new PieceArt(full, L.P) { Preload = 2 };
        float bend = Has("slightleft") || Has("slight_left") ? -25f : Has("slightright") || Has("slight_right") ? 25f : 0f;

        if (Has("junction"))
        {
            Layouts.Junction(a, L);
            VavavArt.CornerSign(a, new Frame(new Vector3(0, 0, 13.2f), 0f), both: true, board: L.Board, post: L.P.Bark);
            if (Has("envset") || Has("balloon")) Beacon(a, L, Has("balloon") ? Color.Hex("#ffcf3a") : Color.Hex("#2f7dd1"));
            // Down in the catacombs either way may be barred as the runner comes.
            if (L.Style == AreaStyle.Catacombs && !Has("envset") && !Has("balloon")) CatacombGates.Add(a, L);
            return a;
        }
        if (Has("hardleft") || Has("hardright"))
        {
            if (Has("hardright")) a.Mirror();
            Layouts.Turn(a, L);
            VavavArt.CornerSign(a, new Frame(new Vector3(0, 0, 13.2f), 0f), both: false, board: L.Board, post: L.P.Bark);
            return a;
        }
        if (Has("transition_entrance") || Has("straightnarrow_start")) return Gateway(a, set.Areas[set.MainArea], L, L);
        if (Has("transition_exit") || Has("straightnarrow_end")) return Gateway(a, L, set.Areas[set.MainArea], L);
        bool left = (traits & TrackPieceTraits.LedgeLeft) != 0, right = (traits & TrackPieceTraits.LedgeRight) != 0;
        if ((left || right) && (Has("collapse") || Has("ledge")))
        {
            if (right && !left) a.Mirror();
            var edges = Has("start") ? LedgeStart : Has("end") ? LedgeEnd : Has("middle") ? LedgeMiddle : Collapse;
            Layouts.Ledge(a, L, edges, 4f);
            // The animated collapses show the missing side whole until it gives way.
            if (Has("collapse") && Has("_anim")) MovingParts.CollapsingLedge(a, L, edges, 4f, cliff: L.Style is AreaStyle.Cliffs or AreaStyle.CliffPath);
            return a;
        }
        if (Has("gap"))
        {
            bool big = Has("big") || Has("large");
            float len = big ? 18f : 14f, gap = big ? 6.2f : 3.6f, g0 = (len - gap) * 0.5f;
            Layouts.Gap(a, L, len, g0, g0 + gap);
            return a;
        }
        // The animated variations' obstacles move into the lane as the runner nears them; the colliders are the same.
        bool moving = Has("_anim");
        Action<Frame, float>? obstacle =
            Has("overunder") ? (moving ? (f, z) => { MovingParts.Bar(a, L, f, z, fromLeft: Has("_left")); if (L.Style == AreaStyle.Woods && bend == 0f) MovingParts.FallingTree(a, L, Has("_left") ? 1f : -1f, 2f, 0.8f); } : (f, z) => MidBar(a, f, z, L.P.KerbSide))
            : Has("under") ? (moving ? (f, z) => MovingParts.Gate(a, L, f, z) : (f, z) => SlideGate(a, f, z, L.Board, L.P.Bark))
            : Has("over") || v == "farms_straight_enemy_a" ? (moving ? (f, z) => MovingParts.Over(a, L, f, z) : (f, z) => JumpFence(a, f, z))
            : snapDragon || Has("stumble") || Has("leftpath") || Has("rightpath") ? (f, z) => Stumble(a, L, f, z)
            : null;
        if (obstacle != null)
        {
            if (bend == 0f) Layouts.Obstacle(a, L, 16f, obstacle);
            else
            {
                var r = Layouts.Curve(a, L, bend, 36f);
                obstacle(r.Sample(r.Length * 0.5f), 0f);
            }
            return a;
        }
        // Slopes: undulations ease in and out so neighbours meet level; stairs climb.
        const float H = 1.2f;
        Func<float, float>? height =
            Has("downhill") || Has("slightdown") || Has("straight_down") ? t => -1.5f * Ease(t)
            : Has("uphill") || Has("slightup") || Has("straight_up") ? t => 1.5f * Ease(t)
            : Has("arch_flatdown") ? t => -H * t * t
            : Has("arch_downflat") ? t => -(2f * H * t - H * t * t)
            : Has("arch_down") ? t => -2f * H * t
            : Has("arch_flatup") ? t => H * t * t
            : Has("arch_upflat") ? t => 2f * H * t - H * t * t
            : Has("arch_up") ? t => 2f * H * t
            : null;
        if (height != null)
        {
            // Enter, middle and exit of a run share the slope where they meet, so the run is one smooth arch.
            Layouts.Straight(a, L, 16f, 8, height, markEvery: 2);
            if (Has("catacombs_straight_up") || Has("catacombs_straight_down")) Steps(a, L, 16f, height);
            return a;
        }
        if (bend != 0f)
        {
            var r = Layouts.Curve(a, L, bend, 36f);
            if (Has("arch")) Gate(a, L, r.Sample(r.Length * 0.5f));
            return a;
        }
        float length = Has("short") || v.EndsWith("_b", StringComparison.Ordinal) && Has("straight") ? 12f : 16f;
        a.Preload = 6;
        Layouts.Straight(a, L, length, 2);
        if (Has("arch") || Has("preballoon") || v.StartsWith("tt_", StringComparison.Ordinal)) Gate(a, L, new Frame(new Vector3(0, 0, length * 0.5f), 0f));
        if (Has("preballoon")) PreBalloonArt.Add(a);
        // A sinking balloon touches down here: the runner leaves the basket wherever it drifted across.
        if (Has("balloon_fall") || Has("balloon_fail"))
            a.Box("col_balloonentrance", TrackLayers.BalloonEntrance, ColliderTags.Untagged, Frame.Origin, new Vector3(0f, 1f, 2f), new Vector3(16f, 4f, 0.6f));
        return a;
    }

    // Where the enemies stand: a monkey's swoop bottoms out 10 units in (its clip is timed to the runner
    // entering the piece); a snapdragon sits just past the piece's roots, so one jump clears both.
    private const float MonkeyZ = 10f, SnapDragonZ = 10f, UnderZ = 16f * 0.55f;

    private static PieceArt WithEnemies(PieceArt a, bool snapDragon, bool monkey, bool under)
    {
        static (string, Frame) M(float x, float z) => (EnemyArt.MonkeyPath, new Frame(new Vector3(x, 0, z), 0f));
        static (string, Frame) S(float x, float z) => (EnemyArt.SnapDragonPath, new Frame(new Vector3(x, 0, z), 180f));
        if (monkey && under)
        {
            // Over a gate to slide under: the monkey swoops where the gate is.
            a.Enemies.Add((0, new[] { M(0f, UnderZ) }));
        }
        else if (monkey)
        {
            a.Enemies.Add((0, new[] { M(0f, MonkeyZ) }));
            // Either side: the middle of the path is the way through.
            a.Enemies.Add((2, new[] { M(-1.2f, MonkeyZ - 0.5f), M(1.2f, MonkeyZ + 0.5f) }));
            // All three lanes: only a slide gets under them.
            a.Enemies.Add((3, new[] { M(-1.2f, MonkeyZ - 1f), M(0f, MonkeyZ), M(1.2f, MonkeyZ + 1f) }));
        }
        if (snapDragon)
        {
            a.Enemies.Add((0, new[] { S(0f, SnapDragonZ) }));
            a.Enemies.Add((1, new[] { S(-0.9f, SnapDragonZ), S(0.9f, SnapDragonZ) }));
        }
        return a;
    }

    private static float Ease(float t) => t * t * (3f - 2f * t);

    /// <summary>Step lines across a stair run's floor: the slope reads as stairs at speed.</summary>
    private static void Steps(PieceArt a, ThemedLook L, float length, Func<float, float> height)
    {
        for (float z = 1f; z < length; z += 1.6f)
            BoxAt(a, new Frame(new Vector3(0, height(z / length), z), 0f), new Vector3(0, 0.02f, 0), new Vector3(4.2f, 0.05f, 0.25f), L.P.KerbSide);
    }

    /// <summary>A high gateway over the path (clear of any jump), in the area's stone.</summary>
    private static void Gate(PieceArt a, ThemedLook L, Frame at)
    {
        var f = at.Offset(0f, PieceArt.GroundY);
        BoxAt(a, f, new Vector3(-3.3f, 3.4f, 0), new Vector3(0.8f, 6.8f, 0.8f), L.P.Rock, L.P.Kerb);
        BoxAt(a, f, new Vector3(3.3f, 3.4f, 0), new Vector3(0.8f, 6.8f, 0.8f), L.P.Rock, L.P.Kerb);
        BoxAt(a, f, new Vector3(0, 7.2f, 0), new Vector3(7.6f, 0.9f, 1f), L.P.RockDark, L.P.Kerb);
    }

    /// <summary>A tall coloured mast beyond a special junction, seen from far off.</summary>
    private static void Beacon(PieceArt a, ThemedLook L, Color c)
    {
        var f = new Frame(new Vector3(0, PieceArt.GroundY, 17.5f), 0f);
        BoxAt(a, f, new Vector3(0, 4f, 0), new Vector3(0.4f, 8f, 0.4f), L.P.Bark);
        BoxAt(a, f, new Vector3(0, 8.4f, 0), new Vector3(1.4f, 1.4f, 1.4f), c);
    }

    private static void Stumble(PieceArt a, ThemedLook L, Frame f, float z)
    {
        // Low clutter across the lane, none taller than 0.35: roots in green places, rubble in stone ones.
        if (L.Style is AreaStyle.Woods or AreaStyle.DarkWoods or AreaStyle.Groves or AreaStyle.Farms or AreaStyle.Fields)
            Roots(a, f, z, L.P.Bark);
        else
        {
            for (int i = 0; i < 9; i++)
                Rock(a, f.At(-1.95f + i * 0.49f, -0.02f, z + a.Range(-0.4f, 0.4f)), a.Range(0.2f, 0.32f), i % 2 == 0 ? L.P.Rock : L.P.RockDark);
            a.Stumble(f, z);
        }
    }

    /// <summary>Into or out of a sub-area: the floor and surround change halfway, under a gate in the inner area's stone.</summary>
    private static PieceArt Gateway(PieceArt a, ThemedLook before, ThemedLook after, ThemedLook inner)
    {
        a.Preload = 1;
        const float length = 16f, gate = 8f;
        var r = new Route().Straight(length, 2);
        var r0 = Slice(r, 0f, gate); var r1 = Slice(r, gate, length);
        before.Floor(a, r0); after.Floor(a, r1);
        before.Surface(a, r, 0f, gate); after.Surface(a, r, gate, length);
        before.Surround(a, r0); after.Surround(a, r1);
        before.Scenery(a, Route.Of(r0), new[] { r }, 0.8f);
        after.Scenery(a, Route.Of(r1), new[] { r }, 0.8f);
        Gate(a, inner, new Frame(new Vector3(0, 0, gate), 0f));
        a.Mark(r);
        return a;
    }
}
