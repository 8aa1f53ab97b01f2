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
    public float GemReduction { get; set; }
    /// <summary>Pieces laid so far; each piece's index.</summary>
    public int PieceCount { get; set; }
    /// <summary>Counts the visibility walks, so each walk visits a piece once.</summary>
    public int VisibilityWalk { get; set; }
    public int ShadowLayer { get; set; } = -1;
    public int DefaultLayer { get; set; }
    public Prefab? ContainerPrefab { get; set; }
    /// <summary>The bonus items' templates by kind, loaded on first use.</summary>
    public Prefab?[] BonusTemplates { get; } = new Prefab?[BonusItem.KindCount];
    /// <summary>Bonus items spawned in the scene.</summary>
    public int BonusItemCount { get; set; }
    /// <summary>Every bonus item is shown (the third eye).</summary>
    public bool ShowAllBonusItems { get; set; }
    /// <summary>Art template full resource path → its template in the "TrackMesh" pool. Only these can be spawned as art.</summary>
    public Dictionary<string, Prefab> LoadedPrefabs { get; } = new(StringComparer.Ordinal);
    // Sized ahead: the first piece cleared in a scene must not grow it mid-run.
    internal List<DynamicElement> ClearScratch { get; } = new(8);

    /// <summary>Template paths by variation name, as the warm-up found them.</summary>
    public Dictionary<string, string> PrefabNameToFullPath { get; } = new(StringComparer.Ordinal);
    public List<TrackPiece.PrefabPath> PrefabsToWarm { get; } = new();
    /// <summary>Template paths whose copies this scene's pools hold already.</summary>
    public HashSet<string> WarmedArt { get; } = new(StringComparer.Ordinal);
    // The most any art template asks of a container's lists; the art pools' warm-up measures them.
    public int MaxPathMarkers { get; set; } = 2;
    public int MaxAltPathMarkers { get; set; }
    public int MaxRenderers { get; set; } = 4;
    /// <summary>Scratch for reading an art copy's renderers.</summary>
    public List<MeshRenderer> RendererScratch { get; } = new();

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
