using System.Numerics;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;

namespace KestanRun.Cameras;

public enum CameraState
{
    cinematicPullback = 0,
    cinematicOpening = 1,
    gameplay = 2,
}

/// <summary>
/// The world camera's base: orbit state, rig values, focus point, shake and the cinematic hooks.
/// It follows the runner from behind and above, smoothing yaw, pitch and distance. The camera in the
/// scene is a <see cref="ChaseCamera"/>, which adds coasting, camera splines and the run-start ease-in.
/// </summary>
public class GameCamera : Component
{
    protected RunContext run = null!;


    public const string OpeningClipName = "CameraOpening";
    public const string PullBackClipName = "CameraPullBack";
    public const float PullBackSpeedUp = 3.5f;
    /// <summary>Smoothing step used on a frame with no frame time, so a paused or stalled frame still settles.</summary>
    public const float ZeroFrameSmoothingTime = 0.02f;
    public const float FlyInSeconds = 3f;
    /// <summary>The orbit's yaw before any run; each run's ease-in starts from it.</summary>
    public const float StartYaw = 25f;

    public CameraState CameraState { get; set; } = CameraState.cinematicPullback;

    // Orbit, in degrees and units.
    public float TargetYaw { get; set; }
    public float TargetPitch { get; set; }
    public float TargetDistance { get; set; }
    public float CurrentYaw { get; set; } = StartYaw;
    public float CurrentPitch { get; set; }
    public float CurrentDistance { get; set; }
    // The rig values in force this frame.
    public float FollowHeight { get; set; }
    public float FollowDistance { get; set; }
    public float FocusHeight { get; set; }
    public float FocusDistance { get; set; }
    public float FocusXOffset { get; set; }
    /// <summary>The camera's offset from the focus point after the last follow step.</summary>
    public Vector3 TargetCameraLocation { get; set; } = Vector3.Zero;

    // Smoothing rates, per second.
    public float SmoothRotationSpeed { get; set; } = 8f;
    public float SmoothZoomSpeed { get; set; } = 3f;
    public float SmoothPitchSpeed { get; set; } = 3f;

    public Transform? FocusTarget { get; set; }
    public PlayerRunner? PlayerTarget { get; set; }

    // Rig values by situation. Only the run and balloon ones are read by the follow.
    public float RunFollowHeight { get; set; }
    public float RunFollowDistance { get; set; }
    public float RunFocusHeight { get; set; }
    public float RunFocusDistance { get; set; }
    public float JumpFollowHeight { get; set; }
    public float JumpFollowDistance { get; set; }
    public float JumpFocusHeight { get; set; }
    public float JumpFocusDistance { get; set; }
    public float SlideFollowHeight { get; set; }
    public float SlideFollowDistance { get; set; }
    public float SlideFocusHeight { get; set; }
    public float SlideFocusDistance { get; set; }
    public float ZipFollowDistance { get; set; }
    public float UpHillFollowDistance { get; set; }
    public float UpHillFollowHeight { get; set; }
    public float UpHillSmoothZoomSpeed { get; set; }
    public float UpHillFocusHeight { get; set; }
    public float UpHillFocusDistance { get; set; }
    public float MineFocusHeight { get; set; }
    public float MineFocusDistance { get; set; }
    public float MineFollowDistance { get; set; }
    public float MineFollowHeight { get; set; }
    public float BalloonFocusHeight { get; set; }
    public float BalloonFocusDistance { get; set; }
    public float BalloonFollowDistance { get; set; }
    public float BalloonFollowHeight { get; set; }
    /// <summary>Sideways shift of the focus on the balloon; the runner sets it from the basket's sway.</summary>
    public float BalloonXOffset { get; set; }
    public float BalloonSmoothZoomSpeed { get; set; }

    public float TempTiltAmount { get; set; }
    public float CurrentTiltAmount { get; set; }
    public Vector3 TargetPos { get; set; }
    public Quaternion TargetRot { get; set; } = Quaternion.Identity;

    // Fly-in.
    public Vector3 StartLocation { get; set; } = new(90f, 110f, 150f);
    public Vector3 EndLocation { get; set; } = new(0f, 10f, 86f);
    public bool IsFlyMode { get; set; }
    private float flyTime;

    public Transform CacheTransform { get; set; } = null!;
    /// <summary>The camera position after the last gameplay update.</summary>
    public Vector3 CachedPosition { get; set; }

