using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Enemies;

/// <summary>
/// On an enemy that flies or lunges near the chasing camera (a monkey's swoop passes back over it, a chaser
/// drops in behind the runner): every drawn part whose bounds come within <see cref="Margin"/> of the camera's
/// near plane is not drawn that frame, so a wing never sweeps through the near plane and fills a corner of the screen.
/// </summary>
public sealed class CameraClearance : Component
{
    /// <summary>How far beyond the near plane every drawn part stays.</summary>
    public const float Margin = 0.5f;

    // The drawn parts, found once when the enemy is built (its parts never change).
    private readonly List<MeshRenderer> parts = new(8);

    protected override FrameHooks Hooks => FrameHooks.LateUpdate;

    protected override void Awake() => gameObject.GetComponentsInChildren(true, parts);

    // After the camera has moved this frame: it follows in its own LateUpdate and went live before any enemy.
    // The scene's main camera is the one the frame is drawn from.
    protected override void LateUpdate() => KeepClear(scene.Render.MainCamera);

    public void KeepClear(Camera? cam)
    {
        if (cam == null) return;
        var eye = cam.transform.position;
        float keep = cam.NearClipPlane + Margin;
        for (int i = 0; i < parts.Count; i++)
        {
            var r = parts[i];
            var mesh = r.Mesh;
            if (mesh == null) continue;
            var b = mesh.Bounds;
            var s = r.transform.lossyScale;
            float radius = 0.5f * b.size.Length() * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            r.Visible = Vector3.Distance(r.transform.TransformPoint(b.center), eye) - radius > keep;
        }
    }
}
