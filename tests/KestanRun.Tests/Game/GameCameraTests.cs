/*
 * Checks the chase camera against poses worked out by hand: following, coasting after a stop,
 * shaking, easing in at the start of a run, reacting to track piece data, and the menu flights. A
 * small World holds an engine, a runner that the test moves itself and a configured camera. Its
 * Run places the runner and then steps the engine, so the camera sees the new position in the same
 * frame. A frame is 1/64 of a second, which is why many counts below are multiples of 64. Most
 * expected positions come from SettledPose, which knows only the rig values.
 */
using System.Numerics;
using KestanRun.Cameras;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;
using KestanRun.Tests.Engine;
using KestanRun.Track;

namespace KestanRun.Tests.Game;

public class GameCameraTests
{
    private const float Dt = EngineFixture.Dt;

    /// <summary>Boost comes with the powers; until then this camera sees a boosted runner.</summary>
    private sealed class BoostedCamera : ChaseCamera
    {
        /// <summary>
        /// Answers the boost question with yes for any runner, which switches the ease-in to its
        /// faster rate.
        /// </summary>
        protected override bool RunnerHasBoost(PlayerRunner runner) => true;
    }

    /// <summary>A runner placed by hand each frame, a configured camera in gameplay and, when asked, a controller for the run clock.</summary>
    private sealed class World : IDisposable
    {
        private readonly SettingsFixture settings;
        public readonly EngineFixture E;
        public readonly PlayerRunner Runner;
        public readonly ChaseCamera Cam;
        public readonly GameController? Controller;
        public Vector3 Position;
        public float Yaw;

        public World(bool controller = false, bool boosted = false)
        {
            // The settings come before the engine and are disposed after it, so they are in place
            // for as long as components exist.
            settings = new SettingsFixture(app: "");
            E = new EngineFixture();
            Runner = new GameObject("Runner", E.Scene).AddComponent<PlayerRunner>();
            // The test places the runner by hand each frame; its own step would move it.
            Runner.enabled = false;
            Cam = AddCamera("Main Camera", boosted);
            // The controller brings the run clock. With one present the camera waits at its start
            // until the game has begun, and without one it follows straight away.
            if (controller) Controller = new GameObject("GameController", E.Scene).AddComponent<GameController>();
            Place(Vector3.Zero, 0f);
        }

        public ChaseCamera AddCamera(string name, bool boosted = false)
        {
            var go = new GameObject(name, E.Scene);
            var cam = go.AddComponent<Camera>();
            // Added before Configure is called, so that the call can take up the camera component
            // already there and return it.
            if (boosted) go.AddComponent<BoostedCamera>();
            var vell = ChaseCamera.Configure(cam, Runner);
            // As the run start does.
            vell.CameraState = CameraState.gameplay;
            return vell;
        }

        public Transform CamT => Cam.transform;
        public Vector3 Forward => Runner.CurrentDirection;

        /// <summary>
        /// Keeps the transform, the runner's own position and its heading in agreement. Changing
        /// one alone would give the camera a runner that looks one way and runs another. A yaw of 0
        /// heads along +Z.
        /// </summary>
        public void Place(Vector3 pos, float yaw)
        {
            Position = pos;
            Yaw = yaw;
            var rot = MathUtil.FromEuler(new Vector3(0f, yaw, 0f));
            Runner.transform.SetPositionAndRotation(pos, rot);
            Runner.currentPosition = pos;
            Runner.CurrentDirection = Vector3.Transform(Vector3.UnitZ, rot);
        }

        /// <summary>Moves the runner along its heading at <paramref name="speed"/>, one frame at a time.</summary>
        public void Run(float speed, int frames = 1, float dt = Dt)
        {
            // At a speed of 10 the runner advances 10/64, about 0.16 units, per frame. A speed of
            // 0 lets time pass with the runner standing still.
            for (int i = 0; i < frames; i++)
            {
                Place(Position + Forward * (speed * dt), Yaw);
                E.Step(1, dt);
            }
        }

        public void RunSeconds(float speed, float seconds) => Run(speed, (int)MathF.Round(seconds / Dt));

        public void Dispose()
        {
            E.Dispose();
            settings.Dispose();
        }
    }

