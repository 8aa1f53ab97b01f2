using System.Numerics;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;
using KestanRun.Track;

namespace KestanRun.Content.Character;

/// <summary>
/// The runner's own effects: the colour tint (black at rest, fading to full colour as a run starts),
/// the warning flash (an ending boost or bubble, a stumble), dust from landings and slides (a fixed
/// pool of puffs, reused oldest first), the power looks lowered while sliding, and the looks of the
/// sure-foot and third-eye consumables. Everything is cosmetic: a missing piece is skipped. Nothing is
/// made after the component starts.
/// </summary>
public sealed class RunnerEffects : Component
{
    private RunContext run = null!;

    public PlayerRunner? Runner { get; set; }
    /// <summary>The power looks, lowered with a slide.</summary>
    public PowerArt.Parts? PowerParts { get; set; }

    /// <summary>Puffs in the dust pool: a landing takes six, a slide one every <see cref="SlideDustEvery"/> s.</summary>
    public const int DustPoolSize = 24;
    public const int LandPuffs = 6;
    public float SlideDustEvery { get; set; } = 0.06f;
    /// <summary>A slide's effects drop to slide height this long after it starts.</summary>
    public float SlidePositionDelay { get; set; } = 0.1f;
    /// <summary>The flash's speed-up point and its pulse height (PingPong 0 … 0.55 added to the colour).</summary>
    public float FlashFastAfter { get; set; } = 3.5f;
    public float FlashPeak { get; set; } = 0.55f;

    // Tint.
    private Color tintFrom = Color.Black, tintTo = Color.Black, tintNow = Color.Black;
    private float tintT = 1f, tintTime;
    /// <summary>The number of the newest tint; an older one never touches the colour again.</summary>
    public int Int_col_id { get; set; }
    private Material? material;

    // Flash.
    private bool flashOn;
    private float flashT, flashSpeed;

    // Dust.
    private GameObject? dustRoot;
    private readonly Transform?[] puffs = new Transform?[DustPoolSize];
    private readonly MeshRenderer?[] puffRenderers = new MeshRenderer?[DustPoolSize];
    private readonly float[] puffAge = new float[DustPoolSize], puffLife = new float[DustPoolSize];
    private readonly float[] puffFrom = new float[DustPoolSize], puffTo = new float[DustPoolSize];
    private readonly Vector3[] puffVelocity = new Vector3[DustPoolSize];
    private int nextPuff, livePuffs;
    // Between two puffs of a slide's dust; the next goes once it is up and the runner is on the ground.
    private Countdown slideDustClock;
    private bool slideDust;
    /// <summary>Puffs made since the start (for tests: the pool never grows).</summary>
    public int PuffsMade { get; private set; }
    public int PuffsAlive => livePuffs;

    // Slide positions.
    private float slideAge = -1f;
    private bool atSlideHeight;
    private Vector3 magnetRest, shieldRest, poofRest;

    // Consumable looks.
    private GameObject? sureFoot, thirdEye;
    private Transform? eyeLid;

    private readonly Action onLanded, onSlid;
    private RunEvents? events;

    /// <summary>The character's size: dust and the eye's height follow it.</summary>
    public float LookScale { get; set; } = 1f;

    public RunnerEffects() { onLanded = StartDustLand; onSlid = OnSlid; }

    protected override FrameHooks Hooks => FrameHooks.LateUpdate;

    protected override void Awake()
    {
        run = RunContext.Of(this);
        dustRoot = new GameObject("RunnerDust", scene);
        var mesh = PuffMesh();
        var mat = new Material("dust", new Color(0.93f, 0.86f, 0.72f, 0.7f)) { Transparent = true, RenderQueue = 3000 };
        for (int i = 0; i < DustPoolSize; i++)
        {
            var go = new GameObject("Puff" + i, dustRoot.Transform);
            var mr = go.AddComponent<MeshRenderer>();
            mr.Mesh = mesh;
            mr.Material = mat;
            go.SetActive(false);
            puffs[i] = go.Transform;
            puffRenderers[i] = mr;
            PuffsMade++;
        }
        sureFoot = RunnerEffectArt.SureFootRing(transform);
        sureFoot.SetActive(false);
        thirdEye = RunnerEffectArt.ThirdEye(transform, out eyeLid);
        thirdEye.SetActive(false);
    }

    protected override void Start()
    {
        events = run.Events;
        events?.Landed.Add(onLanded);
        events?.Slid.Add(onSlid);
        if (PowerParts != null)
        {
            magnetRest = PowerParts.Magnet.Transform.localPosition;
            shieldRest = PowerParts.Shield.Transform.localPosition;
            poofRest = PowerParts.Poof.Transform.localPosition;
        }
    }

