using System.Collections;
using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Track;

public partial class TrackPiece
{
    private static readonly List<MeshRenderer> rendererScratch = new();

    /// <summary>Sorts the art's renderers by role (extras, decals, force-fade, opaque) and drops unused detail.</summary>
    public void UpdateTrackPieceRenderers()
    {
        OpaqueRenderers.Clear(); DecalRenderers.Clear(); OpaqueForceFadeRenderers.Clear(); DecalForceFadeRenderers.Clear();
        foreach (var l in ExtraRenderers) l.Clear();
        rendererScratch.Clear();
        gameObject.GetComponentsInChildren(true, rendererScratch);
        var decalsLayer = Layers.Define(TrackLayers.Decals);
        for (int r = 0; r < rendererScratch.Count; r++)
        {
            var mr = rendererScratch[r];
            var n = mr.gameObject.name;
            if (n.Contains("extra", StringComparison.Ordinal))
            {
                bool placed = false;
                for (int i = 0; i < ColliderTags.ExtraGroups.Length; i++)
                    if (n.Contains(ColliderTags.ExtraGroups[i], StringComparison.Ordinal)) { ExtraRenderers[i].Add(mr); placed = true; break; }
                if (placed) continue;
            }
            bool force = n.Contains("force", StringComparison.Ordinal);
            if (n.Contains(TrackLayers.Decals, StringComparison.Ordinal))
            {
                if (n != "decals_lomesh") mr.gameObject.layer = decalsLayer;
                (force ? DecalForceFadeRenderers : DecalRenderers).Add(mr);
            }
            else (force ? OpaqueForceFadeRenderers : OpaqueRenderers).Add(mr);
        }
        rendererScratch.Clear();
        RemoveUnwantedMeshes(gameObject);
    }

    /// <summary>Switches off level-of-detail meshes this device does not use.</summary>
    public static void RemoveUnwantedMeshes(GameObject root)
    {
        var c = MyGameController.SharedInstance;
        var tier = c != null ? c.Device.GetQualityTier() : QualityTier.High;
        rendererScratch.Clear();
        root.GetComponentsInChildren(true, rendererScratch);
        foreach (var mr in rendererScratch)
        {
            var n = mr.gameObject.name;
            bool remove = (tier <= QualityTier.Low && (n.Contains("force", StringComparison.Ordinal) || n.Contains("best", StringComparison.Ordinal)))
                || (tier == QualityTier.Low ? n.StartsWith("decals_hi", StringComparison.Ordinal) : n.StartsWith("decals_lo", StringComparison.Ordinal));
            if (remove) mr.enabled = false;
        }
        rendererScratch.Clear();
    }

    public void UpdateCachedComponents() => SetRendering(true, false);

    /// <summary>Shows or hides the whole piece; the invincibility decoration shows only on a shown piece of an invincible runner.</summary>
    public void SetRendering(bool enable, bool forceBonusItemsOff)
    {
        // TODO: the runner's invincibility joins this once collisions and the protective bubble exist.
        bool inv = false;
        var want = enable ? RenderState.Enabled : RenderState.Disabled;
        var wantInv = enable && inv ? RenderState.Enabled : RenderState.Disabled;
        if (want == LastRenderState && wantInv == LastInvRenderState) return;
        gameObject.SetActive(enable);
        if (trackPieceData != null)
        {
            foreach (var o in trackPieceData.InvincibleObjects) o.SetActive(enable && inv);
            foreach (var e in trackPieceData.InvincibleEffects) e.visible = enable && inv;
        }
        LastRenderState = want;
        LastInvRenderState = wantInv;
    }

    public void ReceiveShadow(bool receive)
    {
        if (IsBalloon) return;
        if (shadowLayer < 0) CacheLayerInfo();
        int layer = receive ? shadowLayer : defaultLayer;
        for (int i = 0; i < OpaqueRenderers.Count; i++) OpaqueRenderers[i].gameObject.layer = layer;
    }

