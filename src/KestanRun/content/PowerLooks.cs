using System.Numerics;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;

namespace KestanRun.Content;

/// <summary>
/// Shows the powers' looks from the runner's state each frame: the companion swoops in, flaps and
/// carries the runner on a boost, then lets go and flies off; the rings, bubble, cloud and clock show
/// while their effect runs; the wand's spark flies ahead when the wand fires. Moves transforms only.
/// </summary>
public sealed class PowerLooks : Component
{
    private RunContext run = null!;

    protected override void Awake() => run = RunContext.Of(this);

    public PlayerRunner? Runner { get; set; }
    public PowerArt.Parts? Parts { get; set; }
    /// <summary>How high the carried runner is lifted off its feet.</summary>
    public float CarryLift { get; set; } = 0.3f;
    public float WingBeatsPerSecond { get; set; } = 3.2f;
    public float SparkSeconds { get; set; } = 0.5f;

    private float boostAge, releaseAge, sparkAge = float.PositiveInfinity, lift;
    private bool wasBoosting, wasEnding;
    private readonly Action<int> onPower;
    private RunEvents? events;

    public PowerLooks() { onPower = OnPowerUsed; }

    protected override FrameHooks Hooks => FrameHooks.LateUpdate;

    protected override void Start()
    {
        events = run.Events;
        events?.PowerUsed.Add(onPower);
    }

    protected override void OnDestroy() => events?.PowerUsed.Remove(onPower);

    private void OnPowerUsed(int id) { if (id == (int)PowerType.InstaMagicWandPower) sparkAge = 0f; }

    protected override void LateUpdate()
    {
        var p = Runner;
        var parts = Parts;
        if (p == null || parts == null) return;
        float dt = Time.deltaTime, t = Time.time;
        bool alive = !p.IsDead;

        // Companion: in from above, carrying, then up and away on the release.
        bool boosting = p.HasBoost && !p.Powers.BoostEnding;
        if (boosting && !wasBoosting) boostAge = 0f;
        if (p.Powers.BoostEnding && !wasEnding) releaseAge = 0f;
        wasBoosting = boosting;
        wasEnding = p.Powers.BoostEnding;
        boostAge += dt;
        releaseAge += dt;
        bool showCompanion = p.Powers.CompanionVisible && alive;
        SetActive(parts.Companion, showCompanion);
        if (showCompanion)
        {
            float swoop = MathF.Max(0f, 1f - boostAge / 0.3f);
            float away = p.Powers.BoostEnding ? releaseAge / MathF.Max(0.1f, p.Powers.CompanionReleaseTime) : 0f;
            float bob = 0.06f * MathF.Sin(t * WingBeatsPerSecond * MathF.Tau);
            parts.Companion.Transform.localPosition = new Vector3(0f, PowerArt.CompanionHeight + 2f * swoop + bob + 3f * away * away, -0.15f + 5f * away * away);
            float flap = 0.55f * MathF.Sin(t * WingBeatsPerSecond * MathF.Tau);
            parts.WingL.Transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -flap);
            parts.WingR.Transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, flap);
        }
        float wantLift = boosting && alive ? CarryLift : 0f;
        lift = MathUtil.MoveTowards(lift, wantLift, 1.5f * dt);
        if (p.CharacterModel != null)
        {
            var lp = p.CharacterModel.Transform.localPosition;
            if (lp.Y != lift && (lift > 0f || lp.Y > 0f && lp.Y <= CarryLift)) p.CharacterModel.Transform.localPosition = new Vector3(lp.X, lift, lp.Z);
        }

        // Streaks behind a carried runner, flickering.
        SetActive(parts.Trail, boosting && alive);
        if (boosting)
            for (int i = 0; i < parts.TrailRenderers.Length; i++)
                parts.TrailRenderers[i].Alpha = 0.55f + 0.35f * MathF.Sin(t * 23f + i * 2.1f);

        SetActive(parts.Magnet, p.HasVacuum && alive);
        if (p.HasVacuum) parts.Magnet.Transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 4f);

        // The bubble breathes and, in its last two seconds, blinks.
        bool shield = p.HasShield && alive && (p.Powers.ShieldDuration > 2f || MathF.Sin(t * 30f) > -0.3f);
        SetActive(parts.Shield, shield);
        if (shield) parts.Shield.Transform.localScale = new Vector3(1f + 0.04f * MathF.Sin(t * 5f));

        SetActive(parts.Poof, p.HasPoof && alive);
        if (p.HasPoof)
        {
            parts.Poof.Transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -t * 1.5f);
            parts.Poof.Transform.localScale = new Vector3(1f + 0.08f * MathF.Sin(t * 7f));
        }

        bool slow = Time.timeScale > 0f && Time.timeScale < 1f && alive;
        SetActive(parts.Clock, slow);
        if (slow)
        {
            float beat = (t * 0.8f) % 1f;
            parts.Clock.Transform.localScale = new Vector3(0.8f + 0.5f * beat, 1f, 0.8f + 0.5f * beat);
            parts.Clock.Transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -t);
        }

        // The wand's spark: from the runner's hands to 15 ahead and 5 up.
        sparkAge += dt;
        bool spark = sparkAge < SparkSeconds && alive;
        SetActive(parts.Spark, spark);
        if (spark)
        {
            float k = sparkAge / SparkSeconds;
            parts.Spark.Transform.localPosition = Vector3.Lerp(new Vector3(0.3f, 1.1f, 0.4f), new Vector3(0f, 5f, 15f), k);
            parts.Spark.Transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 1, 0)), t * 12f);
        }
    }

    private static void SetActive(GameObject go, bool on) { if (go.activeSelf != on) go.SetActive(on); }
}
