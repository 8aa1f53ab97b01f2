using System.Numerics;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;

namespace KestanRun.Enemies;

/// <summary>
/// The chasers: a trio of fliers that follows the runner at the controller's follow distance, closes
/// in after a stumble and carries the runner off when a second stumble comes inside the window.
/// The controller moves it after every frame's updates (<see cref="StepBehindRunner"/>); the runner sets
/// <see cref="IsAttacking"/> when it is caught. Everything is stepped, nothing started: a catch
/// allocates nothing.
/// </summary>
public sealed class Enemy : Component
{
    private RunContext run = null!;

    /// <summary>Where a scene keeps its one chaser trio.</summary>
    public sealed class SharedState
    {
        /// <summary>The scene's one chaser trio.</summary>
        public Enemy? Main { get; set; }
    }

    /// <summary>The chaser trio of a scene; two scenes never see each other's.</summary>
    public static SharedState Shared(Scene scene) => scene.Services.GetOrAdd(static () => new SharedState());

    /// <summary>Take-off speed the trio's jump starts from (the arc itself is a fixed one-second curve).</summary>
    public const float ResetJumpVelocity = 8.5f;
    /// <summary>Beyond this the chatter stops; it is already silent from 8.33 units (1 − 0.12 d reaches 0).</summary>
    public const float ChatterRange = 9f;
    /// <summary>How fast the middle chaser closes on a caught runner.</summary>
    public const float GrabSpeed = 15f;

    public bool IsJumping { get; set; }
    public bool JumpAfterDelay { get; set; }
    public bool IsOverGround { get; set; }
    public bool IsTaunting { get; set; }
    public float JumpVelocity { get; set; } = ResetJumpVelocity;
    public float GroundHeight { get; set; }
    private Countdown jumpWait;
    /// <summary>Seconds until a delayed jump goes; setting it starts the wait again.</summary>
    public float JumpDelay { get => jumpWait.Left; set => jumpWait.Start(value); }
    public float BaboonMusicVolume { get; set; } = 0.5f;
    public bool IsAttacking { get; set; }
    public bool IsGrabbing { get; set; }
    public bool IsKilling { get; set; }
    public Animation? Baboon_L { get; set; }
    public Animation? Baboon_M { get; set; }
    public Animation? Baboon_R { get; set; }
    public Vector3 Offset_L { get; set; }
    public Vector3 Offset_M { get; set; }
    public Vector3 Offset_R { get; set; }
    public Vector3 RunToTargetLocation { get; set; }
    public Vector3 CurrentForward { get; set; } = Vector3.UnitZ;
    public float TimeInAir { get; set; }
    /// <summary>The camera whose view decides which chasers are drawn and animated.</summary>
    public Camera? ViewCamera { get; set; }

    private bool hasFlownIn;
    public bool HasFlownIn => hasFlownIn;
    private readonly bool[] lastVisible = new bool[3];
    private float jumpHeight;

    /// <summary>The chatter loop's volume this frame (0 when out of range); the audio reads it.</summary>
    public float ChatterVolume { get; private set; }
    public bool ChatterPlaying { get; private set; }
    /// <summary>The height of the trio's jump arc this frame.</summary>
    public float JumpHeight => jumpHeight;

    protected override void Awake() { run = RunContext.Of(this); Shared(scene).Main = this; }
    protected override void OnDestroy()
    {
        var shared = Shared(scene);
        if (shared.Main == this) shared.Main = null;
    }

    private Animation? Baboon(int i) => i == 0 ? Baboon_L : i == 1 ? Baboon_M : Baboon_R;
    private Vector3 Offset(int i) => i == 0 ? Offset_L : i == 1 ? Offset_M : Offset_R;