    protected override void OnDestroy()
    {
        events?.Landed.Remove(onLanded);
        events?.Slid.Remove(onSlid);
    }

    /// <summary>The character model's material (one per model): what the tint and the flash colour.</summary>
    public void UseMaterial(Material? m)
    {
        material = m;
        ApplyColour();
    }

    // ---------------------------------------------------------------- tint

    /// <summary>Fades the runner's colour to <paramref name="color"/> over <paramref name="time"/> s; at once for 0.01 s or less.</summary>
    public void TintPlayer(Color color, float time)
    {
        if (time <= 0.01f) { SetPlayerColor(color); return; }
        Int_col_id++;
        tintFrom = tintNow;
        tintTo = color;
        tintTime = time;
        tintT = 0f;
    }

    /// <summary>Sets the colour at once. A fade in progress goes on from here.</summary>
    public void SetPlayerColor(Color color)
    {
        tintNow = color;
        if (tintT >= 1f) tintTo = color;
        ApplyColour();
    }

    public Color PlayerColor => tintNow;
    public bool IsFlashing => flashOn;

    private void StepTint(float dt)
    {
        if (tintT >= 1f) return;
        tintT = MathF.Min(1f, tintT + dt / tintTime);
        tintNow = Color.Lerp(tintFrom, tintTo, tintT);
    }

    // The flash brightens the tinted colour by a triangle wave; the shader clamps to white.
    private void ApplyColour()
    {
        if (material == null) return;
        float v = flashOn ? PingPong(flashT, FlashPeak) : 0f;
        var c = new Color(tintNow.r * (1f + v) + v * 0.5f, tintNow.g * (1f + v) + v * 0.5f, tintNow.b * (1f + v) + v * 0.5f, 1f);
        if (material.Color.r != c.r || material.Color.g != c.g || material.Color.b != c.b) material.Color = c;
    }

    private void StepFlash(PlayerRunner p, float dt)
    {
        // An ending boost slows the runner down, a bubble has under two seconds left, or a stumble: the chaser is close.
        bool want = !p.IsDead && (p.Powers.Flashing || p.IsStumbling || p.HasMarevinsBubble && p.HasInvincibility && p.Collisions.InvincibilityTimeLeft < 2f);
        if (want && !flashOn) { flashOn = true; flashT = 0f; flashSpeed = 2f; }
        else if (!want && flashOn) flashOn = false;
        if (!flashOn) return;
        flashT += dt * flashSpeed;
        if (flashT > FlashFastAfter) flashSpeed = 9f;
    }

    // ---------------------------------------------------------------- dust

    private float DustScale => LookScale;

    /// <summary>A ring of puffs at the feet, thrown outward: a landing.</summary>
    public void StartDustLand()
    {
        var p = Runner;
        if (p == null || p.IsDead) return;
        float s = DustScale;
        var at = p.transform.position;
        for (int i = 0; i < LandPuffs; i++)
        {
            float a = i * MathF.Tau / LandPuffs;
            var out_ = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            Spawn(at + out_ * 0.2f + new Vector3(0, 0.05f, 0), out_ * 1.3f + new Vector3(0, 0.35f, 0), 0.45f, 0.2f * s, 0.4f * s);
        }
    }

    private void OnSlid()
    {
        slideDust = true;
        slideDustClock.Start(0f);
        slideAge = 0f;
    }

    public void StopDustSlide() => slideDust = false;

    private void Spawn(Vector3 at, Vector3 velocity, float life, float from, float to)
    {
        int i = nextPuff;
        nextPuff = (nextPuff + 1) % DustPoolSize;
        var t = puffs[i];
        if (t == null) return;
        if (puffAge[i] >= puffLife[i] || !t.GameObject.activeSelf) livePuffs++;
        t.position = at;
        t.localScale = new Vector3(from);
        puffAge[i] = 0f;
        puffLife[i] = life;
        puffFrom[i] = from;
        puffTo[i] = to;
        puffVelocity[i] = velocity;
        if (!t.GameObject.activeSelf) t.GameObject.SetActive(true);
    }