    /// <summary>Where a rig puts the camera once settled, worked out from the rig values alone.</summary>
    private static Vector3 SettledPose(Vector3 runner, Vector3 forward, float focusHeight, float focusDistance, float followHeight, float followDistance)
    {
        // The length of the arm comes from follow distance and follow height, but its angle from
        // follow height and focus distance. With height 3 and both distances 4 the arm is 5 long
        // and ends 4 back and 3 up. With a focus distance of 3 it is still 5 long but tilts to 45
        // degrees, about 3.5 back and 3.5 up.
        float d = MathF.Sqrt(followDistance * followDistance + followHeight * followHeight);
        float pitch = MathF.Atan2(followHeight, focusDistance);
        return runner + Vector3.UnitY * focusHeight - forward * (d * MathF.Cos(pitch)) + Vector3.UnitY * (d * MathF.Sin(pitch));
    }

    /// <summary>
    /// The extras go to the follow values only, so added height both lengthens the arm and steepens
    /// it, while the focus point stays where it is.
    /// </summary>
    private static Vector3 RunPose(World w, float extraHeight = 0f, float extraDistance = 0f) =>
        SettledPose(w.Position, w.Forward, w.Cam.RunFocusHeight, w.Cam.RunFocusDistance, w.Cam.RunFollowHeight + extraHeight, w.Cam.RunFollowDistance + extraDistance);

    /// <summary>
    /// Compares directions of length one, so the tolerance does not depend on how far away the
    /// point is.
    /// </summary>
    private static void LooksAt(Transform cam, Vector3 point, float tolerance = 1e-3f) =>
        Approx.Equal(Vector3.Normalize(point - cam.position), cam.forward, tolerance);

    // ---------------------------------------------------------------- follow

    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    public void Follow_settles_behind_and_above_the_runner_and_swings_round_a_turn_without_snapping(float turn)
    {
        using var w = new World();
        // Four seconds are enough for yaw, pitch and distance to settle before the turn.
        w.RunSeconds(10f, 4f);
        Approx.Equal(RunPose(w), w.CamT.position, 1e-2f);
        LooksAt(w.CamT, w.Position + Vector3.UnitY * w.Cam.RunFocusHeight);

        w.Place(w.Position, turn);
        // The share of the remaining angle that one frame may close.
        float factor = Dt * w.Cam.SmoothRotationSpeed;
        for (int i = 0; i < 192; i++)
        {
            float before = w.Cam.CurrentYaw;
            // The signed shortest way round, so that its sign can be compared with that of the
            // step.
            float error = MathUtil.DeltaAngle(before, turn);
            w.Run(10f);
            float step = MathUtil.DeltaAngle(before, w.Cam.CurrentYaw);
            // A step no larger than its share of the remaining angle cannot overshoot, and the
            // sign check below rules out swinging the wrong way first.
            Assert.True(MathF.Abs(step) <= factor * MathF.Abs(error) + 1e-3f, $"frame {i}: yaw moved {step} with {error} to go");
            Assert.True(step * error >= 0f, $"frame {i}: yaw moved away from the runner's heading");
            // The first frame must already turn, by at least 1 degree, but by no more than 18 of
            // the 90. A snap would fail here.
            if (i == 0) Assert.InRange(MathF.Abs(step), 1f, 0.2f * 90f);
        }
        Assert.Equal(turn, w.Cam.CurrentYaw, 2);
        Approx.Equal(RunPose(w), w.CamT.position, 1e-2f);
        LooksAt(w.CamT, w.Position + Vector3.UnitY * w.Cam.RunFocusHeight);
    }

    [Fact]
    public void A_frame_with_zero_frame_time_still_smooths_by_a_step_of_0_02_seconds()
    {
        using var w = new World();
        // Only eight frames, so pitch and distance are still on their way. The assertion below
        // makes sure there is something left to smooth.
        w.Run(10f, 8);
        w.Place(w.Position, 90f);
        var c = w.Cam;
        float yaw = c.CurrentYaw, pitch = c.CurrentPitch, dist = c.CurrentDistance;
        Assert.True(MathF.Abs(c.TargetPitch - pitch) > 1f && MathF.Abs(c.TargetDistance - dist) > 1f);

        w.E.Step(1, 0f);

        // Each value closes a share of its gap equal to 0.02 times its own speed. With a true step
        // of zero nothing would move.
        Assert.Equal(yaw + MathUtil.DeltaAngle(yaw, 90f) * 0.02f * c.SmoothRotationSpeed, c.CurrentYaw, 3);
        Assert.Equal(pitch + (c.TargetPitch - pitch) * 0.02f * c.SmoothPitchSpeed, c.CurrentPitch, 4);
        Assert.Equal(dist + (c.TargetDistance - dist) * 0.02f * c.SmoothZoomSpeed, c.CurrentDistance, 4);
    }

