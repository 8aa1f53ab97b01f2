using System.Collections;
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;

namespace KestanRun.Track;

/// <summary>
/// Finding every art template the catalog names and filling the scene's pools with enough copies ahead
/// of need, so laying track mid-run builds nothing.
/// </summary>
public static class TrackArtWarmup
{
    public static Prefab? LoadPrefab(string name, out string fullPath)
    {
        fullPath = "";
        string? first = name.StartsWith(TrackResources.GlimmerfenPrefix, StringComparison.Ordinal) ? TrackResources.GlimmerfenFormat
            : name.StartsWith(TrackResources.TunnelTransitionPrefix, StringComparison.Ordinal) ? TrackResources.TunnelTransitionFormat : null;
        if (first != null)
        {
            var p = string.Format(first, name);
            if (Resources.Load(p) is Prefab found) { fullPath = p; return found; }
        }
        foreach (var format in TrackResources.SearchFormats)
        {
            var p = string.Format(format, name);
            if (Resources.Load(p) is Prefab found) { fullPath = p; return found; }
        }
        return null;
    }

    public static string BestGuessPath(string name)
    {
        if (name.StartsWith(TrackResources.GlimmerfenPrefix, StringComparison.Ordinal)) return string.Format(TrackResources.GlimmerfenFormat, name);
        if (name.StartsWith(TrackResources.TunnelTransitionPrefix, StringComparison.Ordinal)) return string.Format(TrackResources.TunnelTransitionFormat, name);
        if (name.StartsWith(TrackResources.DarkForestPrefix, StringComparison.Ordinal)) return string.Format(TrackResources.DarkForestFormat, name);
        if (name.StartsWith(TrackResources.BalloonPrefix, StringComparison.Ordinal)) return string.Format(TrackResources.BalloonFormat, name);
        return name;
    }

    public static string? GetFullPathOfPrefab(TrackSceneState shared, string name) => shared.PrefabNameToFullPath.TryGetValue(name, out var p) ? p : null;

    /// <summary>Finds the template of every variation in the catalog.</summary>
    public static void WarmPrefabs(Scene scene)
    {
        var e = WarmPrefabsRoutine(scene, int.MaxValue);
        while (e.MoveNext()) { }
    }

    /// <summary>Creates a mesh pool for every collected template and pre-fills it.</summary>
    public static void WarmPools(Scene scene)
    {
        var e = WarmPoolsRoutine(scene, int.MaxValue);
        while (e.MoveNext()) { }
    }

    /// <summary>The same work across frames, <paramref name="perFrame"/> templates at a time.</summary>
    public static IEnumerator WarmPrefabsRoutine(Scene scene, int perFrame = 8)
    {
        var shared = TrackSceneState.Of(scene);
        shared.PrefabsToWarm.Clear();
        var run = RunContext.Of(scene);
        var builder = run.Builder;
        if (builder == null) yield break;
        int done = 0;
        // The catalog, then every other set a run may travel to: a set change lays art already warmed.
        var defs = new List<TrackPieceTypeDefinition>();
        for (int t = 0; t < (int)PieceType.kTPMaxx; t++)
            if (builder.GetTypesFromTrackType((PieceType)t) is { } inCatalog) defs.Add(inCatalog);
        var manager = run.Sets;
        if (manager != null && builder.LocallyAvailableEnvironmentSets >= 2 && builder.GetTypesFromTrackType(PieceType.kTPEnvSetJunction) != null)
            foreach (var id in manager.LocalDict.Keys)
                foreach (var row in builder.RowsOfSet(id))
                    if (!defs.Contains(row)) defs.Add(row);
        // A compound piece lays up to its most middles in a row, and each may pick the same variation.
        var middles = new Dictionary<PieceType, int>();
        foreach (var def in defs)
        {
            if (def.TrackCategory != TrackPieceTypeCategory.kTrackPieceCategoryCompoundPieceStart) continue;
            middles[def.CompoundPieceMiddleType] = Math.Max(middles.GetValueOrDefault(def.CompoundPieceMiddleType), def.CompoundPieceMaxMiddleCount);
        }
        foreach (var def in defs)
        {
            int copies = middles.GetValueOrDefault(def.TrackType, 1);
            // Straights may follow each other without limit, and compound middles run on: their copies are counted from their length.
            bool chained = IsChained(def.TrackType) || middles.ContainsKey(def.TrackType);
            foreach (var name in def.Variations.Keys)
            {
                if (string.IsNullOrEmpty(name)) continue;
                var prefab = LoadPrefab(name, out var path);
                if (prefab == null) continue;
                shared.PrefabsToWarm.Add(new TrackPiece.PrefabPath(path, prefab, copies, chained));
                shared.PrefabNameToFullPath.TryAdd(name, path);
                if (++done % perFrame == 0) yield return null;
            }
        }
    }

