using System.Collections;
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;

namespace KestanRun.Cameras;

/// <summary>
/// The camera in the scene. On top of the base follow it coasts to rest when stopped, holds still over
/// a dead runner, rides a piece's camera spline, adds per-piece offsets to the rig and eases in from the
/// menu pose during the first seconds of a run.
/// </summary>
public class ChaseCamera : GameCamera
{

    public const float CoastDeceleration = 35f;
    public const float EaseInSeconds = 5f;
    public const float EaseInRate = 0.21f;
    public const float BoostedEaseInRate = 0.35f;
    /// <summary>Turn rate toward the focus during the ease-in: 1.35 per 1/60 s frame.</summary>
    public const float EaseInTurnRate = 1.35f * 60f;
    public const float UnstopDelay = 0.1f;
    public static readonly Vector3 EaseInArcStart = new(3f, 3f, -13f);
    public static readonly Vector3 EaseInArcEnd = new(29f, 9f, -9f);

    public const string RigName = "CameraRig";
    public const string PivotName = "CameraPivot";
    public const string FocusName = "CameraFocus";
    public const float OpeningSeconds = 8f;
    /// <summary>Where the opening flight ends and the menus look from: behind the start of the track, looking down it.</summary>
    public static readonly Vector3 MenuPose = new(0f, 3f, -9f);

    public bool DidPlayCinematicPullback { get; set; } = true;
    public bool Stopped { get; set; }
    /// <summary>Coasting speed while stopped, units per second.</summary>
    public float Internal_vel { get; set; }
    /// <summary>Progress of the run-start ease-in, 0 to 1.</summary>
    public float HoldT { get; set; }
    public Vector3 Startpos { get; set; }
    public bool Isset { get; set; }
    /// <summary>The current piece's camera offset at the runner.</summary>
    public Vector3 CurrentPositionOffset { get; set; } = Vector3.Zero;

    private float unstopAt = float.PositiveInfinity;

    /// <summary>The camera keeps its yaw because the runner is held.</summary>
    public bool Holding { get; set; }

    protected override void Awake()
    {
        base.Awake();
        RunContext.Of(this).ChaseCamera = this;
    }

    protected override void Start()
    {
        base.Start();
        if (!DidPlayCinematicPullback) PlayCinematicPullBack();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (run.ChaseCamera == this) run.ChaseCamera = null;
    }

    public override void OnCinematicPullBackComplete()
    {
        DidPlayCinematicPullback = true;
        base.OnCinematicPullBackComplete();
    }

    /// <summary>The runner falls: coast on from its speed.</summary>
    public void Stop()
    {
        Stopped = true;
        Internal_vel = PlayerTarget != null ? PlayerTarget.getRunVelocity() : 0f;
    }

    /// <summary>
    /// Straight behind the runner where it stands now, following again at once: a save-me puts the runner
    /// ahead while the game is held for the countdown, when no frame time would bring the camera there.
    /// </summary>
    public void SnapBehindRunner()
    {
        Stopped = false;
        Internal_vel = 0f;
        var runner = PlayerTarget;
        if (runner == null || FocusTarget == null || CameraState != CameraState.gameplay) return;
        setFocusTargetPosition();
        CurrentYaw = TargetYaw = TargetYawFor(runner);
        CurrentDistance = TargetDistance;
        CurrentPitch = TargetPitch;
        var focus = UpdateFollowTarget(runner, 0f);
        CacheTransform.position = TargetPos;
        CacheTransform.LookAt(focus);
        TargetRot = CacheTransform.rotation;
    }

    /// <summary>Follow again after a short wait, so the runner is back in place first.</summary>
    // A deadline, not a routine: a replayed tutorial step or a continue unstops the camera without allocating.
    public void Unstop() => unstopAt = Time.time + UnstopDelay;

    public override void reset()
    {
        base.reset();
        // A new run eases in afresh and never starts coasting.
        Stopped = false;
        Internal_vel = 0f;
        Isset = false;
        HoldT = 0f;
        Holding = false;
    }

    protected override void ResetOrbit()
    {
        base.ResetOrbit();
        Stopped = false;
        Internal_vel = 0f;
        Isset = false;
        HoldT = 0f;
    }

    protected override void GameplayUpdate()
    {
        float dt = Time.deltaTime;
        var runner = PlayerTarget;
        if (Time.time >= unstopAt) { unstopAt = float.PositiveInfinity; Stopped = false; }
        if (Stopped) Coast(dt);
        else if (runner != null && !runner.IsDead && !RideCameraSpline(runner) && FocusTarget != null) FollowRunner(runner, dt);
        UpdateShake();
    }

    private void Coast(float dt)
    {
        Internal_vel = MathUtil.MoveTowards(Internal_vel, 0f, CoastDeceleration * dt);
        CacheTransform.position += CacheTransform.forward * (Internal_vel * dt);
    }