    [Fact]
    public void A_held_runner_keeps_the_camera_yaw_until_released()
    {
        using var w = new World();
        w.RunSeconds(10f, 2f);
        w.Runner.Hold = true;
        // The runner turns while it is held, so the camera has a new heading to ignore until the
        // release.
        w.Place(w.Position, 90f);
        w.Run(0f, 32);
        Assert.True(w.Cam.Holding);
        Assert.Equal(0f, w.Cam.CurrentYaw, 2);

        w.Runner.Hold = false;
        w.Run(0f, 128);
        Assert.False(w.Cam.Holding);
        Assert.Equal(90f, w.Cam.CurrentYaw, 2);
    }

    [Fact]
    public void Over_a_dead_runner_the_camera_stays_where_it_was()
    {
        using var w = new World();
        w.RunSeconds(10f, 2f);
        var at = w.CamT.position;
        w.Runner.IsDead = true;
        // The runner is carried ten more units forward, so a camera still following would be
        // plainly off its old place.
        w.RunSeconds(10f, 1f);
        Approx.Equal(at, w.CamT.position, 1e-5f);
    }

    [Fact]
    public void Reset_snaps_the_distance_to_the_rig_and_clears_coasting_and_the_ease_in()
    {
        using var w = new World();
        // Two frames leave the distance short of the rig's value, and the lines below disturb
        // everything else that the reset has to put back.
        w.Run(10f, 2);
        var c = w.Cam;
        c.Stop();
        c.HoldT = 0.5f;
        c.Isset = true;
        c.CameraShakeFrequencyMultiplier = 3f;

        c.reset();

        Assert.Equal(MathF.Sqrt(c.RunFollowDistance * c.RunFollowDistance + c.RunFollowHeight * c.RunFollowHeight), c.CurrentDistance, 4);
        Assert.False(c.Stopped);
        Assert.Equal(0f, c.HoldT);
        Assert.False(c.Isset);
        Assert.Equal(1f, c.CameraShakeFrequencyMultiplier);
    }

    // ---------------------------------------------------------------- coasting

    [Theory]
    [InlineData(10f)]
    [InlineData(20f)]
    [InlineData(30f)]
    public void A_stopped_camera_coasts_straight_on_to_rest_at_35_units_per_second_squared(float speed)
    {
        using var w = new World();
        // Place moves the runner without giving it a velocity. It is set here because the camera
        // takes up the runner's speed when it is stopped.
        w.Runner.SetPlayerVelocity(speed);
        w.RunSeconds(speed, 2f);
        var c = w.Cam;
        c.Stop();
        Assert.Equal(speed, c.Internal_vel, 3);
        var p0 = w.CamT.position;
        var forward = w.CamT.forward;

        int frames = 0;
        // The runner keeps going at full speed while the camera slows down, which shows that the
        // coasting no longer depends on it.
        while (c.Internal_vel > 0f && frames < 1000) { w.Run(speed); frames++; }

        var travelled = w.CamT.position - p0;
        // Braking from v at 35 covers v * v / 70 units in v / 35 seconds: from 20 that is about
        // 5.7 units in 0.57 seconds. Both may be off by what one frame amounts to.
        Assert.Equal(speed * speed / 70f, travelled.Length(), speed * Dt);
        Approx.Equal(forward, Vector3.Normalize(travelled), 1e-3f);
        Assert.Equal(speed / 35f, frames * Dt, Dt);
        var rest = w.CamT.position;
        w.Run(speed, 30);
        Approx.Equal(rest, w.CamT.position, 1e-5f);
    }

    [Fact]
    public void Unstop_lets_the_camera_follow_again_a_tenth_of_a_second_later()
    {
        using var w = new World();
        w.RunSeconds(10f, 4f);
        w.Cam.Stop();
        w.Cam.Unstop();
        w.Run(10f, 6);   // 0.094 s
        Assert.True(w.Cam.Stopped);
        w.Run(10f, 1);   // 0.109 s
        Assert.False(w.Cam.Stopped);
        // One frame is enough to be back on the pose, since the heading has not changed and the
        // arm had settled before the stop.
        w.Run(10f, 1);
        Approx.Equal(RunPose(w), w.CamT.position, 1e-2f);
    }