    private void StepDust(PlayerRunner p, float dt)
    {
        if (slideDust)
        {
            if (!p.IsSliding || p.IsDead) slideDust = false;
            else if ((slideDustClock.TickToZero(dt) || !slideDustClock.Running) && p.IsOnGround)
            {
                slideDustClock.Start(SlideDustEvery);
                float s = DustScale;
                var back = -p.transform.forward;
                var side = p.transform.right * ((nextPuff & 1) == 0 ? 0.15f : -0.15f);
                Spawn(p.transform.position + back * 0.3f + side + new Vector3(0, 0.05f, 0), back * 0.6f + side + new Vector3(0, 0.5f, 0), 0.5f, 0.3f * s, 0.7f * s);
            }
        }
        if (livePuffs == 0) return;
        for (int i = 0; i < DustPoolSize; i++)
        {
            var t = puffs[i];
            if (t == null || puffAge[i] >= puffLife[i]) continue;
            puffAge[i] += dt;
            float k = MathUtil.Clamp01(puffAge[i] / puffLife[i]);
            if (k >= 1f)
            {
                t.GameObject.SetActive(false);
                livePuffs--;
                continue;
            }
            puffVelocity[i] *= MathF.Max(0f, 1f - 3f * dt);
            t.position += puffVelocity[i] * dt;
            float size = puffFrom[i] + (puffTo[i] - puffFrom[i]) * MathF.Sqrt(k);
            t.localScale = new Vector3(size);
            var r = puffRenderers[i];
            if (r != null) r.Alpha = 1f - k * k;
        }
    }

    // ---------------------------------------------------------------- slide positions

    // The magnet's ring, the bubble and the poof cloud sit lower while the runner slides, so they stay on the body.
    private void StepSlidePositions(PlayerRunner p, float dt)
    {
        if (slideAge >= 0f) slideAge += dt;
        bool low = p.IsSliding && slideAge >= SlidePositionDelay;
        if (!p.IsSliding) slideAge = -1f;
        if (low == atSlideHeight || PowerParts == null) return;
        atSlideHeight = low;
        PowerParts.Magnet.Transform.localPosition = low ? new Vector3(magnetRest.X, 0.3f, magnetRest.Z) : magnetRest;
        PowerParts.Shield.Transform.localPosition = low ? new Vector3(0f, shieldRest.Y - 0.45f, 0f) : shieldRest;
        PowerParts.Poof.Transform.localPosition = low ? new Vector3(0f, 0.4f, 0f) : poofRest;
    }

    /// <summary>Whether the power looks are at slide height now.</summary>
    public bool AtSlideHeight => atSlideHeight;

    // ---------------------------------------------------------------- consumable looks

    private void StepConsumableLooks(PlayerRunner p, float t)
    {
        bool alive = !p.IsDead && !p.Dying;
        // The sure-foot glow steps aside while something else carries or shields the runner.
        bool foot = alive && p.NoStumble && !p.HasBoost && !p.HasPoof && !p.HasMarevinsBubble && !p.IsOnBalloon;
        if (sureFoot != null)
        {
            if (sureFoot.activeSelf != foot) sureFoot.SetActive(foot);
            if (foot)
            {
                sureFoot.Transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 2.5f);
                sureFoot.Transform.localPosition = new Vector3(0f, p.IsSliding ? 0.08f : 0.12f + 0.03f * MathF.Sin(t * 6f), 0f);
            }
        }
        var c = run.Controller;
        bool eye = alive && BonusItem.ShowAll(scene) && c != null && c.IsGameStarted && !c.IsGameOver;
        if (thirdEye != null)
        {
            if (thirdEye.activeSelf != eye) thirdEye.SetActive(eye);
            if (eye)
            {
                float top = LookScale * 2.3f;
                thirdEye.Transform.localPosition = new Vector3(0f, (p.IsSliding ? top - 0.9f : top) + 0.05f * MathF.Sin(t * 2.2f), 0f);
                // A blink every three seconds.
                float phase = t % 3f;
                float open = phase < 0.15f ? MathF.Abs(phase - 0.075f) / 0.075f : 1f;
                if (eyeLid != null) eyeLid.localScale = new Vector3(1f, MathF.Max(0.08f, open), 1f);
            }
        }
    }

    public bool SureFootShown => sureFoot != null && sureFoot.activeSelf;
    public bool ThirdEyeShown => thirdEye != null && thirdEye.activeSelf;

    // ---------------------------------------------------------------- frame

    protected override void LateUpdate()
    {
        var p = Runner;
        if (p == null) return;
        float dt = Time.deltaTime;
        StepTint(dt);
        StepFlash(p, dt);
        ApplyColour();
        StepDust(p, dt);
        StepSlidePositions(p, dt);
        StepConsumableLooks(p, Time.time);
    }

    private static float PingPong(float t, float length)
    {
        float m = t % (2f * length);
        return m <= length ? m : 2f * length - m;
    }

    // A puff: a squat low-poly ball, one unit across.
    private static Mesh PuffMesh()
    {
        var b = new MeshBuilder();
        var c = Color.White;
        b.AddBox(Vector3.Zero, new Vector3(1f, 0.7f, 1f), c);
        b.Push(Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(new Vector3(0, 45f, 0))));
        b.AddBox(new Vector3(0, 0.05f, 0), new Vector3(0.85f, 0.85f, 0.85f), c);
        b.Pop();
        return b.ToMesh("dust-puff");
    }
}