    /// <summary>Seen by the main camera: shown, within its range and not behind it.</summary>
    public bool isVisible()
    {
        if (!gameObject.activeInHierarchy) return false;
        var cam = MyGameController.SharedInstance?.MainCamera;
        if (cam == null) return true;
        var ct = cam.transform;
        var d = CachedPosition - ct.position;
        float r = (trackPieceData?.BoundingRadius ?? 10f) + 1f;
        float dist = d.Length();
        if (dist > cam.farClipPlane + r) return false;
        if (dist <= r) return true;
        float cosHalf = MathF.Cos((cam.fieldOfView * 0.5f * 1.8f + 10f) * MathUtil.Deg2Rad);
        return Vector3.Dot(d / dist, ct.forward) > MathF.Min(cosHalf, 0.2f) - r / dist;
    }

    private static int visibilityWalk;
    private int visitedInWalk = -1;

    /// <summary>Shows pieces within the cull distance from here on, stopping after two turns one way.</summary>
    public void RecursiveVisibility(bool activeFlag, bool isRootNode, int turnCount, bool forceOff, int depth)
    {
        // Each piece once per walk: links that loop back (a pooled piece laid again ahead) end the walk there.
        if (depth == 0) visibilityWalk++;
        else if (visitedInWalk == visibilityWalk) return;
        visitedInWalk = visibilityWalk;
        var controller = MyGameController.SharedInstance;
        var runner = KestanPlayer.SharedInstance;
        bool visible;
        bool isRunnersPiece = runner != null && runner.OnTrackPiece == this;
        if (forceOff || isRunnersPiece) visible = isRunnersPiece;
        else
        {
            var cam = controller?.MainCamera;
            float d2 = cam != null ? Vector3.DistanceSquared(cam.transform.position, CachedPosition) : 0f;
            float r = (controller?.Device.showCullDistance ?? 120f) + (trackPieceData?.BoundingRadius ?? 0f);
            if (d2 > r * r)
            {
                visible = false;
                forceOff = true;
            }
            else
            {
                visible = activeFlag;
                if (visible && IsTurn && !isRootNode && !IsJunction)
                {
                    if (IsTurnLeft) turnCount++;
                    else if (IsTurnRight) turnCount--;
                }
                if (Math.Abs(turnCount) >= 2) forceOff = true;
            }
        }
        if (visible && turnCount == 0 && runner != null && !runner.IsFalling) controller?.SetDaylight(1f);
        if (!gameObject.activeSelf || LastRenderState == RenderState.NotSet || (LastRenderState == RenderState.Enabled) != visible)
            SetRendering(visible, false);

        bool junction = IsJunction && !isRootNode;
        NextTrackPiece?.RecursiveVisibility(activeFlag, false, junction ? turnCount + 1 : turnCount, forceOff, depth + 1);
        Alternate_NextTrackPiece?.RecursiveVisibility(activeFlag, false, junction ? turnCount - 1 : turnCount, forceOff, depth + 1);
    }

    protected override FrameHooks Hooks => FrameHooks.LateUpdate;

    /// <summary>The material set wanted at this distance: opaque close by and on the runner's piece, fading further out.</summary>
    protected override void LateUpdate()
    {
        var controller = MyGameController.SharedInstance;
        var runner = KestanPlayer.SharedInstance;
        var cam = controller?.MainCamera;
        if (controller == null || runner == null || cam == null) return;
        float f = trackPieceData == null ? 0f : trackPieceData.EstimatedPathLength;
        float a = controller.AlphaCullDistance;
        bool wantOpaque = runner.OnTrackPiece == this
            || (a > f && Vector3.DistanceSquared(cam.transform.position, CachedPosition) < (a - f) * (a - f));
        if (wantOpaque == bUsingOpaque) return;
        bUsingOpaque = wantOpaque;
        EnvironmentMaterials set = IsTransitionTunnel ? (wantOpaque ? controller.Environments.TunnelMaterials : controller.Environments.TunnelFadeMaterials)
            : IsBalloon ? (wantOpaque ? controller.Environments.BalloonMaterials : controller.Environments.BalloonFadeMaterials)
            : (wantOpaque ? controller.Environments.TrackMaterials : controller.Environments.TrackFadeMaterials);
        Apply(OpaqueRenderers, set.Opaque);
        Apply(OpaqueForceFadeRenderers, set.Opaque);
        Apply(DecalRenderers, set.Decal);
        Apply(DecalForceFadeRenderers, set.Decal);
        for (int i = 0; i < ExtraRenderers.Length; i++) Apply(ExtraRenderers[i], set.Extra[i]);
    }