    // ---------------------------------------------------------------- shake

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_shake_lasts_its_duration_and_leaves_the_camera_where_the_follow_puts_it(float duration)
    {
        using var w = new World();
        // A second camera on the same runner that is never shaken. It shows where the follow alone
        // would be in any frame.
        var twin = w.AddCamera("Twin");
        w.RunSeconds(10f, 2f);
        Approx.Equal(twin.transform.position, w.CamT.position, 1e-5f);

        w.Cam.Shake(0.15f, duration, 1f, 0f);
        int frames = (int)MathF.Round(duration / Dt);
        float largest = 0f;
        // Leaves out the last two frames, where rounding decides whether the shake is already
        // over. The four frames run afterwards go past that point.
        for (int i = 0; i < frames - 2; i++)
        {
            w.Run(10f);
            Assert.True(w.Cam.IsCameraShaking, $"stopped shaking after {i + 1} frames");
            float off = Vector3.Distance(twin.transform.position, w.CamT.position);
            // Up to 0.15 on each of two axes at once gives at most 0.15 * sqrt(2), about 0.21.
            Assert.True(off <= 0.15f * MathF.Sqrt(2f) + 1e-4f);
            largest = MathF.Max(largest, off);
        }
        // Without a lower bound a shake that never moved the camera would pass.
        Assert.True(largest > 0.05f);

        w.Run(10f, 4);
        Assert.False(w.Cam.IsCameraShaking);
        Approx.Equal(twin.transform.position, w.CamT.position, 1e-4f);
        Assert.Equal(w.CamT.position, w.Cam.CachedPosition);
    }

    [Fact]
    public void A_delayed_shake_starts_after_its_delay()
    {
        using var w = new World();
        var twin = w.AddCamera("Twin");
        w.RunSeconds(10f, 1f);

        w.Cam.Shake(0.2f, 0.5f, 1f, 0.75f);
        Assert.True(w.Cam.ShakeAfterDelay);
        for (int i = 0; i < 46; i++)   // 0.72 s
        {
            w.Run(10f);
            Assert.False(w.Cam.IsCameraShaking);
            Approx.Equal(twin.transform.position, w.CamT.position, 1e-4f);
        }
        w.Run(10f, 4);                 // 0.78 s
        Assert.True(w.Cam.IsCameraShaking);
        Assert.False(w.Cam.ShakeAfterDelay);
        Assert.True(Vector3.Distance(twin.transform.position, w.CamT.position) > 0.01f);

        // By now 84 frames have run, about 1.31 seconds, just past the delay and duration together
        // of 1.25.
        w.Run(10f, 34);                // 0.5 s of shaking and a little more
        Assert.False(w.Cam.IsCameraShaking);
        Approx.Equal(twin.transform.position, w.CamT.position, 1e-4f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 1f)]
    public void A_shake_without_magnitude_or_duration_does_nothing(float magnitude, float duration)
    {
        using var w = new World();
        w.Cam.Shake(magnitude, duration, 1f, 0f);
        // The delayed form is tried too: it must not leave a shake waiting to start.
        w.Cam.Shake(magnitude, duration, 1f, 0.5f);
        Assert.False(w.Cam.IsCameraShaking);
        Assert.False(w.Cam.ShakeAfterDelay);
    }

    // ---------------------------------------------------------------- ease-in

    [Fact]
    public void With_no_run_time_the_camera_stays_at_the_remembered_start_then_eases_onto_the_follow()
    {
        using var w = new World(controller: true);
        var start = w.CamT.position;
        Approx.Equal(ChaseCamera.MenuPose, start);
        // The clock stands at zero for a whole second. The camera notes its start once and must
        // not drift from it.
        w.Run(0f, 64);
        Assert.Equal(0f, w.Controller!.TimeSinceGameStart);
        Assert.True(w.Cam.Isset);
        Assert.Equal(start, w.Cam.Startpos);
        Assert.Equal(start, w.CamT.position);
        Assert.Equal(0f, w.Cam.HoldT);

        w.Controller.IsGameStarted = true;
        var prev = w.CamT.position;
        float largestStep = 0f;
        for (int i = 0; i < 352; i++)   // 5.5 s
        {
            w.Run(10f);
            largestStep = MathF.Max(largestStep, Vector3.Distance(prev, w.CamT.position));
            prev = w.CamT.position;
            LooksAt(w.CamT, w.Position + Vector3.UnitY * w.Cam.RunFocusHeight);
        }
        // The runner itself covers about 0.16 units a frame, so this leaves room for the camera to
        // catch up but not for a visible jump.
        Assert.True(largestStep < 0.6f, $"the camera jumped {largestStep}");
        // Exactly 1, not merely close: the ease-in stops at its end and the follow has taken over
        // fully.
        Assert.Equal(1f, w.Cam.HoldT);
        Approx.Equal(RunPose(w), w.CamT.position, 1e-2f);
    }

