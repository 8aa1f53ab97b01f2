using KestanRun.Engine;

namespace KestanRun.Track;

/// <summary>
/// What the pieces of one scene share: the coins' and pickups' own random sequences, the gem spacing,
/// the piece count, spare post lists, the container template and the art the warm-up found. Two scenes
/// in one process keep their own.
/// </summary>
public sealed class TrackSceneState
{
    // Coins and pickups draw from sequences of their own, so placing them leaves the track's layout as it was.
    public (uint, uint, uint, uint) CoinDraws = GameRandom.StateFor(1);
    public (uint, uint, uint, uint) PickupDraws = GameRandom.StateFor(2);
    /// <summary>Extra spacing between gems, grown by each gem collected off the balloon; back to 0 when a run starts.</summary>
    public float GemReduction;
    /// <summary>Pieces laid so far; each piece's index.</summary>
    public int PieceCount;
    /// <summary>Counts the visibility walks, so each walk visits a piece once.</summary>
    public int VisibilityWalk;
    public int ShadowLayer = -1, DefaultLayer;
    public Prefab? ContainerPrefab;
    /// <summary>The bonus items' templates by kind, loaded on first use.</summary>
    public readonly Prefab?[] BonusTemplates = new Prefab?[BonusItem.KindCount];
    /// <summary>Bonus items spawned in the scene.</summary>
    public int BonusItemCount;
    /// <summary>Every bonus item is shown (the third eye).</summary>
    public bool ShowAllBonusItems;
    /// <summary>Art template full resource path → its template in the "TrackMesh" pool. Only these can be spawned as art.</summary>
    public readonly Dictionary<string, Prefab> LoadedPrefabs = new(StringComparer.Ordinal);
    // Sized ahead: the first piece cleared in a scene must not grow it mid-run.
    internal readonly List<DynamicElement> ClearScratch = new(8);

    /// <summary>Template paths by variation name, as the warm-up found them.</summary>
    public readonly Dictionary<string, string> PrefabNameToFullPath = new(StringComparer.Ordinal);
    public readonly List<TrackPiece.PrefabPath> PrefabsToWarm = new();
    /// <summary>Template paths whose copies this scene's pools hold already.</summary>
    public readonly HashSet<string> WarmedArt = new(StringComparer.Ordinal);
    // The most any art template asks of a container's lists; the art pools' warm-up measures them.
    public int MaxPathMarkers = 2, MaxAltPathMarkers, MaxRenderers = 4;
    /// <summary>Scratch for reading an art copy's renderers.</summary>
    public readonly List<MeshRenderer> RendererScratch = new();

    // Post lists move from piece to piece; they are reused so attaching allocates nothing.
    private readonly Stack<List<PieceType>> spareLists = new(MaxSpareLists);
    private const int MaxSpareLists = 256;

    public void PrewarmPostLists(int count)
    {
        for (int i = spareLists.Count; i < count; i++) spareLists.Push(new List<PieceType>(16));
    }

    public List<PieceType> RentList()
    {
        var l = spareLists.Count > 0 ? spareLists.Pop() : new List<PieceType>(16);
        l.Clear();
        return l;
    }

    public void ReturnList(List<PieceType>? l) { if (l != null && spareLists.Count < MaxSpareLists) { l.Clear(); spareLists.Push(l); } }

    public List<PieceType> CopyList(List<PieceType> from) { var l = RentList(); l.AddRange(from); return l; }

    /// <summary>The state of a scene, made the first time the scene is asked.</summary>
    public static TrackSceneState Of(Scene scene) => scene.Services.GetOrAdd(static () => new TrackSceneState());
}