    /// <summary>
    /// Fewest copies of each art template made ahead of need. Long autopilot sessions (seeds 3, 5, 7, 11,
    /// 200,000 frames) never had more than 4 copies of a template live that neither the catalog (compound
    /// middles) nor its own pre-load amount sizes, so 6 leaves a margin; a pool that runs dry builds a copy mid-run.
    /// </summary>
    public const int MinimumPreload = 6;
    /// <summary>Piece containers made ahead of need: more than the track ever holds at once.</summary>
    public const int ContainerPreload = 64;

    /// <summary>
    /// Makes every collected template layable at once, before any copy of it is made: track laid before
    /// the copies are warmed builds the copies it needs.
    /// </summary>
    public static void RegisterArt(Scene scene)
    {
        foreach (var entry in TrackSceneState.Of(scene).PrefabsToWarm) DynamicElement.loaded_prefabs(scene)[entry.path] = entry.prefab;
    }

    /// <summary>
    /// The pools' warm-up spread over the frames, a share of the templates each, ending within
    /// <paramref name="frames"/> frames of the first: the first frame is not held up by it, and it ends well
    /// before the frames whose allocation counts.
    /// </summary>
    public static IEnumerator WarmPoolsOverFrames(Scene scene, int frames)
    {
        RegisterArt(scene);
        // Not in the first frame either: that one is shown as soon as it can be.
        yield return null;
        yield return null;
        int perFrame = Math.Max(1, (TrackSceneState.Of(scene).PrefabsToWarm.Count + frames - 1) / Math.Max(1, frames));
        var warm = WarmPoolsRoutine(scene, perFrame);
        while (warm.MoveNext()) yield return null;
    }