    [Theory]
    [InlineData(false, 1f / 0.21f)]   // about 4.8 s
    [InlineData(true, 1f / 0.35f)]    // about 2.9 s
    public void The_ease_in_takes_about_4_8_seconds_or_2_9_with_a_boost(bool boosted, float seconds)
    {
        using var w = new World(controller: true, boosted: boosted);
        // A few frames before the start let the camera remember where it eases from.
        w.Run(0f, 4);
        w.Controller!.IsGameStarted = true;
        int frames = 0;
        // HoldT climbs from 0 to 1 at 0.21 a second, or 0.35 with a boost, so the time it takes is
        // one divided by the rate.
        while (w.Cam.HoldT < 1f && frames < 1000) { w.Run(10f); frames++; }
        Assert.Equal(seconds, frames * Dt, Dt);
    }

    // ---------------------------------------------------------------- piece data

    /// <summary>A piece whose art carries path locations along +Z at the given distances.</summary>
    private static (TrackPiece piece, TrackPieceData data) Piece(Scene scene, params float[] zs)
    {
        var piece = new GameObject("piece", scene).AddComponent<TrackPiece>();
        var art = new GameObject("art", piece.transform);
        var data = art.AddComponent<TrackPieceData>();
        // The markers are added in the order of the distances given, which therefore have to rise
        // along the piece.
        for (int i = 0; i < zs.Length; i++)
        {
            var marker = new GameObject("dummy_" + (char)('a' + i), art.Transform);
            marker.Transform.localPosition = new Vector3(0f, 0f, zs[i]);
            piece.PathLocations.Add(marker.Transform);
        }
        piece.TrackPieceData = data;
        return (piece, data);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(5f, 1f, 0.5f)]
    [InlineData(10f, 2f, 1f)]
    [InlineData(15f, 1.25f, 0.5f)]
    [InlineData(20f, 0.5f, 0f)]
    public void A_piece_offset_between_the_path_locations_around_the_runner_raises_the_follow(float z, float up, float back)
    {
        using var w = new World();
        var (piece, data) = Piece(w.E.Scene, 0f, 10f, 20f);
        // One offset for each path location. At z = 15, halfway between the last two, the height
        // is (2 + 0.5) / 2 = 1.25 and the distance back (1 + 0) / 2 = 0.5.
        data.CameraPositionOffsets.AddRange(new[] { Vector3.Zero, new Vector3(0f, 2f, 1f), new Vector3(0f, 0.5f, 0f) });
        w.Runner.OnTrackPiece = piece;
        w.Place(new Vector3(0f, 0f, z), 0f);
        // The runner stands still for four seconds, so the eased offset has arrived before it is
        // compared.
        w.Run(0f, 256);

        Approx.Equal(new Vector3(0f, up, back), w.Cam.CurrentPositionOffset, 1e-4f);
        Assert.Equal(w.Cam.RunFollowHeight + up, w.Cam.FollowHeight, 4);
        Assert.Equal(w.Cam.RunFollowDistance + back, w.Cam.FollowDistance, 4);
        Approx.Equal(RunPose(w, up, back), w.CamT.position, 1e-2f);
        if (up > 0f) Assert.True(w.CamT.position.Y > RunPose(w).Y + 0.3f * up);
    }

