using KestanRun.Engine;
using KestanRun.Runner;
using KestanRun.Track;

namespace KestanRun.Enemies;

/// <summary>One alternative set of enemies for a piece: where each stands and what it is.</summary>
public sealed class SpList
{
    public List<Transform> List { get; } = new();
    /// <summary>One enemy template (resource path) per spawn point.</summary>
    public List<string> Prefabs { get; } = new();
    public int Difficulty { get; set; }
    public CoinLanePermission CoinLanes { get; set; } = CoinLanePermission.All;
    public List<float> CoinArcs { get; } = new();
}

/// <summary>
/// Places pooled enemies on its piece: one of its alternatives, chosen by the difficulty the track has
/// reached, comes out of the pool "Enemies" when the piece is attached (or when the runner enters it,
/// with <see cref="WaitToEnable"/>), and goes back when the piece's art does.
/// </summary>
public sealed class SpawnEnemyFromPiece : TrackPieceAttachment, IPoolable
{
    public const string PoolName = "Enemies";

    public List<SpList> SpawnPointLists { get; } = new();
    public bool WaitToEnable { get; set; }
    public bool ParentToPiece { get; set; } = true;
    public List<GameObject> SpawnedObjects { get; } = new(4);
    public List<Transform>? Spawns { get; set; }
    public int decision = -1;
    /// <summary>What every spawner of one scene shares: the candidate drawn last time, so two in a row differ when they can.</summary>
    public sealed class SharedDraws
    {
        public int LastSpawnIndex { get; set; } = -1;
        internal List<int> Candidates { get; } = new(8);
    }

    /// <summary>The spawners' shared draws of <paramref name="scene"/>.</summary>
    public static SharedDraws Shared(Scene scene) => scene.Services.GetOrAdd(static () => new SharedDraws());
    private static readonly List<float> noArcs = new(0);

    public bool HasSpawned => SpawnedObjects.Count > 0;

    /// <summary>The chosen alternative, deciding first when needed; null when none fits.</summary>
    public SpList? Decision
    {
        get
        {
            if (decision < 0) DecideOnSpawnList();
            return decision >= 0 && decision < SpawnPointLists.Count ? SpawnPointLists[decision] : null;
        }
    }

    public CoinLanePermission CurrentCoinPermission => Decision?.CoinLanes ?? CoinLanePermission.All;
    public List<float> CurrentCoinArcs => Decision?.CoinArcs ?? noArcs;

    /// <summary>Chooses among the alternatives the track's difficulty allows, avoiding the last draw once.</summary>
    public void DecideOnSpawnList()
    {
        // A balloon ride has its own difficulty, raised with every ride; elsewhere the track's row decides.
        var piece = GetComponentInParent<TrackPiece>();
        var runner = run.Player;
        int limit = piece != null && piece.IsBalloon && runner != null ? runner.Balloon.BalloonDifficulty : run.Builder?.MaxTrackPieceDifficulty ?? 0;
        var shared = Shared(scene);
        var candidates = shared.Candidates;
        candidates.Clear();
        for (int i = 0; i < SpawnPointLists.Count; i++)
            if (SpawnPointLists[i].Difficulty <= limit) candidates.Add(i);
        if (candidates.Count == 0) { decision = -1; return; }
        int r = GameRandom.Range(0, candidates.Count);
        if (r == shared.LastSpawnIndex) r = GameRandom.Range(0, candidates.Count);
        decision = candidates[r];
        shared.LastSpawnIndex = r;
        candidates.Clear();
    }

    /// <summary>Takes the chosen alternative's enemies out of the pool onto their spawn points.</summary>
    public void SpawnEnemies(bool deferActivate)
    {
        if (HasSpawned || SpawnPointLists.Count == 0) return;
        var d = Decision;
        if (d == null) return;
        Spawns = d.List;
        var pool = scene.Pools.Get(PoolName);
        for (int i = 0; i < d.List.Count && i < d.Prefabs.Count; i++)
        {
            if (Resources.Load(d.Prefabs[i]) is not Prefab template) continue;
            var sp = d.List[i];
            var go = pool.Spawn(template, sp.position, sp.rotation, sp, deferActivate);
            SpawnedObjects.Add(go);
        }
        // A balloon ride's pieces carry no authored coin curve or gem points, so nothing more is laid here.
    }

    /// <summary>The wand reaches the piece: every spawned enemy takes the hit.</summary>
    public void Kill()
    {
        for (int i = 0; i < SpawnedObjects.Count; i++)
            if (SpawnedObjects[i].activeInHierarchy) SpawnedObjects[i].GetComponent<IWandTarget>()?.Kill();
    }

    public override void OnPlayerEnteredTrackPiece()
    {
        if (WaitToEnable) SpawnEnemies(false);
        var p = run.Player;
        if (p != null && p.HasBoost) return;
        for (int i = 0; i < SpawnedObjects.Count; i++) SpawnedObjects[i].GetComponent<TrackPieceAttachment>()?.OnPlayerEnteredTrackPiece();
    }

    public override void OnPlayerEnteredPreviousTrackPiece()
    {
        for (int i = 0; i < SpawnedObjects.Count; i++) SpawnedObjects[i].GetComponent<TrackPieceAttachment>()?.OnPlayerEnteredPreviousTrackPiece();
    }

    public void OnSpawned() { decision = -1; }

    /// <summary>The piece's art goes back to its pool: so do the enemies, and the choice is forgotten.</summary>
    public void OnDespawned()
    {
        for (int i = 0; i < SpawnedObjects.Count; i++) PoolManager.Despawn(SpawnedObjects[i]);
        SpawnedObjects.Clear();
        Spawns = null;
        decision = -1;
    }
}
