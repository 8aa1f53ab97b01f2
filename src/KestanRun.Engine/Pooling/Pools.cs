using System.Numerics;

namespace KestanRun.Engine;

/// <summary>Components told when their object leaves or returns to a pool.</summary>
public interface IPoolable
{
    void OnSpawned();
    void OnDespawned();
}

/// <summary>
/// A named pool of scene objects built from templates. Objects are spawned and despawned, never
/// destroyed during play; a spawn can defer its activation until the owner asks for it.
/// </summary>
public sealed class ObjectPool
{
    public string Name { get; }
    public GameObject Root { get; }
    private readonly Scene scene;
    private readonly Dictionary<Prefab, Bin> free = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> spawned = new();
    private readonly List<GameObject> deferred = new();
    private readonly List<IPoolable> poolables = new();

    internal ObjectPool(Scene scene, string name)
    {
        this.scene = scene;
        this.Name = name;
        Root = new GameObject("Pool " + name, scene);
    }

    public IReadOnlyList<GameObject> Spawned => spawned;
    public int DeferredCount => deferred.Count;
    public int FreeCount(Prefab p) => free.TryGetValue(p, out var b) ? b.Stack.Count : 0;
    /// <summary>Copies of the template this pool has built (a spawn that finds none free builds one).</summary>
    public int MadeCount(Prefab p) => free.TryGetValue(p, out var b) ? b.Made : 0;
    /// <summary>Copies built for every template together.</summary>
    public int TotalMade => totalMade;
    private int totalMade;

    /// <summary>Builds inactive copies ahead of need.</summary>
    public void Prewarm(Prefab prefab, int count)
    {
        var bin = BinFor(prefab);
        for (int i = 0; i < count; i++) bin.Stack.Push(Make(prefab, bin));
    }

    private Bin BinFor(Prefab prefab)
    {
        if (!free.TryGetValue(prefab, out var bin)) { bin = new Bin(); free[prefab] = bin; }
        return bin;
    }

    private GameObject Make(Prefab prefab, Bin bin)
    {
        // The lists that hold copies grow here, while copies are built, never when one is handed out or returned.
        bin.Made++;
        totalMade++;
        bin.Stack.EnsureCapacity(bin.Made);
        spawned.EnsureCapacity(totalMade);
        deferred.EnsureCapacity(totalMade);
        var go = scene.Instantiate(prefab);
        go.SetActive(false);
        go.Transform.SetParent(Root.Transform, false);
        go.UserData = new PoolTag(this, prefab);
        return go;
    }

    public GameObject Spawn(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null, bool deferActivation = false)
    {
        var bin = BinFor(prefab);
        GameObject? go = null;
        // A pooled object destroyed by someone else is dropped, not handed out.
        while (bin.Stack.Count > 0 && (go = bin.Stack.Pop()).IsDestroyed) go = null;
        go ??= Make(prefab, bin);
        ((PoolTag)go.UserData!).Spawned = true;
        go.Transform.SetParent(parent ?? Root.Transform, false);
        go.Transform.SetPositionAndRotation(position, rotation);
        spawned.Add(go);
        if (deferActivation) deferred.Add(go);
        else Activate(go);
        return go;
    }

    private void Activate(GameObject go)
    {
        go.SetActive(true);
        ((PoolTag)go.UserData!).Activated = true;
        Tell(go, spawnedNow: true);
    }

    /// <summary>Tells the object's poolables; a callback may spawn or despawn in turn, so each call owns its slice of the list.</summary>
    private void Tell(GameObject go, bool spawnedNow)
    {
        int start = poolables.Count;
        go.GetComponentsInChildren(true, poolables);
        int end = poolables.Count;
        for (int i = start; i < end; i++)
        {
            try { if (spawnedNow) poolables[i].OnSpawned(); else poolables[i].OnDespawned(); }
            catch (Exception e) { Log.Error($"pool callback of {go} failed: {e}"); }
        }
        poolables.RemoveRange(start, end - start);
    }

    /// <summary>Activates deferred objects that the filter accepts (all when it is null), in spawn order.</summary>
    public void ActivateDeferred(Func<GameObject, bool>? filter = null)
    {
        for (int i = 0; i < deferred.Count;)
        {
            var go = deferred[i];
            if (filter != null && !filter(go)) { i++; continue; }
            deferred.RemoveAt(i);
            if (IsSpawned(go)) Activate(go);
        }
    }

    public static bool IsSpawned(GameObject go) => go.UserData is PoolTag t && t.Spawned;
    public static ObjectPool? PoolOf(GameObject go) => (go.UserData as PoolTag)?.Pool;

    public bool Despawn(GameObject go)
    {
        if (go.UserData is not PoolTag tag || tag.Pool != this || !tag.Spawned) return false;
        tag.Spawned = false;
        spawned.Remove(go);
        deferred.Remove(go);
        // Whoever heard the spawn hears the despawn, even if the game switched the object off meanwhile.
        if (tag.Activated)
        {
            tag.Activated = false;
            Tell(go, spawnedNow: false);
        }
        go.SetActive(false);
        go.Transform.SetParent(Root.Transform, false);
        BinFor(tag.Prefab).Stack.Push(go);
        return true;
    }

    public void DespawnAll()
    {
        // A despawn callback may return other objects too, so take the last one each time.
        while (spawned.Count > 0)
        {
            var go = spawned[^1];
            if (!Despawn(go)) spawned.Remove(go);
        }
    }

    private sealed class Bin
    {
        public Stack<GameObject> Stack { get; } = new(16);
        public int Made { get; set; }
    }

    private sealed class PoolTag
    {
        public ObjectPool Pool { get; } public Prefab Prefab { get; } public bool Spawned { get; set; }
public bool Activated { get; set; }
        public PoolTag(ObjectPool pool, Prefab prefab) { this.Pool = pool; this.Prefab = prefab; }
    }
}

public sealed class PoolManager
{
    private readonly Scene scene;
    private readonly Dictionary<string, ObjectPool> pools = new(StringComparer.Ordinal);
    private readonly List<ObjectPool> ordered = new();

    internal PoolManager(Scene scene) { this.scene = scene; }

    public IReadOnlyList<ObjectPool> All => ordered;

    public ObjectPool Get(string name)
    {
        if (!pools.TryGetValue(name, out var p))
        {
            p = new ObjectPool(scene, name);
            pools[name] = p;
            ordered.Add(p);
        }
        return p;
    }

    public bool TryGet(string name, out ObjectPool pool) => pools.TryGetValue(name, out pool!);

    /// <summary>Returns an object to whichever pool made it; false when no pool did.</summary>
    public static bool Despawn(GameObject go) => ObjectPool.PoolOf(go)?.Despawn(go) ?? false;
}