    /// <summary>On a piece with a camera spline: the camera sits on it as far along as the runner is along the piece.</summary>
    private bool RideCameraSpline(PlayerRunner runner)
    {
        var piece = runner.OnTrackPiece;
        var start = piece?.TrackPieceData?.SplineStart;
        if (piece == null || start == null || piece.PathLocations.Count < 2) return false;
        var rp = runner.transform.position;
        float d1 = Vector3.Distance(rp, piece.PathLocations[0].position);
        float d2 = Vector3.Distance(rp, piece.PathLocations[^1].position);
        if (!(d1 + d2 > 1e-6f)) return false;
        CacheTransform.position = start.Evaluate(d1 / (d1 + d2) * start.CountNodes());
        CacheTransform.LookAt(rp);
        return true;
    }

    private void FollowRunner(PlayerRunner runner, float dt)
    {
        Holding = runner.Hold;
        var focus = UpdateFollowTarget(runner, dt);
        float runTime = RunTime;
        if (runTime > EaseInSeconds)
        {
            // The next run remembers its own start.
            Isset = false;
            CacheTransform.position = TargetPos;
            CacheTransform.LookAt(focus);
            TargetRot = CacheTransform.rotation;
            return;
        }
        EaseIn(runner, focus, runTime, dt);
    }

    /// <summary>Seconds of the run so far; with no controller there is no run start to ease in from.</summary>
    protected float RunTime => run.Controller is { } c ? c.TimeSinceGameStart : float.PositiveInfinity;

    /// <summary>The runner's boost, read in one place.</summary>
    protected virtual bool RunnerHasBoost(PlayerRunner runner) => runner.HasBoost;

    private void EaseIn(PlayerRunner runner, Vector3 focus, float runTime, float dt)
    {
        var tr = CacheTransform;
        if (!Isset)
        {
            Startpos = tr.position;
            Isset = true;
        }
        if (runTime <= 0f) HoldT = 0f;
        else HoldT = MathUtil.MoveTowards(HoldT, 1f, (RunnerHasBoost(runner) ? BoostedEaseInRate : EaseInRate) * dt);
        float k = 0.5f - 0.5f * MathF.Cos(HoldT * MathF.PI);
        var arc = Vector3.Lerp(EaseInArcStart, EaseInArcEnd, HoldT * HoldT);
        var pos = Vector3.Lerp(Startpos, Vector3.Lerp(Startpos + arc, TargetPos, k), k);
        tr.position = pos;
        var look = focus - pos;
        if (look.LengthSquared() < 1e-10f) return;
        TargetRot = MathUtil.LookRotation(look, Vector3.UnitY);
        tr.rotation = Quaternion.Normalize(Quaternion.Slerp(tr.rotation, TargetRot, MathUtil.Clamp01(dt * EaseInTurnRate)));
    }

    protected override void AddPieceOffsets()
    {
        UpdatePosDirOffsets();
        FollowHeight += CurrentPositionOffset.Y;
        FollowDistance += CurrentPositionOffset.Z;
    }

    /// <summary>
    /// The current piece's camera offset at the runner: between the offsets of the two path locations
    /// around it, by how far along that stretch it is. Zero on a piece without offsets.
    /// </summary>
    public void UpdatePosDirOffsets()
    {
        CurrentPositionOffset = Vector3.Zero;
        var runner = PlayerTarget;
        var piece = runner?.OnTrackPiece;
        var data = piece?.TrackPieceData;
        if (runner == null || piece == null || data == null) return;
        var offsets = data.CameraPositionOffsets;
        var marks = piece.PathLocations;
        // The offsets belong to the main route's locations.
        if (offsets.Count == 0 || marks.Count < 2 || piece.UseAlternatePath) return;
        var p = runner.currentPosition;
        int best = 0;
        float bestF = 0f, bestD = float.MaxValue;
        for (int i = 0; i + 1 < marks.Count; i++)
        {
            var a = marks[i].position;
            var ab = marks[i + 1].position - a;
            float len2 = ab.LengthSquared();
            float f = len2 > 1e-8f ? MathUtil.Clamp01(Vector3.Dot(p - a, ab) / len2) : 0f;
            float d = Vector3.DistanceSquared(p, a + ab * f);
            if (d < bestD) { bestD = d; best = i; bestF = f; }
        }
        CurrentPositionOffset = Vector3.Lerp(OffsetAt(offsets, best), OffsetAt(offsets, best + 1), bestF);
    }

    // A location without an offset of its own asks for none.
    private static Vector3 OffsetAt(List<Vector3> offsets, int i) => i < offsets.Count ? offsets[i] : Vector3.Zero;

    // ---------------------------------------------------------------- scene values

