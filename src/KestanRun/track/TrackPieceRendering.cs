/*
 * Sorts the renderers of a piece's art into lists by name, then uses those lists to move the art
 * between layers and material sets. UpdateTrackPieceRenderers must run after the art is in place,
 * because ReceiveShadow and LateUpdate touch only what it has listed. Showing and hiding is
 * separate: RecursiveVisibility walks the linked pieces ahead and calls SetRendering, which
 * switches the whole object and remembers the last state. The walk number and the renderer scratch
 * list come from the scene's shared state, so they are common to its pieces.
 */
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Flow;

namespace KestanRun.Track;

/// <summary>How a piece is drawn: its renderers by role, shown or hidden by distance and turns, opaque or fading by distance.</summary>
public sealed class TrackPieceRendering
{
    private readonly TrackPiece piece;

    public TrackPieceRendering(TrackPiece piece) => this.piece = piece;

    public List<MeshRenderer> OpaqueRenderers { get; } = new();
    public List<MeshRenderer> DecalRenderers { get; } = new();
    /// <summary>
    /// The index ties three things together: the name group in ColliderTags.ExtraGroups, the list
    /// here and the material in a set's Extra. Adding a group means extending all of them.
    /// </summary>
    public List<MeshRenderer>[] ExtraRenderers { get; } = { new(), new(), new(), new(), new() };
    public List<MeshRenderer> OpaqueForceFadeRenderers { get; } = new();
    public List<MeshRenderer> DecalForceFadeRenderers { get; } = new();
    public RenderState LastRenderState { get; set; }
    public RenderState LastInvRenderState { get; set; }
    /// <summary>
    /// Must match the materials the art carries, since LateUpdate applies a set only when this flag
    /// changes.
    /// </summary>
    public bool BUsingOpaque { get; set; } = true;
    /// <summary>
    /// The shared walk number starts at 0 and rises before it is compared, so -1 matches no walk.
    /// </summary>
    private int visitedInWalk = -1;

    /// <summary>Room for the largest art, so a container first used late in a session grows nothing mid-run.</summary>
    public void ReserveCapacity(int maxRenderers)
    {
        // Each list gets the full count because a template's renderers may all fall into one role.
        OpaqueRenderers.EnsureCapacity(maxRenderers);
        DecalRenderers.EnsureCapacity(maxRenderers);
        OpaqueForceFadeRenderers.EnsureCapacity(maxRenderers);
        DecalForceFadeRenderers.EnsureCapacity(maxRenderers);
        for (int i = 0; i < ExtraRenderers.Length; i++) ExtraRenderers[i].EnsureCapacity(maxRenderers);
    }

    /// <summary>Sorts the art's renderers by role (extras, decals, force-fade, opaque) and drops unused detail.</summary>
    public void UpdateTrackPieceRenderers()
    {
        OpaqueRenderers.Clear(); DecalRenderers.Clear(); OpaqueForceFadeRenderers.Clear(); DecalForceFadeRenderers.Clear();
        foreach (var l in ExtraRenderers) l.Clear();
        var scratch = piece.Shared.RendererScratch;
        scratch.Clear();
        piece.gameObject.GetComponentsInChildren(true, scratch);
        var decalsLayer = Layers.Define(TrackLayers.Decals);
        for (int r = 0; r < scratch.Count; r++)
        {
            var mr = scratch[r];
            var n = mr.gameObject.Name;
            if (n.Contains("extra", StringComparison.Ordinal))
            {
                bool placed = false;
                // The first matching group wins. A name with "extra" but no known group falls
                // through and is sorted as a decal or opaque renderer below.
                for (int i = 0; i < ColliderTags.ExtraGroups.Length; i++)
                    if (n.Contains(ColliderTags.ExtraGroups[i], StringComparison.Ordinal)) { ExtraRenderers[i].Add(mr); placed = true; break; }
                if (placed) continue;
            }
            bool force = n.Contains("force", StringComparison.Ordinal);
            if (n.Contains(TrackLayers.Decals, StringComparison.Ordinal))
            {
                if (n != "decals_lomesh") mr.gameObject.Layer = decalsLayer;
                (force ? DecalForceFadeRenderers : DecalRenderers).Add(mr);
            }
            else (force ? OpaqueForceFadeRenderers : OpaqueRenderers).Add(mr);
        }
        scratch.Clear();
        // Comes after the loop because it clears and refills a scratch list of its own scene
        // state. What it disables stays in the role lists and still gets material changes.
        RemoveUnwantedMeshes(piece.gameObject);
    }