    // Shake.
    public bool IsCameraShaking { get; set; }
    public bool ShakeAfterDelay { get; set; }
    private Countdown shakeWait;
    /// <summary>Seconds until a delayed shake begins; setting it starts the wait again.</summary>
    public float ShakeDelay { get => shakeWait.Left; set => shakeWait.Start(value); }
    public float ShakeMagnitudeAfterDelay { get; set; }
    public float ShakeDurationAfterDelay { get; set; }
    public float ShakeFrequencyMultiplierAfterDelay { get; set; } = 1f;
    public float TimeSinceCameraShakeStart { get; set; }
    public float CameraShakeDamperRate { get; set; }
    public float CameraShakeMagnitude { get; set; }
    public float CameraShakeDuration { get; set; }
    public float CameraShakeFrequencyMultiplier { get; set; } = 1f;

    /// <summary>Zoom rate of the rig in force: the balloon has its own, so leaving it restores the run rate.</summary>
    protected float activeZoomSpeed = 3f;

    public bool FlyMode
    {
        get => IsFlyMode;
        set
        {
            if (value == IsFlyMode) return;
            IsFlyMode = value;
            if (!value) return;
            flyTime = 0f;
            transform.position = StartLocation;
            transform.LookAt(FlyLookTarget);
        }
    }

    /// <summary>Where the fly-in looks: the start of the track.</summary>
    public static readonly Vector3 FlyLookTarget = new(0f, 1f, 0f);

    /// <summary>The rig's clips live on the camera's grandparent.</summary>
    public Animation? RigAnimation => transform.parent?.parent?.GameObject.GetComponent<Animation>();

    protected override void Awake()
    {
        run = RunContext.Of(this);
        RunContext.Of(this).Camera = this;
        CacheTransform = transform;
    }

    protected override void Start()
    {
        // A scene without these still gets a working follow.
        FocusTarget ??= new GameObject(gameObject.Name + " Focus", scene).Transform;
        PlayerTarget ??= run.Player;
        activeZoomSpeed = SmoothZoomSpeed;
    }

    protected override void OnDestroy()
    {
        if (run.Camera == this) run.Camera = null;
    }

    protected override FrameHooks Hooks => FrameHooks.LateUpdate;

    protected override void LateUpdate()
    {
        if (CameraState == CameraState.gameplay)
        {
            GameplayUpdate();
            return;
        }
        if (IsFlyMode) UpdateFlyIn(Time.deltaTime);
        if (CameraState == CameraState.cinematicPullback) WatchPullBack();
    }

    /// <summary>One gameplay frame: follow, then shake.</summary>
    protected virtual void GameplayUpdate()
    {
        var runner = PlayerTarget;
        if (runner != null && FocusTarget != null)
        {
            var focus = UpdateFollowTarget(runner, Time.deltaTime);
            CacheTransform.position = TargetPos;
            CacheTransform.LookAt(focus);
            TargetRot = CacheTransform.rotation;
        }
        UpdateShake();
    }

    /// <summary>
    /// Moves the focus target and smooths distance, yaw and pitch toward the rig; leaves the wanted
    /// camera position in <see cref="TargetPos"/> and returns the focus point.
    /// </summary>
    protected Vector3 UpdateFollowTarget(PlayerRunner runner, float frameTime)
    {
        float t = frameTime == 0f ? ZeroFrameSmoothingTime : frameTime;
        setFocusTargetPosition();
        var focus = FocusTarget!.position;
        CurrentDistance = MathUtil.Lerp(CurrentDistance, TargetDistance, t * activeZoomSpeed);
        var offset = new Vector3(0f, 0f, -CurrentDistance);
        if (!runner.Hold)
        {
            TargetYaw = TargetYawFor(runner);
            CurrentYaw = Wrap180(LerpAngle(CurrentYaw, TargetYaw, t * SmoothRotationSpeed));
        }
        CurrentPitch = MathUtil.Lerp(CurrentPitch, TargetPitch, t * SmoothPitchSpeed);
        offset = Vector3.Transform(offset, MathUtil.FromEuler(new Vector3(CurrentPitch, CurrentYaw, 0f)));
        TargetCameraLocation = offset;
        TargetPos = focus + offset;
        return focus;
    }

