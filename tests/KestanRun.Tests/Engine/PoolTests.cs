/*
 * Exercises object pools: reuse, prewarming, deferred activation and the bookkeeping of despawns.
 * Template makes a prefab that counts how often it is built, and comparing that count with the
 * pool's free and spawned counts shows whether a spawn reused an object or built one. The built
 * objects carry a Pooled component on the root and on an inactive child, and Callbacks collects
 * both so that a test can check who was notified. Hooks on those components call back into the
 * pool in the middle of a spawn or despawn.
 */
using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Tests.Engine;

public class PoolTests
{
    /// <summary>Counts its pool callbacks; Do hooks let a test act inside them.</summary>
    private sealed class Pooled : Component, IPoolable
    {
        public int spawned, despawned;
        public Action? SpawnedDo, DespawnedDo;
        /// <summary>
        /// The counter rises before the hook runs, so a hook that re-enters the pool already finds
        /// this call counted.
        /// </summary>
        public void OnSpawned() { spawned++; SpawnedDo?.Invoke(); }
        public void OnDespawned() { despawned++; DespawnedDo?.Invoke(); }
    }

    /// <summary>
    /// The count comes back as a function because a plain int would be a copy taken before any
    /// build. Both lambdas share one captured local, and each call to Template starts a count of
    /// its own.
    /// </summary>
    private static (Prefab prefab, Func<int> builds) Template(string name = "piece")
    {
        int builds = 0;
        var prefab = new Prefab(name, scene =>
        {
            builds++;
            var go = new GameObject(name, scene);
            go.AddComponent<Pooled>();
            var child = new GameObject("child", go.Transform);
            child.AddComponent<Pooled>();
            // The child stays inactive even while its root is spawned, so the tests also cover
            // poolables that an active-only search would miss.
            child.SetActive(false);
            return go;
        });
        return (prefab, () => builds);
    }

    /// <summary>
    /// Inactive components must be included: the child is always off, and after a despawn the root
    /// is off too.
    /// </summary>
    private static Pooled[] Callbacks(GameObject go) => go.GetComponentsInChildren<Pooled>(includeInactive: true).ToArray();