    /// <summary>Switches off level-of-detail meshes this device does not use.</summary>
    public static void RemoveUnwantedMeshes(GameObject root)
    {
        var c = RunContext.Of(root.Scene).Controller;
        // Without a controller the highest detail is assumed.
        var tier = c != null ? c.Device.GetQualityTier() : QualityTier.High;
        var scratch = TrackSceneState.Of(root.Scene).RendererScratch;
        scratch.Clear();
        root.GetComponentsInChildren(true, scratch);
        foreach (var mr in scratch)
        {
            var n = mr.gameObject.Name;
            // At Low, "force" and "best" meshes and "decals_hi" ones go, while "decals_lo" stays;
            // above Low only "decals_lo" goes.
            bool remove = (tier <= QualityTier.Low && (n.Contains("force", StringComparison.Ordinal) || n.Contains("best", StringComparison.Ordinal)))
                || (tier == QualityTier.Low ? n.StartsWith("decals_hi", StringComparison.Ordinal) : n.StartsWith("decals_lo", StringComparison.Ordinal));
            if (remove) mr.enabled = false;
        }
        scratch.Clear();
    }

    public void UpdateCachedComponents() => SetRendering(true, false);

    /// <summary>Shows or hides the whole piece; the invincibility decoration shows only on a shown piece of an invincible runner.</summary>
    public void SetRendering(bool enable, bool forceBonusItemsOff)
    {
        bool inv = piece.Run.Player is { HasInvincibility: true };
        var want = enable ? RenderState.Enabled : RenderState.Disabled;
        var wantInv = enable && inv ? RenderState.Enabled : RenderState.Disabled;
        // Both states are compared, so a shown piece still passes when only the runner's
        // invincibility has changed.
        if (want == LastRenderState && wantInv == LastInvRenderState) return;
        piece.gameObject.SetActive(enable);
        if (piece.TrackPieceData != null)
        {
            foreach (var o in piece.TrackPieceData.InvincibleObjects) o.SetActive(enable && inv);
            foreach (var e in piece.TrackPieceData.InvincibleEffects) e.Visible = enable && inv;
        }
        LastRenderState = want;
        LastInvRenderState = wantInv;
    }

    public void ReceiveShadow(bool receive)
    {
        if (piece.IsBalloon) return;
        var shared = piece.Shared;
        // A negative layer means the layers have not been looked up yet for this scene.
        if (shared.ShadowLayer < 0) TrackPiece.CacheLayerInfo(shared);
        int layer = receive ? shared.ShadowLayer : shared.DefaultLayer;
        // Only the plain opaque list changes layer; decals, extras and force-fade art keep theirs.
        for (int i = 0; i < OpaqueRenderers.Count; i++) OpaqueRenderers[i].gameObject.Layer = layer;
    }

    /// <summary>Seen by the main camera: shown, within its range and not behind it.</summary>
    public bool isVisible()
    {
        if (!piece.gameObject.activeInHierarchy) return false;
        var cam = piece.Run.Controller?.MainCamera;
        if (cam == null) return true;
        var ct = cam.transform;
        var d = piece.CachedPosition - ct.position;
        float r = (piece.TrackPieceData?.BoundingRadius ?? 10f) + 1f;
        float dist = d.Length();
        if (dist > cam.FarClipPlane + r) return false;
        // Also keeps the division by dist below away from zero.
        if (dist <= r) return true;
        float cosHalf = MathF.Cos((cam.FieldOfView * 0.5f * 1.8f + 10f) * MathUtil.Deg2Rad);
        // The limit is capped at 0.2 and loosened for large or near pieces. With a 60 degree view
        // the angle is 30 * 1.8 + 10 = 64 degrees, cosine about 0.44, so 0.2 is used; at r = 11
        // and dist = 22 it becomes -0.3, and a piece centred slightly behind the camera still
        // counts.
        return Vector3.Dot(d / dist, ct.forward) > MathF.Min(cosHalf, 0.2f) - r / dist;
    }