    public static IEnumerator WarmPoolsRoutine(Scene scene, int perFrame = 4)
    {
        var shared = TrackSceneState.Of(scene);
        var container = shared.ContainerPrefab ??= Resources.Load<Prefab>(TrackResources.TrackPieceContainerPath);
        var containers = scene.Pools.Get(TrackResources.TrackPiecePool);
        if (container != null && containers.FreeCount(container) + containers.Spawned.Count < ContainerPreload)
            containers.Prewarm(container, ContainerPreload - containers.FreeCount(container) - containers.Spawned.Count);
        var pool = scene.Pools.Get(TrackResources.TrackMeshPool);
        int done = 0;
        var copies = new List<GameObject>();
        // One template may serve several piece types: it is warmed once, for the most any of them needs.
        var merged = new Dictionary<string, TrackPiece.PrefabPath>();
        var order = new List<string>();
        foreach (var entry in shared.PrefabsToWarm)
        {
            if (merged.TryGetValue(entry.path, out var seen))
                merged[entry.path] = seen with { copies = Math.Max(seen.copies, entry.copies), chained = seen.chained || entry.chained };
            else { merged[entry.path] = entry; order.Add(entry.path); }
        }
        foreach (var key in order)
        {
            var (path, prefab, catalogCopies, chained) = merged[key];
            // Each scene has its own pools: a template already warmed for another scene is warmed again here.
            if (shared.WarmedArt.Contains(path)) continue;
            // Copies the track has laid already count towards the amount.
            int laid = pool.MadeCount(prefab) - pool.FreeCount(prefab);
            // Building one copy tells the template's own pre-load amount.
            var probe = pool.Spawn(prefab, Vector3.Zero, Quaternion.Identity);
            var data = probe.GetComponent<TrackPieceData>();
            // Enough copies for a stretch of track that repeats a variation, so a run never builds one mid-stride.
            int amount = Math.Max(MinimumPreload, Math.Max(data?.PreloadAmount ?? 1, catalogCopies));
            // A short straight the builder may chain (a mine's straights) can fill the whole stretch built ahead.
            if (chained) amount = Math.Max(amount, ChainCopies(RunContext.Of(scene).Player, data));
            NoteArtNeeds(shared, probe, data);
            copies.Clear();
            copies.Add(probe);
            while (copies.Count + laid < amount) copies.Add(pool.Spawn(prefab, Vector3.Zero, Quaternion.Identity));
            // Every copy gets what laying it would add, so first use of a copy mid-run adds nothing.
            foreach (var go in copies) PrepareArtCopy(go, pool, prefab);
            foreach (var go in copies) pool.Despawn(go);
            DynamicElement.loaded_prefabs(scene)[path] = prefab;
            shared.WarmedArt.Add(path);
            if (++done % perFrame == 0) yield return null;
        }
        shared.PrefabsToWarm.Clear();
        shared.PrewarmPostLists(32);
        // Containers are sized for the largest art now that all of it has been seen.
        for (int i = 0; i < containers.Spawned.Count; i++) containers.Spawned[i].GetComponent<TrackPiece>()?.ReserveCapacity();
        var free = containers.Root.Transform.Children;
        for (int i = 0; i < free.Count; i++) free[i].GameObject.GetComponent<TrackPiece>()?.ReserveCapacity();
    }

    /// <summary>The most copies of one variation the built stretch can hold: all of it ahead, the kept pieces behind, and a margin.</summary>
    private static int ChainCopies(PlayerRunner? runner, TrackPieceData? data)
    {
        if (data == null || runner == null) return 0;
        // Art built without its markers read yet says nothing of its length until read.
        if (!(data.EstimatedPathLength > 1f)) data.BuildFromHierarchy();
        if (!(data.EstimatedPathLength > 1f)) return 0;
        // The stretch ahead grows up to twice the scene's value with the machine's tier.
        float ahead = MathF.Max(runner.PieceDistanceToAdd * 2f, runner.Movement.PieceDistanceToAdd);
        // Both exits of a junction are built out, so the stretch can hold twice as many.
        return Math.Min(MaxChainCopies, (int)MathF.Ceiling(2f * ahead / data.EstimatedPathLength) + runner.MinPieceHistoryToKeep + 4);
    }

    private static bool IsChained(PieceType t) => t.ToString().Contains("Straight", StringComparison.Ordinal);

    /// <summary>Warm-up never makes more copies of one variation than this.</summary>
    public const int MaxChainCopies = 32;

    private static void PrepareArtCopy(GameObject go, ObjectPool pool, Prefab prefab)
    {
        var data = go.GetComponent<TrackPieceData>();
        if (data != null) data.PreFabPool = pool;
        TrackPieceRendering.RemoveUnwantedMeshes(go);
        var de = go.GetComponent<DynamicElement>() ?? go.AddComponent<DynamicElement>();
        de.Pool = pool;
        de.PrefabPool = prefab;
    }

    /// <summary>Grows the container list sizes to what this art template fills.</summary>
    private static void NoteArtNeeds(TrackSceneState shared, GameObject art, TrackPieceData? data)
    {
        if (data != null)
        {
            shared.MaxPathMarkers = Math.Max(shared.MaxPathMarkers, data.PathLocations.Count);
            shared.MaxAltPathMarkers = Math.Max(shared.MaxAltPathMarkers, data.AltPathLocations.Count);
        }
        var scratch = shared.RendererScratch;
        scratch.Clear();
        art.GetComponentsInChildren(true, scratch);
        shared.MaxRenderers = Math.Max(shared.MaxRenderers, scratch.Count);
        scratch.Clear();
    }
}