    /// <summary>The rig values this scene runs with.</summary>
    public void ApplySceneValues()
    {
        // Run rig. The camera looks at the focus point, so that point sits mid-screen; raising it 1.5 above
        // the runner's head puts the runner (feet about 13 %, head about 32 % up a 60° 16:9 view) in the lower third.
        RunFocusHeight = 3.2f;
        // With the follow height it sets a camera distance of 6.3, close enough for the runner to fill a
        // fifth of the view's height, far enough to see both sides of the track around it.
        RunFollowDistance = 6f;
        // Pitch = atan(2 / 7) = 16° down: the camera rises 1.7 above the focus, 4.9 above the track.
        RunFollowHeight = 2f;
        // A shallow pitch keeps the view's top edge 14° above the horizontal: the horizon stays in frame
        // (about 75 % up) and the track 40 units ahead shows at about 65 % up.
        RunFocusDistance = 7f;

        // Balloon rig: twice as far back and nearly level, the eye at about 4.2 above the basket, under the
        // envelope's lowest edge even at full bank (about 4.5): from under it, all the envelope can hide ahead is
        // sky above its own bottom, never a pillar or the underside of a hanging rock. At 12 back the whole
        // balloon fits: the envelope's top about 17 % down the view (clear of the hit chip, which ends at 11 %),
        // the basket's floor about 79 %; pitch atan(0.5 / 9.5) = 3° down puts the route 40 ahead just under mid-screen.
        BalloonFocusHeight = 3.55f;
        BalloonFollowDistance = 12f;
        BalloonFollowHeight = 0.5f;
        BalloonFocusDistance = 9.5f;
        // The runner writes the basket's sway here during the ride.
        BalloonXOffset = 0f;
        // Boarding and leaving change the distance by two units: a slow zoom reads as a pull-back, not a jump.
        BalloonSmoothZoomSpeed = 1f;

        SmoothRotationSpeed = 8f;
        SmoothZoomSpeed = 3f;
        SmoothPitchSpeed = 3f;
    }

    /// <summary>
    /// Sets up the world camera: a rig ("CameraRig" with the opening clip, over "CameraPivot") carries the
    /// camera, a focus object is created, the scene's rig values applied and the camera put at the menu pose.
    /// An existing <see cref="ChaseCamera"/> on the camera's object is kept.
    /// </summary>
    public static ChaseCamera Configure(Camera cam, PlayerRunner runner)
    {
        var scene = cam.scene;
        var camGo = cam.gameObject;
        var rig = new GameObject(RigName, scene);
        var pivot = new GameObject(PivotName, rig.Transform);
        var anim = rig.AddComponent<Animation>();
        anim.AddClip(BuildOpeningClip());
        // Bound before the camera joins, so the clip moves the pivot and never the camera itself.
        anim.BindBones();
        camGo.Transform.SetParent(pivot.Transform, false);

        var vell = camGo.GetComponent<ChaseCamera>() ?? camGo.AddComponent<ChaseCamera>();
        vell.FocusTarget = new GameObject(FocusName, scene).Transform;
        vell.PlayerTarget = runner;
        vell.ApplySceneValues();
        vell.MoveToMenuPose();
        return vell;
    }

    /// <summary>
    /// The opening flight: from high above the track ahead of the start, a slow sweep round to the right
    /// and down behind the start, ending at <see cref="MenuPose"/> looking down the track.
    /// </summary>
    public static AnimationClip BuildOpeningClip()
    {
        var clip = new AnimationClip(OpeningClipName, OpeningSeconds, WrapMode.Once);
        var centre = new Vector3(0f, 0f, 6f);
        var lookAt = centre + Vector3.UnitY;
        const int keys = 17;
        for (int i = 0; i < keys; i++)
        {
            float t = i / (float)(keys - 1);
            Vector3 pos;
            Quaternion rot;
            if (i == keys - 1)
            {
                // Exact, so the menu pose does not depend on rounding of the sweep.
                pos = MenuPose;
                rot = Quaternion.Identity;
            }
            else
            {
                float s = MathUtil.SmoothStep(0f, 1f, t);
                float angle = MathUtil.LerpUnclamped(160f, 0f, s) * MathUtil.Deg2Rad;
                float radius = MathUtil.LerpUnclamped(34f, 15f, s);
                float height = MathUtil.LerpUnclamped(16f, MenuPose.Y, s);
                pos = centre + new Vector3(MathF.Sin(angle) * radius, height, -MathF.Cos(angle) * radius);
                // Watch the start of the track, turning to look down it as the flight ends.
                var dir = Vector3.Lerp(Vector3.Normalize(lookAt - pos), Vector3.UnitZ, s * s * s);
                rot = dir.LengthSquared() > 1e-6f ? MathUtil.LookRotation(dir, Vector3.UnitY) : Quaternion.Identity;
            }
            clip.Key(t * OpeningSeconds, new Dictionary<string, BonePose> { [PivotName] = new BonePose(pos, rot) });
        }
        return clip;
    }
}
