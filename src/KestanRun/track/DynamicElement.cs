using KestanRun.Engine;

namespace KestanRun.Track;

/// <summary>
/// A pooled object that knows where it came from: its pool and its template. Track piece containers
/// and their spawned art both carry one.
/// </summary>
public class DynamicElement : Component
{
    /// <summary>A scene's art templates by full resource path (in its "TrackMesh" pool). Only these can be spawned as art.</summary>
    public static Dictionary<string, Prefab> loaded_prefabs(Scene scene) => TrackSceneState.Of(scene).LoadedPrefabs;

    public ObjectPool? Pool { get; set; }
    public Prefab? PrefabPool { get; set; }

    /// <summary>Replaces this object's art by a fresh copy of the registered template; null when the path is not registered.</summary>
    public GameObject? SetTrackMesh(string fullPath)
    {
        ClearAllChildren();
        if (!loaded_prefabs(scene).TryGetValue(fullPath, out var template)) return null;
        var pool = scene.Pools.Get(TrackResources.TrackMeshPool);
        var go = pool.Spawn(template, transform.position, transform.rotation, transform);
        var de = go.GetComponent<DynamicElement>() ?? go.AddComponent<DynamicElement>();
        de.Pool = pool;
        de.PrefabPool = template;
        go.Transform.localPosition = System.Numerics.Vector3.Zero;
        go.Transform.localRotation = System.Numerics.Quaternion.Identity;
        return go;
    }

    /// <summary>Every child that came from a pool goes back to it.</summary>
    public void ClearAllChildren()
    {
        var scratch = TrackSceneState.Of(scene).ClearScratch;
        scratch.Clear();
        var kids = transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var de = kids[i].GameObject.GetComponent<DynamicElement>();
            if (de != null) scratch.Add(de);
        }
        for (int i = 0; i < scratch.Count; i++) scratch[i].DestroySelf();
        scratch.Clear();
    }

    /// <summary>Returns a pooled object to its template pool (re-parented under the pool); others are left alone.</summary>
    public void DestroySelf()
    {
        if (Pool == null) return;
        Pool.Despawn(gameObject);
    }
}
