using KestanRun.Engine;
using KestanRun.Runner;
using KestanRun.Track;

namespace KestanRun.Enemies;

/// <summary>One alternative set of enemies for a piece: where each stands and what it is.</summary>
public sealed class SpList
{
    public readonly List<Transform> list = new();
    /// <summary>One enemy template (resource path) per spawn point.</summary>
    public readonly List<string> prefabs = new();
    public int Difficulty;
    public CoinLanePermission coinLanes = CoinLanePermission.All;
    public readonly List<float> CoinArcs = new();
}

/// <summary>
/// Places pooled enemies on its piece: one of its alternatives, chosen by the difficulty the track has
/// reached, comes out of the pool "Enemies" when the piece is attached (or when the runner enters it,
/// with <see cref="WaitToEnable"/>), and goes back when the piece's art does.
/// </summary>
public sealed class SpawnEnemyFromPiece : TrackPieceAttachment, IPoolable
{
    public const string PoolName = "Enemies";

    public readonly List<SpList> SpawnPointLists = new();
    public bool WaitToEnable;
    public bool ParentToPiece = true;
    public readonly List<GameObject> spawnedObjects = new(4);
    public List<Transform>? spawns;
    public int decision = -1;
    /// <summary>What every spawner of one scene shares: the candidate drawn last time, so two in a row differ when they can.</summary>
    public sealed class SharedDraws
    {
        public int lastSpawnIndex = -1;
        internal readonly List<int> candidates = new(8);
    }

    /// <summary>The spawners' shared draws of <paramref name="scene"/>.</summary>
    public static SharedDraws Shared(Scene scene) => scene.Services.GetOrAdd(static () => new SharedDraws());
    private static readonly List<float> noArcs = new(0);

    public bool HasSpawned => spawnedObjects.Count > 0;

    /// <summary>The chosen alternative, deciding first when needed; null when none fits.</summary>
    public SpList? Decision
    {
        get
        {
            if (decision < 0) DecideOnSpawnList();
            return decision >= 0 && decision < SpawnPointLists.Count ? SpawnPointLists[decision] : null;
        }
    }

    public CoinLanePermission CurrentCoinPermission => Decision?.coinLanes ?? CoinLanePermission.All;
    public List<float> CurrentCoinArcs => Decision?.CoinArcs ?? noArcs;

    /// <summary>Chooses among the alternatives the track's difficulty allows, avoiding the last draw once.</summary>
    public void DecideOnSpawnList()
    {
        // A balloon ride has its own difficulty, raised with every ride; elsewhere the track's row decides.
        var piece = GetComponentInParent<TrackPiece>();
        var runner = run.Player;
        int limit = piece != null && piece.IsBalloon && runner != null ? runner.Balloon.balloonDifficulty : run.Builder?.MaxTrackPieceDifficulty ?? 0;
        var shared = Shared(scene);
        var candidates = shared.candidates;
        candidates.Clear();
        for (int i = 0; i < SpawnPointLists.Count; i++)
            if (SpawnPointLists[i].Difficulty <= limit) candidates.Add(i);
        if (candidates.Count == 0) { decision = -1; return; }
        int r = GameRandom.Range(0, candidates.Count);
        if (r == shared.lastSpawnIndex) r = GameRandom.Range(0, candidates.Count);
        decision = candidates[r];
        shared.lastSpawnIndex = r;
        candidates.Clear();
    }

    /// <summary>Takes the chosen alternative's enemies out of the pool onto their spawn points.</summary>
    public void SpawnEnemies(bool deferActivate)
    {
        if (HasSpawned || SpawnPointLists.Count == 0) return;
        var d = Decision;
        if (d == null) return;
        spawns = d.list;
        var pool = scene.Pools.Get(PoolName);
        for (int i = 0; i < d.list.Count && i < d.prefabs.Count; i++)
        {
            if (Resources.Load(d.prefabs[i]) is not Prefab template) continue;
            var sp = d.list[i];
            var go = pool.Spawn(template, sp.position, sp.rotation, sp, deferActivate);
            spawnedObjects.Add(go);
        }
        // A balloon ride's pieces carry no authored coin curve or gem points, so nothing more is laid here.
    }

    /// <summary>The wand reaches the piece: every spawned enemy takes the hit.</summary>
    public void Kill()
    {
        for (int i = 0; i < spawnedObjects.Count; i++)
            if (spawnedObjects[i].activeInHierarchy) spawnedObjects[i].GetComponent<IWandTarget>()?.Kill();
    }

    public override void OnPlayerEnteredTrackPiece()
    {
        if (WaitToEnable) SpawnEnemies(false);
        var p = run.Player;
        if (p != null && p.HasBoost) return;
        for (int i = 0; i < spawnedObjects.Count; i++) spawnedObjects[i].GetComponent<TrackPieceAttachment>()?.OnPlayerEnteredTrackPiece();
    }

    public override void OnPlayerEnteredPreviousTrackPiece()
    {
        for (int i = 0; i < spawnedObjects.Count; i++) spawnedObjects[i].GetComponent<TrackPieceAttachment>()?.OnPlayerEnteredPreviousTrackPiece();
    }

    public void OnSpawned() { decision = -1; }

    /// <summary>The piece's art goes back to its pool: so do the enemies, and the choice is forgotten.</summary>
    public void OnDespawned()
    {
        for (int i = 0; i < spawnedObjects.Count; i++) PoolManager.Despawn(spawnedObjects[i]);
        spawnedObjects.Clear();
        spawns = null;
        decision = -1;
    }
}