    /// <summary>Back to the start line: no jump, no catch, the side chasers on again, facing back down the track.</summary>
    public void Reset()
    {
        jumpHeight = 0f;
        IsJumping = JumpAfterDelay = IsOverGround = IsTaunting = false;
        IsAttacking = IsGrabbing = IsKilling = false;
        GroundHeight = 0f;
        JumpDelay = 0f;
        JumpVelocity = ResetJumpVelocity;
        TimeInAir = 0f;
        for (int i = 0; i < 3; i++)
        {
            var b = Baboon(i);
            if (b == null) continue;
            if (!b.gameObject.activeSelf) b.gameObject.SetActive(true);
            b.transform.localPosition = Offset(i);
            lastVisible[i] = true;
        }
        if (hasFlownIn)
        {
            Baboon_L?.Play("IdleLeft");
            Baboon_R?.Play("IdleRight");
            Baboon_M?.Play("IdleMiddle");
        }
        hasFlownIn = false;
        // Each chase beat starts somewhere else and runs a little faster or slower, so the three never flap as one.
        for (int i = 0; i < 3; i++)
        {
            var s = Baboon(i)?["chase"];
            if (s == null) continue;
            s.normalizedTime = NextLook() * 0.999f;
            s.Speed = 0.9f + 0.2f * NextLook();
        }
        transform.SetPositionAndRotation(Vector3.Zero, MathUtil.LookRotation(-Vector3.UnitZ, Vector3.UnitY));
        RunToTargetLocation = Vector3.Zero;
        CurrentForward = Vector3.UnitZ;
        StopChatter();
    }