    [Theory]
    [InlineData(6f, 6f)]
    [InlineData(15f, 15f)]
    [InlineData(25f, 20f)]   // past the last segment the camera rests on the last node
    public void On_a_piece_with_a_camera_spline_the_camera_rides_it_looking_at_the_runner(float z, float cameraZ)
    {
        using var w = new World();
        var (piece, data) = Piece(w.E.Scene, 0f, 30f);
        CameraSplineNode? next = null;
        // Built from the last node to the first, so that the node to link to already exists. The
        // loop ends with the first node in next.
        for (int i = 2; i >= 0; i--)
        {
            var node = new GameObject("cam_" + i, data.transform).AddComponent<CameraSplineNode>();
            node.transform.localPosition = new Vector3(6f, 4f, 10f * i);
            // Handles a third of the way to the neighbours: each segment is a straight, evenly paced line.
            node.ControlIn = new Vector3(0f, 0f, -10f / 3f);
            node.ControlOut = new Vector3(0f, 0f, 10f / 3f);
            node.Next = next;
            next = node;
        }
        data.SplineStart = next;
        w.Runner.OnTrackPiece = piece;
        w.Place(new Vector3(0f, 0f, z), 0f);
        // Two frames suffice because the camera is put straight onto the spline, without the
        // smoothing of the follow.
        w.Run(0f, 2);

        Approx.Equal(new Vector3(6f, 4f, cameraZ), w.CamT.position, 1e-3f);
        // On the spline the camera aims at the runner's position itself, not at the raised focus
        // point.
        LooksAt(w.CamT, w.Position);
    }

    // ---------------------------------------------------------------- scene values

    [Theory]
    [InlineData(false, 1f / 3f, 0.2f)]
    // On the balloon the eye stays under the envelope, so the whole balloon fits the view: the runner in
    // its basket stands a little higher and the route ahead shows just above its head (the framing of the
    // envelope itself is BalloonCameraTests').
    [InlineData(true, 0.42f, 0.08f)]
    public void The_scene_rig_puts_the_runner_in_the_lower_third_with_40_units_ahead_in_view(bool onBalloon, float headAtMost, float aheadOverHead)
    {
        using var w = new World();
        w.Runner.IsOnBalloon = onBalloon;
        w.RunSeconds(10f, 4f);
        var cam = w.Cam.GetComponent<Camera>()!;
        // Half the view's height and width at a distance of one unit, taking the window as 16 to
        // 9.
        float tanY = MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad), tanX = tanY * 16f / 9f;
        var t = w.CamT;
        // Projects a world point into the view, with 0 at the left or bottom edge, 0.5 in the
        // middle and 1 at the right or top edge. Points behind the camera fail, because dividing
        // by a negative depth would mirror them into view.
        Vector2 Screen(Vector3 p)
        {
            var v = Vector3.Transform(p - t.position, Quaternion.Inverse(t.rotation));
            Assert.True(v.Z > 0f);
            return new Vector2((v.X / (v.Z * tanX) + 1f) / 2f, (v.Y / (v.Z * tanY) + 1f) / 2f);
        }

