using KestanRun.Engine;
using KestanRun.Track;

namespace KestanRun.Content.Track;

/// <summary>
/// Registers the art template of every track piece variation the game can ask for, under the
/// resource path the track looks it up by. Templates are authored in code the first time a copy
/// is built; every later copy shares the mesh.
/// </summary>
public static class TrackArt
{
    private static readonly Lazy<IReadOnlyList<TrackArtTemplate>> templates = new(Collect);

    /// <summary>Every variation name with a template, in catalog order: main, forest, mine, tunnel, balloon, then the four themed sets.</summary>
    public static IReadOnlyList<string> VariationNames { get; } = templates.Value.Select(t => t.Name).ToArray();

    /// <summary>Registers a template for every variation; calling it again changes nothing.</summary>
    public static void RegisterAll()
    {
        foreach (var t in templates.Value)
        {
            if (Resources.Load(t.ResourcePath) is Prefab p && p.Name == t.Name) continue;
            Resources.Register(t.ResourcePath, new Prefab(t.Name, t.Build));
        }
    }

    /// <summary>The resource path of a variation's template, or null for a name without one.</summary>
    public static string? PathOf(string variationName) =>
        templates.Value.FirstOrDefault(t => t.Name == variationName)?.ResourcePath;

    private static IReadOnlyList<TrackArtTemplate> Collect()
    {
        var list = new List<TrackArtTemplate>();
        void Add(string format, IEnumerable<(string name, Func<PieceArt> build)> pieces)
        {
            foreach (var (name, build) in pieces)
                list.Add(new TrackArtTemplate(name, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, name), build));
        }
        Add(TrackResources.VavavFormat, VavavArt.Pieces());
        Add(TrackResources.VavavFormat, ForestArt.Pieces());
        Add(TrackResources.VavavFormat, MineArt.Pieces());
        Add(TrackResources.TunnelTransitionFormat, TunnelArt.Pieces());
        Add(TrackResources.BalloonFormat, BalloonArt.Pieces());
        foreach (var set in ThemedArt.Sets) Add(set.Format, ThemedArt.Pieces(set));
        return list;
    }
}