    // Looks only: their own draws, so the chasers' flapping never shifts the track a seed lays.
    private uint lookState = 0x9E3779B9u;
    private float NextLook()
    {
        lookState ^= lookState << 13; lookState ^= lookState >> 17; lookState ^= lookState << 5;
        return (lookState & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>A run's start: reset, then the trio waits at the start line.</summary>
    public void Setup()
    {
        Reset();
        Baboon_L?.Play("IntroLeft");
        Baboon_M?.Play("IntroMiddle");
        Baboon_R?.Play("IntroRight");
        if (!hasFlownIn) Baboon_L?.PlayQueued("IdleLeft", 0.3f, true);
    }

    /// <summary>The trio swoops in behind the runner once a run is under way.</summary>
    public void FlyIn()
    {
        if (hasFlownIn) return;
        hasFlownIn = true;
        FlyIn(Baboon_M, "FlyInMiddle");
        FlyIn(Baboon_L, "FlyInLeft");
        FlyIn(Baboon_R, "FlyInRight");
        run.Events?.EnemySounded.Raise(EnemySound.ChaserFlyIn);
    }

    private static void FlyIn(Animation? a, string clip)
    {
        if (a == null) return;
        a.CrossFade(clip, 0.2f);
        a.PlayQueued("chase", 0.2f, true);
    }

    /// <summary>After a save-me: chasing again at once, nothing held over from the catch.</summary>
    public void StartChase()
    {
        jumpHeight = 0f;
        JumpVelocity = ResetJumpVelocity;
        IsJumping = JumpAfterDelay = IsOverGround = IsTaunting = false;
        IsAttacking = IsGrabbing = IsKilling = false;
        TimeInAir = 0f;
        hasFlownIn = true;
        for (int i = 0; i < 3; i++)
        {
            var b = Baboon(i);
            if (b == null) continue;
            if (!b.gameObject.activeSelf) b.gameObject.SetActive(true);
            b.transform.localPosition = Offset(i);
            b.Play("chase");
            lastVisible[i] = true;
        }
    }

    /// <summary>Jumps with the runner at an obstacle, after <paramref name="delay"/> seconds (the time it takes to reach it).</summary>
    public void Jump(float delay)
    {
        if (IsJumping) return;
        if (delay > 0f)
        {
            JumpAfterDelay = true;
            JumpDelay = delay;
            return;
        }
        StartJump();
    }

    private void StartJump()
    {
        JumpAfterDelay = false;
        IsJumping = true;
        TimeInAir = 0f;
    }

    /// <summary>The trio's frame: visibility, chatter, the catch, the jump arc and its place behind the runner.</summary>
    public void StepBehindRunner()
    {
        var p = run.Player;
        if (!isActiveAndEnabled || Time.timeScale == 0f || p == null || p.Hold) return;
        float dt = Time.deltaTime;

        UpdateVisibility();
        UpdateChatter(p);

        if (IsAttacking)
        {
            Attack(p, dt);
            return;
        }

        if (JumpAfterDelay)
        {
            jumpWait.TickToZero(Time.smoothDeltaTime);
            if (!jumpWait.Running) StartJump();
        }
        if (IsJumping)
        {
            TimeInAir += dt;
            jumpHeight = 1f - MathF.Cos(2f * MathF.PI * MathUtil.Clamp01(TimeInAir));
            if (TimeInAir >= 1f) { IsJumping = false; jumpHeight = 0f; }
        }

        if (ShouldFollowPlayer(p))
        {
            transform.rotation = p.transform.rotation;
            RunToTargetLocation = p.transform.position;
            CurrentForward = p.transform.forward;
        }
        float follow = run.Controller?.EnemyFollowDistance ?? 7.5f;
        transform.position = RunToTargetLocation + Vector3.UnitY * jumpHeight - CurrentForward * follow;
        IsOverGround = true;
    }

    /// <summary>The trio follows a runner who is alive, or dead by anything but the mines and the wheel.</summary>
    public bool ShouldFollowPlayer(PlayerRunner p)
    {
        if (p.Dying || IsKilling || IsGrabbing) return false;
        if (!p.IsDead) return true;
        return p.DeathType is not (DeathTypes.Mine or DeathTypes.MineLedge or DeathTypes.Wheel);
    }

    private void UpdateVisibility()
    {
        for (int i = 0; i < 3; i++)
        {
            var b = Baboon(i);
            if (b == null) continue;
            // Before the fly-in and during a catch the side chasers stay on, beating their wings.
            if (!hasFlownIn || IsAttacking || IsGrabbing)
            {
                if (i == 1) continue;
                if (!b.gameObject.activeSelf) { b.gameObject.SetActive(true); b.Play("chase"); }
                lastVisible[i] = true;
                continue;
            }
            bool visible = InView(b.transform.position);
            if (visible == lastVisible[i]) continue;
            lastVisible[i] = visible;
            if (i == 1)
            {
                // The middle one stays, but an unseen one is not animated.
                if (visible) b.Play("chase"); else b.Stop();
            }
            else
            {
                b.gameObject.SetActive(visible);
                if (visible) b.Play("chase");
            }
        }
    }

    /// <summary>In front of the view camera and inside its far plane (no camera: always in view).</summary>
    public bool InView(Vector3 position)
    {
        var cam = ViewCamera;
        if (cam == null) return true;
        var t = cam.transform;
        var d = position - t.position;
        float ahead = Vector3.Dot(d, t.forward);
        return ahead > cam.NearClipPlane - 1.5f && ahead < cam.FarClipPlane;
    }

    private void UpdateChatter(PlayerRunner p)
    {
        if (p.IsDead)
        {
            StopChatter();
            return;
        }
        float d = Vector3.Distance(p.transform.position, transform.position);
        ChatterVolume = ChatterVolumeAt(d, BaboonMusicVolume);
        if (d < ChatterRange && !ChatterPlaying)
        {
            ChatterPlaying = true;
            run.Events?.ChaserChatter.Raise(true);
        }
        else if (d > ChatterRange && ChatterPlaying) StopChatter();
    }

    /// <summary>The chatter's volume at distance <paramref name="d"/>: full at the runner's heels, nothing from 8.33 units.</summary>
    public static float ChatterVolumeAt(float d, float baseVolume) => baseVolume * Math.Clamp(1f - 0.12f * d, 0f, 1f);

    /// <summary>Stops the trio's own chatter.</summary>
    public void StopAudio() => StopChatter();

    private void StopChatter()
    {
        ChatterVolume = 0f;
        if (!ChatterPlaying) return;
        ChatterPlaying = false;
        run.Events?.ChaserChatter.Raise(false);
    }

    // The catch: the middle chaser drops onto the runner, then carries it off.
    private void Attack(PlayerRunner p, float dt)
    {
        var m = Baboon_M;
        if (!IsGrabbing)
        {
            IsGrabbing = true;
            if (m != null)
            {
                m.transform.localPosition = Vector3.Zero;
                m.CrossFade("grab", 0.15f);
            }
            p.Dying = true;
            p.Animator.PlayAnimation(PlayerRunner.AnimType.kPickedUp, false, true, 0.15f, true);
        }
        if (m == null) { Kill(p); return; }
        var target = p.transform.position + Vector3.UnitY * 1.2f;
        m.transform.position = MathUtil.MoveTowards(m.transform.position, target, GrabSpeed * dt);
        if (Vector3.DistanceSquared(m.transform.position, target) < 1e-4f) Kill(p);
    }

    private void Kill(PlayerRunner p)
    {
        IsAttacking = IsGrabbing = false;
        IsKilling = true;
        Time.timeScale = 1f;
        p.Collisions.Kill(DeathTypes.Baboon, 0f);
    }
}
