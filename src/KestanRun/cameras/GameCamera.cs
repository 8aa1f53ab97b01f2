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

    public CameraState cameraState = CameraState.cinematicPullback;

    // Orbit, in degrees and units.
    public float m_TargetYaw;
    public float m_TargetPitch;
    public float m_TargetDistance;
    public float m_CurrentYaw = StartYaw;
    public float m_CurrentPitch;
    public float m_CurrentDistance;
    // The rig values in force this frame.
    public float m_FollowHeight;
    public float m_FollowDistance;
    public float m_FocusHeight;
    public float m_FocusDistance;
    public float m_FocusXOffset;
    /// <summary>The camera's offset from the focus point after the last follow step.</summary>
    public Vector3 m_TargetCameraLocation = Vector3.Zero;

    // Smoothing rates, per second.
    public float SmoothRotationSpeed = 8f;
    public float SmoothZoomSpeed = 3f;
    public float SmoothPitchSpeed = 3f;

    public Transform? FocusTarget;
    public PlayerRunner? PlayerTarget;

    // Rig values by situation. Only the run and balloon ones are read by the follow.
    public float RunFollowHeight, RunFollowDistance, RunFocusHeight, RunFocusDistance;
    public float JumpFollowHeight, JumpFollowDistance, JumpFocusHeight, JumpFocusDistance;
    public float SlideFollowHeight, SlideFollowDistance, SlideFocusHeight, SlideFocusDistance;
    public float ZipFollowDistance;
    public float UpHillFollowDistance, UpHillFollowHeight, UpHillSmoothZoomSpeed, UpHillFocusHeight, UpHillFocusDistance;
    public float MineFocusHeight, MineFocusDistance, MineFollowDistance, MineFollowHeight;
    public float BalloonFocusHeight, BalloonFocusDistance, BalloonFollowDistance, BalloonFollowHeight;
    /// <summary>Sideways shift of the focus on the balloon; the runner sets it from the basket's sway.</summary>
    public float BalloonXOffset;
    public float BalloonSmoothZoomSpeed;

    public float tempTiltAmount, currentTiltAmount;
    public Vector3 targetPos;
    public Quaternion targetRot = Quaternion.Identity;

    // Fly-in.
    public Vector3 StartLocation = new(90f, 110f, 150f);
    public Vector3 EndLocation = new(0f, 10f, 86f);
    public bool isFlyMode;
    private float flyTime;

    public Transform CacheTransform = null!;
    /// <summary>The camera position after the last gameplay update.</summary>
    public Vector3 CachedPosition;

    // Shake.
    public bool IsCameraShaking;
    public bool ShakeAfterDelay;
    private Countdown shakeWait;
    /// <summary>Seconds until a delayed shake begins; setting it starts the wait again.</summary>
    public float ShakeDelay { get => shakeWait.Left; set => shakeWait.Start(value); }
    public float ShakeMagnitudeAfterDelay;
    public float ShakeDurationAfterDelay;
    public float ShakeFrequencyMultiplierAfterDelay = 1f;
    public float TimeSinceCameraShakeStart;
    public float CameraShakeDamperRate;
    public float CameraShakeMagnitude;
    public float CameraShakeDuration;
    public float CameraShakeFrequencyMultiplier = 1f;

    /// <summary>Zoom rate of the rig in force: the balloon has its own, so leaving it restores the run rate.</summary>
    protected float activeZoomSpeed = 3f;

    public bool FlyMode
    {
        get => isFlyMode;
        set
        {
            if (value == isFlyMode) return;
            isFlyMode = value;
            if (!value) return;
            flyTime = 0f;
            transform.position = StartLocation;
            transform.LookAt(FlyLookTarget);
        }
    }

    /// <summary>Where the fly-in looks: the start of the track.</summary>
    public static readonly Vector3 FlyLookTarget = new(0f, 1f, 0f);

    /// <summary>The rig's clips live on the camera's grandparent.</summary>
    public Animation? RigAnimation => transform.parent?.parent?.gameObject.GetComponent<Animation>();

    protected override void Awake()
    {
        run = RunContext.Of(this);
        RunContext.Of(this).Camera = this;
        CacheTransform = transform;
    }

    protected override void Start()
    {
        // A scene without these still gets a working follow.
        FocusTarget ??= new GameObject(gameObject.name + " Focus", scene).transform;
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
        if (cameraState == CameraState.gameplay)
        {
            GameplayUpdate();
            return;
        }
        if (isFlyMode) UpdateFlyIn(Time.deltaTime);
        if (cameraState == CameraState.cinematicPullback) WatchPullBack();
    }

    /// <summary>One gameplay frame: follow, then shake.</summary>
    protected virtual void GameplayUpdate()
    {
        var runner = PlayerTarget;
        if (runner != null && FocusTarget != null)
        {
            var focus = UpdateFollowTarget(runner, Time.deltaTime);
            CacheTransform.position = targetPos;
            CacheTransform.LookAt(focus);
            targetRot = CacheTransform.rotation;
        }
        UpdateShake();
    }

    /// <summary>
    /// Moves the focus target and smooths distance, yaw and pitch toward the rig; leaves the wanted
    /// camera position in <see cref="targetPos"/> and returns the focus point.
    /// </summary>
    protected Vector3 UpdateFollowTarget(PlayerRunner runner, float frameTime)
    {
        float t = frameTime == 0f ? ZeroFrameSmoothingTime : frameTime;
        setFocusTargetPosition();
        var focus = FocusTarget!.position;
        m_CurrentDistance = MathUtil.Lerp(m_CurrentDistance, m_TargetDistance, t * activeZoomSpeed);
        var offset = new Vector3(0f, 0f, -m_CurrentDistance);
        if (!runner.Hold)
        {
            m_TargetYaw = TargetYawFor(runner);
            m_CurrentYaw = Wrap180(LerpAngle(m_CurrentYaw, m_TargetYaw, t * SmoothRotationSpeed));
        }
        m_CurrentPitch = MathUtil.Lerp(m_CurrentPitch, m_TargetPitch, t * SmoothPitchSpeed);
        offset = Vector3.Transform(offset, MathUtil.FromEuler(new Vector3(m_CurrentPitch, m_CurrentYaw, 0f)));
        m_TargetCameraLocation = offset;
        targetPos = focus + offset;
        return focus;
    }

    /// <summary>Yaw that puts the camera behind the runner: the angle from world backward to the runner's backward.</summary>
    public static float TargetYawFor(PlayerRunner runner)
    {
        // The path direction, not the model's, so leaning and animation do not swing the camera.
        var d = runner.currentDirection;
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
        if (runner == null || focus == null || cameraState != CameraState.gameplay) return;
        var p = runner.IsHangingFromWire || runner.IsOnBalloon ? runner.currentPosition : runner.transform.position;
        // On a piece the path height counts, so jumps do not bob the camera.
        if (runner.OnTrackPiece != null) p.Y = runner.currentPosition.Y;
        focus.SetPositionAndRotation(p, runner.transform.rotation);
        computeCameraOffsets();
        focus.position = p + Vector3.UnitY * m_FocusHeight + focus.right * m_FocusXOffset;
    }

    /// <summary>Chooses the rig (balloon or run), adds the piece's offsets and derives target pitch and distance.</summary>
    public void computeCameraOffsets()
    {
        var runner = PlayerTarget;
        if (runner != null && runner.IsOnBalloon)
        {
            m_FocusHeight = BalloonFocusHeight;
            m_FocusDistance = BalloonFocusDistance;
            m_FollowHeight = BalloonFollowHeight;
            m_FollowDistance = BalloonFollowDistance;
            m_FocusXOffset = BalloonXOffset;
            activeZoomSpeed = BalloonSmoothZoomSpeed;
        }
        else
        {
            m_FocusHeight = RunFocusHeight;
            m_FocusDistance = RunFocusDistance;
            m_FollowHeight = RunFollowHeight;
            m_FollowDistance = RunFollowDistance;
            m_FocusXOffset = 0f;
            activeZoomSpeed = SmoothZoomSpeed;
        }
        AddPieceOffsets();
        m_TargetPitch = MathF.Atan2(m_FollowHeight, m_FocusDistance) * MathUtil.Rad2Deg;
        m_TargetDistance = MathF.Sqrt(m_FollowDistance * m_FollowDistance + m_FollowHeight * m_FollowHeight);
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
        m_CurrentDistance = m_TargetDistance;
    }

    /// <summary>
    /// The orbit as it is before the first run, so every run's ease-in starts alike rather than from
    /// wherever the last run left the camera looking.
    /// </summary>
    protected virtual void ResetOrbit()
    {
        m_CurrentYaw = m_TargetYaw = StartYaw;
        m_CurrentPitch = 0f;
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
        cameraState = CameraState.cinematicPullback;
        var anim = RigAnimation;
        if (anim == null || !anim.HasClip(PullBackClipName))
        {
            OnCinematicPullBackComplete();
            return;
        }
        anim.enabled = true;
        anim.Play(PullBackClipName);
        var controller = run.Controller;
        if (controller != null) controller.isPlayingCinematicPullback = true;
    }

    /// <summary>A tap during the pull-back plays the rest of it faster.</summary>
    public void SpeedUpCinematicPullBack()
    {
        if (cameraState != CameraState.cinematicPullback) return;
        var s = RigAnimation?[PullBackClipName];
        if (s != null) s.speed = PullBackSpeedUp;
    }

    private void WatchPullBack()
    {
        var s = RigAnimation?[PullBackClipName];
        if (s == null || !s.enabled || s.time >= s.length) OnCinematicPullBackComplete();
    }

    public virtual void OnCinematicPullBackComplete()
    {
        cameraState = CameraState.cinematicOpening;
        var controller = run.Controller;
        if (controller != null) controller.isPlayingCinematicPullback = false;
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
        cameraState = CameraState.cinematicOpening;
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
        anim.enabled = true;
        anim.Play(OpeningClipName);
        anim.Sample();
    }

    public void StopFlyIN() => isFlyMode = false;

    /// <summary>
    /// The camera's part of returning to the menus: the rig rests where the opening clip ends, with the
    /// animation off so it no longer moves the rig, and the camera sits on the rig looking along it.
    /// </summary>
    public void MoveToMenuPose()
    {
        StopFlyIN();
        cameraState = CameraState.cinematicOpening;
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
