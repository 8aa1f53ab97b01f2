using System.Numerics;
using KestanRun.Engine;
using KestanRun.Runner;

namespace KestanRun.Content.Character;

/// <summary>
/// A soft dark disc on the track under the runner: it grounds the character and, as it shrinks and
/// fades in a jump, shows how high the runner is and where it will land. It sits on the track's own
/// height at the runner's place (what the runner follows), so no ray is cast; over a gap, in a fall or
/// in the balloon's basket there is no ground under the runner and it hides.
/// </summary>
public sealed class BlobShadow : Component
{
    public PlayerRunner? Runner { get; set; }
    /// <summary>The disc's width for a collider of radius 0.3 (the default character's), in units.</summary>
    public float Width { get; set; } = 0.8f;
    /// <summary>Height above the ground at which the disc has shrunk to half and faded to a third.</summary>
    public float FadeHeight { get; set; } = 2.5f;
    public const float Darkness = 0.28f;

    private MeshRenderer? disc;
    private float radiusScale = 1f;

    protected override FrameHooks Hooks => FrameHooks.LateUpdate;

    protected override void Awake()
    {
        var go = new GameObject("BlobShadow", transform);
        disc = go.AddComponent<MeshRenderer>();
        disc.Mesh = new MeshBuilder().AddCylinder(Vector3.Zero, 0.5f, 0.01f, 16, Color.White).ToMesh("blob-shadow");
        // Drawn before the other see-through things, so dust and sparks lie over it.
        disc.Material = new Material("blob-shadow", new Color(0.02f, 0.03f, 0.05f, Darkness)) { Transparent = true, RenderQueue = 2900 };
        // Off by its object, so the window has the mesh uploaded before it first shows.
        go.SetActive(false);
    }

    /// <summary>The character's collider radius sets the disc's size (the default radius 0.3 gives <see cref="Width"/>).</summary>
    public void UseRadius(float radius) => radiusScale = MathF.Max(0.1f, radius / 0.3f);

    /// <summary>Whether the disc shows now.</summary>
    public bool Shown => disc != null && disc.gameObject.activeSelf;

    protected override void LateUpdate()
    {
        var p = Runner;
        if (disc == null) return;
        bool model = p != null && p.CharacterModel != null && p.CharacterModel.activeInHierarchy;
        bool ground = p != null && p.IsOverGround && !p.IsFalling && !p.IsOnBalloon && !p.IsDead;
        float h = p != null ? p.transform.position.Y - p.CurrentPosition.Y : 0f;
        bool show = model && ground && h > -0.5f;
        if (disc.gameObject.activeSelf != show) disc.gameObject.SetActive(show);
        if (!show) return;
        float k = MathUtil.Clamp01(h / FadeHeight);
        float size = Width * radiusScale * (p!.PlayerFx?.LookScale ?? 1f) * (1f - 0.5f * k);
        var t = disc.transform;
        var at = p.transform.position;
        t.position = new Vector3(at.X, p.CurrentPosition.Y + 0.03f, at.Z);
        t.localScale = new Vector3(size, 1f, size);
        disc.Alpha = 1f - 0.67f * k;
    }
}