    [Fact]
    public void Despawned_objects_are_reused_by_the_next_spawn()
    {
        using var e = new EngineFixture();
        var pool = e.Scene.Pools.Get("track");
        var (prefab, builds) = Template();

        var first = pool.Spawn(prefab, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.True(first.activeInHierarchy);
        Approx.Equal(new Vector3(1, 2, 3), first.Transform.position);
        Assert.True(pool.Despawn(first));
        Assert.False(first.activeSelf);
        Assert.Equal(1, pool.FreeCount(prefab));

        // The one free object must be taken here. The build count stays at 1, and the new position
        // replaces the one from the first spawn.
        var second = pool.Spawn(prefab, new Vector3(0, 0, 9), Quaternion.Identity);

        Assert.Same(first, second);
        Assert.Equal(1, builds());
        Approx.Equal(new Vector3(0, 0, 9), second.Transform.position);
        Assert.Same(pool, ObjectPool.PoolOf(second));
        Assert.True(ObjectPool.IsSpawned(second));
        Assert.Equal(new[] { second }, pool.Spawned);
    }

    [Fact]
    public void Prewarm_builds_inactive_copies_that_spawns_use_before_building_more()
    {
        using var e = new EngineFixture();
        var pool = e.Scene.Pools.Get("track");
        var (prefab, builds) = Template();

        pool.Prewarm(prefab, 3);
        Assert.Equal(3, builds());
        Assert.Equal(3, pool.FreeCount(prefab));
        Assert.All(pool.Root.Transform.Children, c => Assert.False(c.GameObject.activeSelf));

        // Three spawns use up the prewarmed copies and the fourth has to build, which gives 4
        // builds and no free objects.
        for (int i = 0; i < 4; i++) pool.Spawn(prefab, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(4, builds());
        Assert.Equal(0, pool.FreeCount(prefab));
        Assert.Equal(4, pool.Spawned.Count);
    }

    [Fact]
    public void Deferred_spawns_wait_and_the_filter_picks_which_to_activate_in_spawn_order()
    {
        using var e = new EngineFixture();
        var pool = e.Scene.Pools.Get("track");
        var (prefab, _) = Template();
        var order = new List<float>();
        var objs = new List<GameObject>();
        for (int z = 0; z < 4; z++)
        {
            var go = pool.Spawn(prefab, new Vector3(0, 0, z * 10), Quaternion.Identity, deferActivation: true);
            // The hook can still be set after Spawn because a deferred object has not had its
            // callback yet. Since go is declared inside the loop, each hook records its own
            // object's position.
            go.GetComponent<Pooled>()!.SpawnedDo = () => order.Add(go.Transform.position.Z);
            objs.Add(go);
        }
        Assert.All(objs, o => Assert.False(o.activeSelf));
        Assert.Equal(4, pool.DeferredCount);
        Assert.All(objs, o => Assert.Equal(0, o.GetComponent<Pooled>()!.spawned));

        // The positions are 0, 10, 20 and 30, so the filter lets three through and leaves the last
        // one waiting for the unfiltered call.
        pool.ActivateDeferred(go => go.Transform.position.Z < 25);

        Assert.Equal(new[] { 0f, 10f, 20f }, order);
        Assert.Equal(1, pool.DeferredCount);
        Assert.False(objs[3].activeSelf);

        pool.ActivateDeferred();
        Assert.True(objs[3].activeSelf);
        Assert.Equal(0, pool.DeferredCount);
    }

    [Fact]
    public void Every_poolable_in_the_object_hears_each_spawn_and_despawn_once()
    {
        using var e = new EngineFixture();
        var pool = e.Scene.Pools.Get("track");
        var (prefab, _) = Template();
        var go = pool.Spawn(prefab, Vector3.Zero, Quaternion.Identity);
        pool.Despawn(go);
        pool.Spawn(prefab, Vector3.Zero, Quaternion.Identity);

        // Spawn, despawn and spawn again on the same object make two spawn calls and one despawn
        // call for root and child alike.
        Assert.All(Callbacks(go), p => Assert.Equal((2, 1), (p.spawned, p.despawned)));
    }

    [Fact]
    public void An_object_switched_off_by_the_game_still_hears_its_despawn()
    {
        using var e = new EngineFixture();
        var pool = e.Scene.Pools.Get("pickups");
        var (prefab, _) = Template("coin");
        var go = pool.Spawn(prefab, Vector3.Zero, Quaternion.Identity);

        // The despawn callback must depend on the object having been spawned, not on whether it is
        // active at that moment.
        go.SetActive(false);
        Assert.True(pool.Despawn(go));

        Assert.All(Callbacks(go), p => Assert.Equal(1, p.despawned));
    }

    [Fact]
    public void A_deferred_spawn_that_never_activated_hears_no_despawn()
    {
        using var e = new EngineFixture();
        var pool = e.Scene.Pools.Get("track");
        var (prefab, _) = Template();
        var go = pool.Spawn(prefab, Vector3.Zero, Quaternion.Identity, deferActivation: true);

        Assert.True(pool.Despawn(go));

        // Despawn callbacks pair with spawn callbacks, so neither is heard here. The object must
        // also leave the deferred list, or a later activation could wake an object that is already
        // free.
        Assert.All(Callbacks(go), p => Assert.Equal((0, 0), (p.spawned, p.despawned)));
        Assert.Equal(0, pool.DeferredCount);
    }

    [Fact]
    public void Spawning_from_the_same_pool_inside_a_spawn_callback_still_tells_every_poolable()
    {
        using var e = new EngineFixture();
        var pool = e.Scene.Pools.Get("track");
        var (prefab, _) = Template();
        var (inner, _) = Template("coin");
        // Prewarming gives the test access to the object before it is spawned, which is the only
        // time a hook can be placed for its first spawn callback.
        pool.Prewarm(prefab, 1);
        var outer = pool.Root.Transform.GetChild(0).GameObject;
        // The nested spawn runs while the outer object's poolables are still being told. Its own
        // notifications must not disturb that walk, or the child would miss its call.
        outer.GetComponent<Pooled>()!.SpawnedDo = () => pool.Spawn(inner, Vector3.Zero, Quaternion.Identity);

        pool.Spawn(prefab, Vector3.Zero, Quaternion.Identity);

        Assert.All(Callbacks(outer), p => Assert.Equal(1, p.spawned));
        Assert.Equal(2, pool.Spawned.Count);
    }

    [Fact]
    public void Despawning_what_the_pool_does_not_own_returns_false()
    {
        using var e = new EngineFixture();
        var pool = e.Scene.Pools.Get("a");
        var other = e.Scene.Pools.Get("b");
        var (prefab, _) = Template();
        var stranger = new GameObject("stranger", e.Scene);
        var go = pool.Spawn(prefab, Vector3.Zero, Quaternion.Identity);

        Assert.False(pool.Despawn(stranger));
        Assert.False(PoolManager.Despawn(stranger));
        Assert.False(other.Despawn(go));
        Assert.True(PoolManager.Despawn(go));
        // A second despawn is refused, which keeps the object from entering the free list twice;
        // the free count below stays at 1.
        Assert.False(pool.Despawn(go));
        Assert.True(stranger.activeSelf);
        Assert.Equal(1, pool.FreeCount(prefab));
    }

    [Fact]
    public void DespawnAll_returns_everything_even_when_a_despawn_returns_another_object()
    {
        using var e = new EngineFixture();
        var pool = e.Scene.Pools.Get("track");
        var (prefab, _) = Template();
        var objs = Enumerable.Range(0, 5).Select(_ => pool.Spawn(prefab, Vector3.Zero, Quaternion.Identity)).ToList();
        // The hook returns two other objects while DespawnAll is under way. Whether they were
        // already returned or are still to come, each must be freed once, giving 5 free objects
        // and not more.
        objs[4].GetComponent<Pooled>()!.DespawnedDo = () => { pool.Despawn(objs[0]); pool.Despawn(objs[3]); };

        pool.DespawnAll();

        Assert.Empty(pool.Spawned);
        Assert.Equal(5, pool.FreeCount(prefab));
        Assert.All(objs, o => Assert.False(o.activeSelf));
        // Emptying a pool does not remove it: the same instance is still found under its name.
        Assert.Same(pool, e.Scene.Pools.Get("track"));
        Assert.True(e.Scene.Pools.TryGet("track", out _));
        Assert.False(e.Scene.Pools.TryGet("none", out _));
    }
}