        var feet = Screen(w.Position);
        // The runner's height is taken as 1.7 units.
        var head = Screen(w.Position + Vector3.UnitY * 1.7f);
        var ahead = Screen(w.Position + w.Forward * 40f);
        Assert.InRange(feet.Y, 0.05f, 1f / 3f);
        Assert.InRange(head.Y, feet.Y, headAtMost);
        Assert.InRange(ahead.Y, head.Y + aheadOverHead, 0.95f);
        Assert.Equal(0.5f, feet.X, 3);
        Assert.Equal(0.5f, ahead.X, 3);
    }

    [Fact]
    public void The_opening_flight_sweeps_in_and_ends_at_the_menu_pose_behind_the_start()
    {
        using var w = new World();
        Approx.Equal(ChaseCamera.MenuPose, w.CamT.position);
        Approx.Equal(Quaternion.Identity, w.CamT.rotation);
        Assert.True(ChaseCamera.MenuPose.Z < 0f);

        w.Cam.StartMenuAniamtion(true);
        Assert.Equal(CameraState.cinematicOpening, w.Cam.CameraState);
        w.E.Step();
        // After a single frame the camera is already far from the menu pose, so the flight really
        // starts elsewhere and does not just end there.
        Assert.True(Vector3.Distance(ChaseCamera.MenuPose, w.CamT.position) > 20f);
        var start = new Vector3(0f, 1f, 0f);
        for (int i = 0; i < 64 * 7; i++)
        {
            w.E.Step();
            // A positive product means the start of the track lies in front of the camera. It is
            // checked in each of the frames of seven seconds.
            Assert.True(Vector3.Dot(w.CamT.forward, start - w.CamT.position) > 0f, "the flight looks away from the track");
        }
        w.E.Step(64);
        Approx.Equal(ChaseCamera.MenuPose, w.CamT.position, 1e-3f);
        Approx.Equal(Quaternion.Identity, w.CamT.rotation, 1e-4f);
    }

    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 2f / 3.5f)]
    public void The_pull_back_plays_the_rig_clip_a_tap_speeds_it_up_and_its_end_leads_to_the_opening(bool tap, float seconds)
    {
        using var w = new World();
        var pose = new Dictionary<string, BonePose> { [ChaseCamera.PivotName] = new BonePose(new Vector3(0f, 5f, -20f), Quaternion.Identity) };
        // The clip holds one unchanging pose for two seconds. Only its length matters, since that
        // decides when the opening follows.
        w.Cam.RigAnimation!.AddClip(new AnimationClip(GameCamera.PullBackClipName, 2f, WrapMode.Once).Key(0f, pose).Key(2f, pose));
        // Clearing the flag is what makes the next step begin the pull back.
        w.Cam.DidPlayCinematicPullback = false;
        w.E.Step();
        Assert.Equal(CameraState.cinematicPullback, w.Cam.CameraState);
        if (tap) w.Cam.SpeedUpCinematicPullBack();

        // Looks 0.1 seconds before and after the expected end. A tap plays the clip 3.5 times as
        // fast, so it ends after about 0.57 seconds.
        w.E.StepSeconds(seconds - 0.1f);
        Assert.Equal(CameraState.cinematicPullback, w.Cam.CameraState);
        w.E.StepSeconds(0.2f);
        Assert.Equal(CameraState.cinematicOpening, w.Cam.CameraState);
        Assert.True(w.Cam.DidPlayCinematicPullback);
    }

    [Fact]
    public void Without_a_pull_back_clip_the_pull_back_is_over_at_once()
    {
        using var w = new World();
        w.Cam.DidPlayCinematicPullback = false;
        // One step both begins and finishes the pull back, so a rig lacking the clip does not get
        // stuck in that state.
        w.E.Step();
        Assert.Equal(CameraState.cinematicOpening, w.Cam.CameraState);
        Assert.True(w.Cam.DidPlayCinematicPullback);
    }

    [Fact]
    public void The_fly_in_flies_to_its_end_looking_at_the_start_until_the_menu_animation_takes_over()
    {
        using var w = new World();
        var c = w.Cam;
        c.CameraState = CameraState.cinematicOpening;
        c.FlyMode = true;
        Approx.Equal(c.StartLocation, w.CamT.position);
        w.E.StepSeconds(GameCamera.FlyInSeconds / 2f);
        // Halfway through, the camera must be well away from both ends, which rules out a jump
        // from one to the other.
        Assert.True(Vector3.Distance(c.StartLocation, w.CamT.position) > 10f && Vector3.Distance(c.EndLocation, w.CamT.position) > 10f);
        w.E.StepSeconds(GameCamera.FlyInSeconds / 2f + 0.1f);
        Approx.Equal(c.EndLocation, w.CamT.position, 1e-3f);
        LooksAt(w.CamT, GameCamera.FlyLookTarget);

        // The menu animation has to switch the fly mode off, or both would go on placing the
        // camera.
        c.StartMenuAniamtion(true);
        Assert.False(c.FlyMode);
        w.E.StepSeconds(ChaseCamera.OpeningSeconds + 0.5f);
        Approx.Equal(ChaseCamera.MenuPose, w.CamT.position, 1e-3f);
    }

    [RunsAlone("counts its thread's allocations")]
    public sealed class AllocationTests
    {
        [Fact]
        public void A_steady_following_frame_allocates_nothing()
        {
            using var w = new World();
            // The path is long enough for the whole test: about 41 units are run, so the runner
            // stays between the same two locations.
            var (piece, data) = Piece(w.E.Scene, 0f, 1000f);
            data.CameraPositionOffsets.AddRange(new[] { Vector3.Zero, new Vector3(0f, 2f, 1f) });
            w.Runner.OnTrackPiece = piece;
            // Lasts far longer than the test, so the frames measured include the work of shaking
            // as well as the offsets.
            w.Cam.Shake(0.1f, 100f, 1f, 0f);
            // One second of warm-up keeps first-time allocations out of the count.
            w.RunSeconds(10f, 1f);

            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Run(10f, 200);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(w.Cam.IsCameraShaking);
        }
    }
}