    private static void Apply(List<MeshRenderer> list, Material? m)
    {
        // A set without that material leaves the art's own.
        if (m == null) return;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].gameObject.CompareTag(ColliderTags.DontChangeMat)) list[i].material = m;
    }

    // ---------------------------------------------------------------- finding and warming art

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

    public static string? GetFullPathOfPrefab(string name) => prefabNameToFullPath.TryGetValue(name, out var p) ? p : null;

    /// <summary>Finds the template of every variation in the catalog.</summary>
    public static void WarmPrefabs()
    {
        var e = WarmPrefabsRoutine(int.MaxValue);
        while (e.MoveNext()) { }
    }

    /// <summary>Creates a mesh pool for every collected template and pre-fills it.</summary>
    public static void WarmPools()
    {
        var e = WarmPoolsRoutine(int.MaxValue);
        while (e.MoveNext()) { }
    }

    /// <summary>The same work across frames, <paramref name="perFrame"/> templates at a time.</summary>
    public static IEnumerator WarmPrefabsRoutine(int perFrame = 8)
    {
        PrefabsToWarm.Clear();
        var builder = TrackBuilder.SharedInstance;
        if (builder == null) yield break;
        int done = 0;
        // The catalog, then every other set a run may travel to: a set change lays art already warmed.
        var defs = new List<TrackPieceTypeDefinition>();
        for (int t = 0; t < (int)PieceType.kTPMaxx; t++)
            if (builder.GetTypesFromTrackType((PieceType)t) is { } inCatalog) defs.Add(inCatalog);
        var manager = EnvironmentSetManager.SharedInstance;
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
                PrefabsToWarm.Add(new PrefabPath(path, prefab, copies, chained));
                prefabNameToFullPath.TryAdd(name, path);
                if (++done % perFrame == 0) yield return null;
            }
        }
    }

    /// <summary>
    /// Fewest copies of each art template made ahead of need. Long autopilot sessions (seeds 3, 5, 7, 11,
    /// 200,000 frames) never had more than 4 copies of a template live that neither the catalog (compound
    /// middles) nor its own pre-load amount sizes, so 6 leaves a margin; a pool that runs dry builds a copy mid-run.
    /// </summary>
    public static int MinimumPreload = 6;
    /// <summary>Piece containers made ahead of need: more than the track ever holds at once.</summary>
    public static int ContainerPreload = 64;

    public static IEnumerator WarmPoolsRoutine(int perFrame = 4)
    {
        var scene = Scene.Current;
        if (scene == null) yield break;
        TRACK_PIECE_PREFAB ??= Resources.Load<Prefab>(TrackResources.TrackPieceContainerPath);
        var containers = scene.Pools.Get(TrackResources.TrackPiecePool);
        if (TRACK_PIECE_PREFAB != null && containers.FreeCount(TRACK_PIECE_PREFAB) + containers.Spawned.Count < ContainerPreload)
            containers.Prewarm(TRACK_PIECE_PREFAB, ContainerPreload - containers.FreeCount(TRACK_PIECE_PREFAB) - containers.Spawned.Count);
        var pool = scene.Pools.Get(TrackResources.TrackMeshPool);
        int done = 0;
        var copies = new List<GameObject>();
        // One template may serve several piece types: it is warmed once, for the most any of them needs.
        var merged = new Dictionary<string, PrefabPath>();
        var order = new List<string>();
        foreach (var entry in PrefabsToWarm)
        {
            if (merged.TryGetValue(entry.path, out var seen))
                merged[entry.path] = seen with { copies = Math.Max(seen.copies, entry.copies), chained = seen.chained || entry.chained };
            else { merged[entry.path] = entry; order.Add(entry.path); }
        }
        foreach (var key in order)
        {
            var (path, prefab, catalogCopies, chained) = merged[key];
            // Each scene has its own pools: a template already warmed for another scene is warmed again here.
            if (pool.MadeCount(prefab) > 0 && loaded_prefabs.ContainsKey(path)) continue;
            // Building one copy tells the template's own pre-load amount.
            var probe = pool.Spawn(prefab, Vector3.Zero, Quaternion.Identity);
            var data = probe.GetComponent<TrackPieceData>();
            // Enough copies for a stretch of track that repeats a variation, so a run never builds one mid-stride.
            int amount = Math.Max(MinimumPreload, Math.Max(data?.preloadAmount ?? 1, catalogCopies));
            // A short straight the builder may chain (a mine's straights) can fill the whole stretch built ahead.
            if (chained) amount = Math.Max(amount, ChainCopies(data));
            NoteArtNeeds(probe, data);
            copies.Clear();
            copies.Add(probe);
            while (copies.Count < amount) copies.Add(pool.Spawn(prefab, Vector3.Zero, Quaternion.Identity));
            // Every copy gets what laying it would add, so first use of a copy mid-run adds nothing.
            foreach (var go in copies) PrepareArtCopy(go, pool, prefab);
            foreach (var go in copies) pool.Despawn(go);
            loaded_prefabs[path] = prefab;
            if (++done % perFrame == 0) yield return null;
        }
        PrefabsToWarm.Clear();
        PrewarmPostLists();
        // Containers are sized for the largest art now that all of it has been seen.
        for (int i = 0; i < containers.Spawned.Count; i++) containers.Spawned[i].GetComponent<TrackPiece>()?.ReserveCapacity();
        var free = containers.root.transform.Children;
        for (int i = 0; i < free.Count; i++) free[i].gameObject.GetComponent<TrackPiece>()?.ReserveCapacity();
    }

    /// <summary>The most copies of one variation the built stretch can hold: all of it ahead, the kept pieces behind, and a margin.</summary>
    private static int ChainCopies(TrackPieceData? data)
    {
        var runner = KestanPlayer.SharedInstance;
        if (data == null || runner == null) return 0;
        // Art built without its markers read yet says nothing of its length until read.
        if (!(data.EstimatedPathLength > 1f)) data.BuildFromHierarchy();
        if (!(data.EstimatedPathLength > 1f)) return 0;
        // The stretch ahead grows up to twice the scene's value with the machine's tier.
        float ahead = MathF.Max(runner.PieceDistanceToAdd * 2f, runner._pieceDistanceToAdd);
        // Both exits of a junction are built out, so the stretch can hold twice as many.
        return Math.Min(MaxChainCopies, (int)MathF.Ceiling(2f * ahead / data.EstimatedPathLength) + runner.MinPieceHistoryToKeep + 4);
    }

    private static bool IsChained(PieceType t) => t.ToString().Contains("Straight", StringComparison.Ordinal);

    /// <summary>Warm-up never makes more copies of one variation than this.</summary>
    public static int MaxChainCopies = 32;

    private static void PrepareArtCopy(GameObject go, ObjectPool pool, Prefab prefab)
    {
        var data = go.GetComponent<TrackPieceData>();
        if (data != null) data.preFabPool = pool;
        RemoveUnwantedMeshes(go);
        var de = go.GetComponent<DynamicElement>() ?? go.AddComponent<DynamicElement>();
        de.Pool = pool;
        de.prefabPool = prefab;
    }

    /// <summary>Grows the container list sizes to what this art template fills.</summary>
    private static void NoteArtNeeds(GameObject art, TrackPieceData? data)
    {
        if (data != null)
        {
            MaxPathMarkers = Math.Max(MaxPathMarkers, data.PathLocations.Count);
            MaxAltPathMarkers = Math.Max(MaxAltPathMarkers, data.AltPathLocations.Count);
        }
        rendererScratch.Clear();
        art.GetComponentsInChildren(true, rendererScratch);
        MaxRenderers = Math.Max(MaxRenderers, rendererScratch.Count);
        rendererScratch.Clear();
    }
}