    /// <summary>Shows pieces within the cull distance from here on, stopping after two turns one way.</summary>
    public void RecursiveVisibility(bool activeFlag, bool isRootNode, int turnCount, bool forceOff, int depth)
    {
        // Each piece once per walk: links that loop back (a pooled piece laid again ahead) end the walk there.
        if (depth == 0) piece.Shared.VisibilityWalk++;
        else if (visitedInWalk == piece.Shared.VisibilityWalk) return;
        // A walk must be started with depth 0, as only that advances the number; otherwise pieces
        // seen by the previous walk would end it.
        visitedInWalk = piece.Shared.VisibilityWalk;
        var controller = piece.Run.Controller;
        var runner = piece.Run.Player;
        bool visible;
        bool isRunnersPiece = runner != null && runner.OnTrackPiece == piece;
        // The runner's own piece is shown even when the walk has already been forced off or
        // activeFlag is false.
        if (forceOff || isRunnersPiece) visible = isRunnersPiece;
        else
        {
            var cam = controller?.MainCamera;
            // Without a camera the distance is 0, so nothing is culled by range.
            float d2 = cam != null ? Vector3.DistanceSquared(cam.transform.position, piece.CachedPosition) : 0f;
            float r = (controller?.Device.showCullDistance ?? 120f) + (piece.TrackPieceData?.BoundingRadius ?? 0f);
            if (d2 > r * r)
            {
                visible = false;
                // Passed down the links, so everything beyond a piece out of range is hidden too,
                // except the runner's piece.
                forceOff = true;
            }
            else
            {
                visible = activeFlag;
                if (visible && piece.IsTurn && !isRootNode && !piece.IsJunction)
                {
                    // Left adds and right subtracts, so left then right returns to 0 and the walk
                    // goes on. Junctions carry both flags and are counted per exit below.
                    if (piece.IsTurnLeft) turnCount++;
                    else if (piece.IsTurnRight) turnCount--;
                }
                // Affects only the pieces after this one: the second turn the same way is itself
                // still shown.
                if (Math.Abs(turnCount) >= 2) forceOff = true;
            }
        }
        if (visible && turnCount == 0 && runner != null && !runner.IsFalling) controller?.SetDaylight(1f);
        // A hidden piece is inactive and so comes through here on each walk; SetRendering returns
        // early if nothing changed.
        if (!piece.gameObject.activeSelf || LastRenderState == RenderState.NotSet || (LastRenderState == RenderState.Enabled) != visible)
            SetRendering(visible, false);

        bool junction = piece.IsJunction && !isRootNode;
        // The next link counts as a left turn and the alternate as a right one, so each exit keeps
        // its own total.
        piece.NextTrackPiece?.Rendering.RecursiveVisibility(activeFlag, false, junction ? turnCount + 1 : turnCount, forceOff, depth + 1);
        piece.Alternate_NextTrackPiece?.Rendering.RecursiveVisibility(activeFlag, false, junction ? turnCount - 1 : turnCount, forceOff, depth + 1);
    }

    /// <summary>The material set wanted at this distance: opaque close by and on the runner's piece, fading further out.</summary>
    public void LateUpdate()
    {
        var controller = piece.Run.Controller;
        var runner = piece.Run.Player;
        var cam = controller?.MainCamera;
        if (controller == null || runner == null || cam == null) return;
        float f = piece.TrackPieceData == null ? 0f : piece.TrackPieceData.EstimatedPathLength;
        float a = controller.AlphaCullDistance;
        // The piece's length is taken off the range, so with 100 and 20 it is opaque within 80.
        // The a > f test is needed because squaring a negative difference would give a false
        // range.
        bool wantOpaque = runner.OnTrackPiece == piece
            || (a > f && Vector3.DistanceSquared(cam.transform.position, piece.CachedPosition) < (a - f) * (a - f));
        if (wantOpaque == BUsingOpaque) return;
        BUsingOpaque = wantOpaque;
        EnvironmentMaterials set = piece.IsTransitionTunnel ? (wantOpaque ? controller.Environments.TunnelMaterials : controller.Environments.TunnelFadeMaterials)
            : piece.IsBalloon ? (wantOpaque ? controller.Environments.BalloonMaterials : controller.Environments.BalloonFadeMaterials)
            : (wantOpaque ? controller.Environments.TrackMaterials : controller.Environments.TrackFadeMaterials);
        Apply(OpaqueRenderers, set.Opaque);
        Apply(OpaqueForceFadeRenderers, set.Opaque);
        Apply(DecalRenderers, set.Decal);
        Apply(DecalForceFadeRenderers, set.Decal);
        // The set's Extra must hold an entry for each extra list; a null entry is skipped by
        // Apply.
        for (int i = 0; i < ExtraRenderers.Length; i++) Apply(ExtraRenderers[i], set.Extra[i]);
    }

    private static void Apply(List<MeshRenderer> list, Material? m)
    {
        // A set without that material leaves the art's own.
        if (m == null) return;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].gameObject.CompareTag(ColliderTags.DontChangeMat)) list[i].Material = m;
    }
}