    /// <summary>Yaw that puts the camera behind the runner: the angle from world backward to the runner's backward.</summary>
    public static float TargetYawFor(PlayerRunner runner)
    {
        // The path direction, not the model's, so leaning and animation do not swing the camera.
        var d = runner.CurrentDirection;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-8f)
        {
            d = runner.transform.forward;
            d.Y = 0f;
        }
        return Wrap180(MathUtil.SignedAngleY(new Vector3(0f, 0f, -1f), -d));
    }

    public static float Wrap180(float a) => MathUtil.DeltaAngle(0f, a);
    public static float LerpAngle(float a, float b, float t) => a + MathUtil.DeltaAngle(a, b) * MathUtil.Clamp01(t);

    /// <summary>Places the focus target on the runner and raises it by the focus height of the rig in force.</summary>
    public void setFocusTargetPosition()
    {
        var runner = PlayerTarget;
        var focus = FocusTarget;
        if (runner == null || focus == null || CameraState != CameraState.gameplay) return;
        var p = runner.IsHangingFromWire || runner.IsOnBalloon ? runner.currentPosition : runner.transform.position;
        // On a piece the path height counts, so jumps do not bob the camera.
        if (runner.OnTrackPiece != null) p.Y = runner.currentPosition.Y;
        focus.SetPositionAndRotation(p, runner.transform.rotation);
        computeCameraOffsets();
        focus.position = p + Vector3.UnitY * FocusHeight + focus.right * FocusXOffset;
    }

    /// <summary>Chooses the rig (balloon or run), adds the piece's offsets and derives target pitch and distance.</summary>
    public void computeCameraOffsets()
    {
        var runner = PlayerTarget;
        if (runner != null && runner.IsOnBalloon)
        {
            FocusHeight = BalloonFocusHeight;
            FocusDistance = BalloonFocusDistance;
            FollowHeight = BalloonFollowHeight;
            FollowDistance = BalloonFollowDistance;
            FocusXOffset = BalloonXOffset;
            activeZoomSpeed = BalloonSmoothZoomSpeed;
        }
        else
        {
            FocusHeight = RunFocusHeight;
            FocusDistance = RunFocusDistance;
            FollowHeight = RunFollowHeight;
            FollowDistance = RunFollowDistance;
            FocusXOffset = 0f;
            activeZoomSpeed = SmoothZoomSpeed;
        }
        AddPieceOffsets();
        TargetPitch = MathF.Atan2(FollowHeight, FocusDistance) * MathUtil.Rad2Deg;
        TargetDistance = MathF.Sqrt(FollowDistance * FollowDistance + FollowHeight * FollowHeight);
    }

    /// <summary>Adds what the runner's piece asks of the rig; nothing in the base camera.</summary>
    protected virtual void AddPieceOffsets() { }

    /// <summary>Back to a clean follow: shake frequency 1, focus recomputed, distance snapped to the rig.</summary>
    public virtual void reset()
    {
        CameraShakeFrequencyMultiplier = 1f;
        setFocusTargetPosition();
        // Outside gameplay the focus step does nothing, but the distance still snaps to the rig.
        if (PlayerTarget != null) computeCameraOffsets();
        CurrentDistance = TargetDistance;
    }

    /// <summary>
    /// The orbit as it is before the first run, so every run's ease-in starts alike rather than from
    /// wherever the last run left the camera looking.
    /// </summary>
    protected virtual void ResetOrbit()
    {
        CurrentYaw = TargetYaw = StartYaw;
        CurrentPitch = 0f;
        IsCameraShaking = ShakeAfterDelay = false;
        CameraShakeMagnitude = 0f;
    }

    // ---------------------------------------------------------------- shake

    /// <summary>Shakes for <paramref name="duration"/> seconds, fading from <paramref name="magnitude"/>; a positive delay starts it later.</summary>
    public void Shake(float magnitude, float duration, float frequency, float delay)
    {
        if (!(magnitude > 0f) || !(duration > 0f)) return;
        if (delay > 0f)
        {
            ShakeAfterDelay = true;
            ShakeDelay = delay;
            ShakeMagnitudeAfterDelay = magnitude;
            ShakeDurationAfterDelay = duration;
            ShakeFrequencyMultiplierAfterDelay = frequency;
            return;
        }
        IsCameraShaking = true;
        TimeSinceCameraShakeStart = 0f;
        CameraShakeMagnitude = magnitude;
        CameraShakeDuration = duration;
        CameraShakeFrequencyMultiplier = frequency;
        CameraShakeDamperRate = magnitude / duration;
    }

    /// <summary>The last step of a gameplay frame: a pending delayed shake, the shake itself, then the cached position.</summary>
    protected void UpdateShake()
    {
        if (ShakeAfterDelay)
        {
            shakeWait.TickToZero(Time.deltaTime);
            if (!shakeWait.Running)
            {
                ShakeAfterDelay = false;
                Shake(ShakeMagnitudeAfterDelay, ShakeDurationAfterDelay, ShakeFrequencyMultiplierAfterDelay, 0f);
            }
        }
        var tr = CacheTransform;
        if (IsCameraShaking)
        {
            float sdt = Time.smoothDeltaTime;
            TimeSinceCameraShakeStart -= sdt;
            CameraShakeMagnitude -= sdt * CameraShakeDamperRate;
            if (CameraShakeMagnitude <= 0f)
            {
                IsCameraShaking = false;
                CameraShakeMagnitude = 0f;
            }
            else
            {
                float phase = TimeSinceCameraShakeStart, f = CameraShakeFrequencyMultiplier, m = CameraShakeMagnitude;
                tr.position += tr.right * (MathF.Sin(phase * 35f * f) * m) + tr.up * (MathF.Sin(phase * 50f * f) * m);
            }
        }
        CachedPosition = tr.position;
    }

    // ---------------------------------------------------------------- cinematics

    /// <summary>Plays the rig's pull-back clip; with no clip the pull-back is over at once.</summary>
    public void PlayCinematicPullBack()
    {
        CameraState = CameraState.cinematicPullback;
        var anim = RigAnimation;
        if (anim == null || !anim.HasClip(PullBackClipName))
        {
            OnCinematicPullBackComplete();
            return;
        }
        anim.enabled = true;
        anim.Play(PullBackClipName);
        var controller = run.Controller;
        if (controller != null) controller.IsPlayingCinematicPullback = true;
    }

    /// <summary>A tap during the pull-back plays the rest of it faster.</summary>
    public void SpeedUpCinematicPullBack()
    {
        if (CameraState != CameraState.cinematicPullback) return;
        var s = RigAnimation?[PullBackClipName];
        if (s != null) s.Speed = PullBackSpeedUp;
    }

    private void WatchPullBack()
    {
        var s = RigAnimation?[PullBackClipName];
        if (s == null || !s.Enabled || s.Time >= s.length) OnCinematicPullBackComplete();
    }

    public virtual void OnCinematicPullBackComplete()
    {
        CameraState = CameraState.cinematicOpening;
        var controller = run.Controller;
        if (controller != null) controller.IsPlayingCinematicPullback = false;
        // The title's prompts are the screen manager's (ScreenManager); the run start puts the camera in play.
    }

    /// <summary>
    /// Ends the fly-in and goes to the menus: with <paramref name="flag"/> the rig flies the opening clip,
    /// otherwise the camera goes straight to the pose where that clip ends.
    /// </summary>
    public void StartMenuAniamtion(bool flag)
    {
        StopFlyIN();
        var anim = RigAnimation;
        if (!flag || anim == null || !anim.HasClip(OpeningClipName))
        {
            MoveToMenuPose();
            return;
        }
        CameraState = CameraState.cinematicOpening;
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
        anim.enabled = true;
        anim.Play(OpeningClipName);
        anim.Sample();
    }

    public void StopFlyIN() => IsFlyMode = false;

    /// <summary>
    /// The camera's part of returning to the menus: the rig rests where the opening clip ends, with the
    /// animation off so it no longer moves the rig, and the camera sits on the rig looking along it.
    /// </summary>
    public void MoveToMenuPose()
    {
        StopFlyIN();
        CameraState = CameraState.cinematicOpening;
        ResetOrbit();
        var anim = RigAnimation;
        if (anim != null && anim.HasClip(OpeningClipName))
        {
            anim.enabled = true;
            anim.Play(OpeningClipName);
            anim[OpeningClipName]!.normalizedTime = 1f;
            anim.Sample();
            anim.enabled = false;
        }
        // Without a rig the local pose is the world pose, and the origin is no menu pose.
        var parent = transform.parent;
        if (parent == null) return;
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
        parent.localRotation = Quaternion.Identity;
    }

    private void UpdateFlyIn(float dt)
    {
        flyTime += dt;
        float k = MathUtil.SmoothStep(0f, 1f, flyTime / FlyInSeconds);
        CacheTransform.position = Vector3.Lerp(StartLocation, EndLocation, k);
        CacheTransform.LookAt(FlyLookTarget);
    }
}
