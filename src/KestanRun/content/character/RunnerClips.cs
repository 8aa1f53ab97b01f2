/*
 * Builds the runner's animations in code, as timed poses baked into clips. AddAll hands an
 * Animation the clips that Build makes, and Build writes them out one by one from inline poses,
 * the pose helpers at the end of the class and the run cycle of RunKeys. Clip then bakes each pose
 * and closes the loops. Clips that follow one another share a pose at the join, such as the run's
 * strike or the balloon hang, so changing a shared pose moves the ends of several clips. Build
 * starts afresh on each call and keeps nothing between calls.
 */
using KestanRun.Engine;

namespace KestanRun.Content.Character;

/// <summary>The runner's clips as keyed poses. Every key poses every bone; loops end on their first key.</summary>
public static class RunnerClips
{
    /// <summary>
    /// Build does not read these names; it takes just the array's length as its list capacity. A
    /// new clip therefore needs both an entry here and an Add call with the same spelling. The
    /// order matches the Add calls.
    /// </summary>
    public static readonly string[] ClipNames =
    {
        "Run01", "Jump01", "Jump02", "Fall01", "SlideEnter01", "SlideEnter02", "Slide01", "Slide02",
        "RunStumble01", "RightTurnSlide01", "LeftTurnSlide01", "WallFail01",
        "EnterBalloon01", "IdleBalloon01", "ExitBalloon01", "BalloonExitFail01", "Grab01", "Release01",
        "Flying01", "Float", "FloatFall", "StumbleBalloon01", "SlideBalloon01", "PanicBalloon01",
        "LeanLeftIdle", "LeanRightIdle", "LeanLeftLedge", "LeanRightLedge", "BubbleJump",
    };

    /// <summary>
    /// RunKeys spreads its keys over this length, so a change here retimes the whole run. The other
    /// clips have their own fixed times and do not follow it.
    /// </summary>
    public const float RunLength = 0.66f;

    /// <summary>Adds every clip of <see cref="ClipNames"/> to <paramref name="anim"/>.</summary>
    public static void AddAll(Animation anim)
    {
        foreach (var clip in Build()) anim.AddClip(clip);
    }

    /// <summary>Fresh copies of every clip (clips are mutable, so models do not share them).</summary>
    public static List<AnimationClip> Build()
    {
        // Indices 0, 2 and 4 of this array are contact, down and push, and 6 is contact mirrored.
        // Adding or moving a key in RunKeys shifts them, and with them the start or end of the
        // stumble, turn, wall and balloon clips that borrow these poses.
        var runKeys = RunKeys();
        // Moments of the run other clips start from or return to.
        RunnerPose runStrike = runKeys[0].pose, runMid = runKeys[2].pose, runPush = runKeys[4].pose, runStrikeRight = runKeys[6].pose;
        var list = new List<AnimationClip>(ClipNames.Length);
        // The params array lets a clip list its keys inline or pass a ready array, as Run01 and
        // the turns do. Keys are baked during the call, after all its arguments are built, so two
        // keys that differ need separate poses: hence the Copy() before a shared pose is altered.
        void Add(string name, float length, WrapMode wrap, params (float t, RunnerPose pose)[] keys) => list.Add(Clip(name, length, wrap, keys));

        // ---- on foot ------------------------------------------------------------------------------
        Add("Run01", RunLength, WrapMode.Loop, runKeys);

        // The last key sits exactly at the clip's length, here and in the other Once clips, since
        // Clip adds a closing key to loops alone.
        Add("Jump01", 0.7f, WrapMode.Once,
            (0f, Crouch()),
            (0.12f, new RunnerPose().Body(0.02f, 6).Torso(4, 0, -8)
                .Leg('L', -65, 75, 10).Leg('R', 22, 18, 35)
                .Arm('R', -125, 18, -30).Arm('L', -95, 22, -35)),
            (0.32f, Tuck()),
            (0.5f, new RunnerPose().Body(0.08f, 4).Torso(6, 0, -6)
                .Legs(-50, 65, 10, 6)
                .Arms(-35, 70, -20)),
            (0.7f, Landing()));

        // The flip turns the hips a quarter at a time so each blend takes the forward way round.
        Add("Jump02", 0.7f, WrapMode.Once,
            (0f, Crouch()),
            (0.1f, new RunnerPose().Body(0.04f, 20).Torso(6, 0, -10).Leg('L', -40, 50, 20).Leg('R', 20, 20, 35).Arms(-150, 20, -15)),
            (0.24f, Tuck().Body(0.18f, 90)),
            (0.38f, Tuck().Body(0.22f, 180)),
            (0.52f, Tuck().Body(0.16f, 270).Legs(-70, 80, 10)),
            (0.7f, Landing()));

        // The second half of the fall is the first half mirrored. With its closing key the right
        // arm's first value runs -150, -95, -55, -150, -150, so the arms flail in turn rather than
        // together.
        var fallA = new RunnerPose().Body(0.04f, -12).Torso(-6, -4, 10, 8)
            .Arm('R', -150, 35, -25).Arm('L', -55, 75, -35)
            .Leg('L', -45, 70, 20, 8).Leg('R', 12, 35, 25, 4);
        var fallB = new RunnerPose().Body(0.06f, -8).Torso(-4, -6, 6, -4)
            .Arm('R', -95, 85, -20).Arm('L', -150, 30, -30)
            .Leg('L', -20, 40, 10, 10).Leg('R', -40, 75, 15, 6);
        Add("Fall01", 0.8f, WrapMode.Loop, (0f, fallA), (0.2f, fallB), (0.4f, fallA.Mirrored()), (0.6f, fallB.Mirrored()));

        var slideA = SlideLow();
        // Mirrored() comes first, so the arm values that follow are meant for the final sides.
        // Arms sets both arms and Arm('L') then replaces the left one; swapped round, the left
        // arm's own values would be lost.
        var slideB = SlideLow().Mirrored().Arms(55, 72, -15, 10).Arm('L', 0, 78, -25);
        // Ends on slideA, the first key of Slide01, so the loop can take over without a jump.
        Add("SlideEnter01", 0.2f, WrapMode.Once,
            (0f, new RunnerPose().Body(-0.14f, -12).Torso(4, 0, 8).Leg('L', -55, 55, -10).Leg('R', -5, 85, 20).Arm('R', -70, 40, -40).Arm('L', 10, 45, -20)),
            (0.2f, slideA));
        // Ends on slideB, the first key of Slide02. The right leg leads from the first key because
        // slideB is the mirrored slide.
        Add("SlideEnter02", 0.2f, WrapMode.Once,
            (0f, new RunnerPose().Body(0.04f, -6).Torso(0, 0, 0).Leg('R', -45, 35, -10).Leg('L', 15, 60, 25).Arms(30, 40, -30)),
            (0.1f, new RunnerPose().Body(-0.35f, -28).Torso(-6, -4, 22).Leg('R', -65, 25, -15).Leg('L', -60, 90, 10, 14).Arms(20, 55, -25)),
            (0.2f, slideB));
        // The second key differs from slideA by a few degrees and 0.01 of height, which keeps the
        // held slide from looking frozen.
        Add("Slide01", 0.5f, WrapMode.Loop,
            (0f, slideA),
            (0.25f, SlideLow().Body(-0.59f, -56).Arm('R', -34, 46, -38).Leg('L', -33, 4, -24)));
        Add("Slide02", 0.5f, WrapMode.Loop,
            (0f, slideB),
            (0.25f, slideB.Copy().Body(-0.59f, -56).Arms(48, 78, -10, 10).Arm('L', 8, 82, -20)));

        // Starts on the left strike and ends on the right one. Run01 reaches that last pose at
        // 0.33 s, half way through its loop, not at its start.
        Add("RunStumble01", 0.5f, WrapMode.Once,
            (0f, runStrike),
            (0.1f, new RunnerPose().Body(-0.04f, 22).Torso(14, 8, -24)
                .Leg('L', -20, 40, -5).Leg('R', 48, 75, 35)
                .Arm('R', -85, 30, -20).Arm('L', -70, 40, -25)),
            (0.25f, new RunnerPose().Body(-0.1f, 26).Torso(12, 6, -28)
                .Leg('L', -55, 85, -10).Leg('R', 30, 50, 30)
                .Arm('R', -115, 45, -15).Arm('L', -35, 60, -30)),
            (0.4f, runPush.Copy().Body(-0.02f, 12)),
            (0.5f, runStrikeRight));

        var turnRight = new RunnerPose().Body(-0.08f, 6, 18, -14).Torso(8, 4, -4, 10, 12).R(RunnerModel.Head, -4, 12, 10)
            .Leg('R', -45, 45, -10, 4).Leg('L', 28, 30, 25, 18)
            .Arm('L', -40, 60, -30).Arm('R', -20, 12, -85);
        // Kept as an array so that both turns use the same timing. The lean eases from -14 to -11
        // between 0.1 and 0.22 s before the runner straightens up.
        var turnKeys = new (float, RunnerPose)[]
        {
            (0f, runStrike), (0.1f, turnRight), (0.22f, turnRight.Copy().Body(-0.06f, 6, 14, -11)), (0.3f, runStrike),
        };
        Add("RightTurnSlide01", 0.3f, WrapMode.Once, turnKeys);
        // The first and last keys are mirrored too, so the left turn begins and ends on the right
        // foot's strike, where the right turn uses the left foot's.
        Add("LeftTurnSlide01", 0.3f, WrapMode.Once, Array.ConvertAll(turnKeys, k => (k.Item1, k.Item2.Mirrored())));

        var lying = Lying();
        // The second Body value tips the runner from -16 through -50 to -90, flat on the back,
        // while the last one carries the hips back to -0.62. From 0.8 s the body stays put and
        // just the legs settle. Lying() sets no Body, so each key that uses it must place the
        // hips.
        Add("WallFail01", 1.1f, WrapMode.Once,
            (0f, runMid),
            (0.08f, new RunnerPose().Body(0.0f, -16, 0, 0, -0.08f).Torso(-14, -10, -28)
                .Leg('L', -30, 25, -10).Leg('R', 12, 30, -5)
                .Arms(-100, 40, -10)),
            (0.35f, new RunnerPose().Body(-0.38f, -50, 0, 0, -0.35f).Torso(-10, -4, 12)
                .Leg('L', -45, 30, -15, 6).Leg('R', -42, 45, -10, 6)
                .Arms(-140, 55, -15)),
            (0.6f, lying.Copy().Body(-0.82f, -90, 0, 0, -0.6f).Leg('L', -35, 30, -10, 10).Leg('R', -55, 60, -10, 8).R(RunnerModel.Head, 0, -80)),
            (0.8f, lying.Copy().Body(-0.82f, -90, 0, 0, -0.62f).Leg('L', -8, 12, -15, 12).Leg('R', -12, 18, -15, 8)),
            (1.1f, lying.Copy().Body(-0.82f, -90, 0, 0, -0.62f)));

        // ---- hanging below a balloon -----------------------------------------------------------------
        var hang = Hang();
        // The arms and body reach the hang at 0.4 s with the knees still raised; the last 0.2 s
        // lets the legs drop. The end pose is the first key of IdleBalloon01.
        Add("EnterBalloon01", 0.6f, WrapMode.Once,
            (0f, runStrike),
            (0.2f, new RunnerPose().Body(0.1f, -4).Torso(-4, -2, -16).Leg('L', -65, 80, 15).Leg('R', -20, 45, 25).Arms(-160, 16, -10)),
            (0.4f, hang.Copy().Legs(-45, 70, 20)),
            (0.6f, hang));
        // The body's tilt goes -2, -4, -2, 4 and back to -2 on the closing key at 1.6 s. The key
        // at 0.8 s keeps the tilt of Hang() and changes the legs alone.
        Add("IdleBalloon01", 1.6f, WrapMode.Loop,
            (0f, hang),
            (0.4f, hang.Copy().Body(0, -4).Leg('L', -28, 18, 15).Leg('R', -18, 30, 20)),
            (0.8f, hang.Copy().Leg('L', -8, 40, 25).Leg('R', -14, 22, 15)),
            (1.2f, hang.Copy().Body(0, 4).Leg('L', 4, 45, 25).Leg('R', 2, 40, 30)));
        // The dip to -0.13 at 0.5 s takes up the drop before the clip ends on the strike that
        // opens Run01.
        Add("ExitBalloon01", 0.6f, WrapMode.Once,
            (0f, hang),
            (0.15f, hang.Copy().Arms(-120, 50, -15).Legs(-10, 12, 15)),
            (0.35f, new RunnerPose().Body(0.04f, 0).Torso(2, 0, 6).Arms(-80, 70, -20).Leg('L', -35, 35, -5).Leg('R', -15, 40, 5)),
            (0.5f, new RunnerPose().Body(-0.13f, 16).Torso(10, 4, -14).Legs(-52, 85, -10, 4).Arms(-40, 22, -45)),
            (0.6f, runStrike));
        // Comes to rest on the back like WallFail01, but with the hips at -0.3 instead of -0.62,
        // as there is no wall to bounce from.
        Add("BalloonExitFail01", 1.0f, WrapMode.Once,
            (0f, hang),
            (0.15f, hang.Copy().Body(0.02f, -10).Arm('L', -110, 70, -20).Arm('R', -175, 20, -5).Leg('L', -40, 20, 10).Leg('R', 5, 50, 20)),
            (0.4f, new RunnerPose().Body(-0.1f, -35, 10, 8).Torso(-8, -6, 14).Arms(-150, 50, -20).Leg('L', -55, 40, -10, 10).Leg('R', -25, 70, 0, 8)),
            (0.7f, lying.Copy().Body(-0.82f, -90, 0, 0, -0.3f).Leg('L', -40, 35, -10, 10).Leg('R', -55, 55, -10, 8)),
            (1.0f, lying.Copy().Body(-0.82f, -90, 0, 0, -0.3f)));
        Add("Grab01", 0.3f, WrapMode.Once,
            (0f, runStrike),
            (0.15f, new RunnerPose().Body(0.06f, -2).Torso(-4, -2, -18).Arms(-150, 28, -5, -20).Leg('L', -50, 70, 10).Leg('R', -10, 45, 25)),
            (0.3f, hang));
        // Ends in midair with the arms still raised, not on a run pose as ExitBalloon01 does.
        Add("Release01", 0.3f, WrapMode.Once,
            (0f, hang),
            (0.15f, hang.Copy().Arms(-140, 45, -10, 25)),
            (0.3f, new RunnerPose().Body(0.02f, 0).Torso(2, 0, 8).Arms(-90, 70, -20, 15).Legs(-15, 25, 10, 4)));

        // Only the left arm is posed anew; the right keeps the raised position copied from hang.
        var flyA = hang.Copy().Body(0, 22).Torso(-6, -4, -20)
            .Arm('L', -70, 75, -20, 10).Leg('L', 8, 30, 30, 4).Leg('R', 22, 45, 35, 2);
        var flyB = flyA.Copy().Arm('L', -95, 80, -35, -10).Leg('L', 22, 45, 35, 4).Leg('R', 6, 30, 30, 2);
        Add("Flying01", 1.0f, WrapMode.Loop, (0f, flyA), (0.5f, flyB));

        var floatA = new RunnerPose().Body(0.03f, -4).Torso(-2, -2, -6)
            .Arms(-12, 74, -18, 12).Leg('L', -22, 42, 20, 8).Leg('R', 8, 55, 25, 6);
        var floatB = new RunnerPose().Body(-0.01f, -2).Torso(-1, -2, -2)
            .Arms(-6, 66, -26, 4).Leg('L', -14, 50, 22, 6).Leg('R', 2, 48, 22, 8);
        Add("Float", 1.2f, WrapMode.Loop, (0f, floatA), (0.6f, floatB));

        var floatFallA = new RunnerPose().Body(0.02f, -4).Torso(-2, 0, 14)
            .Arms(-140, 36, -15, 10).Leg('L', -12, 16, 25, 4).Leg('R', -4, 24, 25, 4);
        var floatFallB = floatFallA.Copy().Body(0.04f, -2).Arms(-118, 56, -25, -5).Leg('L', -6, 24, 25, 4).Leg('R', -12, 14, 25, 4);
        Add("FloatFall", 0.8f, WrapMode.Loop, (0f, floatFallA), (0.4f, floatFallB));

        // Begins and ends on hang, so it can cut into the balloon idle and hand back to it. The
        // tilt swings to -20, then past upright to 12, before settling.
        Add("StumbleBalloon01", 0.5f, WrapMode.Once,
            (0f, hang),
            (0.1f, hang.Copy().Body(-0.06f, -20).Torso(-4, -4, -22).Arm('L', -100, 60, -30).Legs(-45, 20, 10)),
            (0.3f, hang.Copy().Body(-0.02f, 12).Arm('L', -150, 30, -10).Legs(15, 50, 30)),
            (0.5f, hang));
        var hangTuck = hang.Copy().Body(0.15f, -6).Torso(0, -2, -4).Arms(-160, 15, -45).Legs(-100, 115, 15, 6);
        // The same pose at 0.15 and 0.45 s holds the tuck for 0.3 s.
        Add("SlideBalloon01", 0.6f, WrapMode.Once, (0f, hang), (0.15f, hangTuck), (0.45f, hangTuck), (0.6f, hang));

        // The two panic poses swap the legs and reverse the sideways torso values, while both arms
        // stay raised near the hang position.
        var panicA = hang.Copy().Torso(-4, -2, -12, 10, 28).Leg('L', -42, 20, 5).Leg('R', 10, 60, 30).Arm('R', -162, 18, -25);
        var panicB = hang.Copy().Torso(-4, -2, -4, -10, -28).Leg('L', 10, 60, 30).Leg('R', -42, 20, 5).Arm('L', -162, 18, -25);
        Add("PanicBalloon01", 0.5f, WrapMode.Loop, (0f, panicA), (0.25f, panicB));

        // Steering below the balloon: the body swings the way it leans, legs trailing the other way.
        var leanIdleA = hang.Copy().Body(0, 0, 0, 14).Torso(0, 2, -4).R(RunnerModel.Head, -4, 0, -10)
            .Leg('L', -14, 30, 20, 6).Leg('R', -6, 40, 25, 16);
        // Torso, head and arms carry over from leanIdleA through Copy(); the lean eases from 14 to
        // 10 and the legs drift.
        var leanIdleB = leanIdleA.Copy().Body(0, 0, 0, 10).Leg('L', -8, 38, 22, 4).Leg('R', -12, 30, 20, 12);
        Add("LeanLeftIdle", 1.2f, WrapMode.Loop, (0f, leanIdleA), (0.6f, leanIdleB));
        Add("LeanRightIdle", 1.2f, WrapMode.Loop, (0f, leanIdleA.Mirrored()), (0.6f, leanIdleB.Mirrored()));
        // Near an edge the lean is hard and quick, knees up away from it.
        var ledgeA = hang.Copy().Body(0.04f, -6, -10, 26).Torso(2, 4, 8).R(RunnerModel.Head, 10, -14, -18)
            .Leg('L', -40, 70, 20, 4).Leg('R', -30, 80, 25, 30).Arm('R', -150, 40, -20);
        var ledgeB = ledgeA.Copy().Body(0.02f, -4, -6, 22).Leg('L', -30, 60, 15, 8).Leg('R', -44, 75, 20, 24);
        Add("LeanLeftLedge", 0.8f, WrapMode.Loop, (0f, ledgeA), (0.4f, ledgeB));
        // Mirrored from the left poses, so an edit to ledgeA or ledgeB changes both sides.
        Add("LeanRightLedge", 0.8f, WrapMode.Loop, (0f, ledgeA.Mirrored()), (0.4f, ledgeB.Mirrored()));

        var ball = new RunnerPose().Body(0.25f, 28).Torso(24, 16, 22)
            .Legs(-125, 145, 20, 8).Arms(-55, 14, -80, 10);
        // The ball is held almost unchanged from 0.35 to 0.6 s, then opens into the landing shared
        // with the other jumps.
        Add("BubbleJump", 0.8f, WrapMode.Once,
            (0f, Crouch()),
            (0.15f, new RunnerPose().Body(0.08f, 2).Torso(0, -4, -14).Legs(15, 20, 35).Arms(-165, 25, -10)),
            (0.35f, ball),
            (0.6f, ball.Copy().Body(0.22f, 24)),
            (0.8f, Landing()));

        return list;
    }

    /// <summary>
    /// Keys must be in rising time order with the loop's opening pose first. Run01's last key falls
    /// at about 0.60 s, short of 0.66, so its first pose is added again at 0.66. A loop whose last
    /// key already sits at the length gets no extra key and would have to end on its opening pose
    /// itself. An empty key array fails for a loop, because the last key is read.
    /// </summary>
    private static AnimationClip Clip(string name, float length, WrapMode wrap, (float t, RunnerPose pose)[] keys)
    {
        var clip = new AnimationClip(name, length, wrap);
        foreach (var (t, pose) in keys) clip.Key(t, pose.Bake());
        // A loop closes on its first pose, so the wrap is seamless.
        if (wrap == WrapMode.Loop && keys[^1].t < length) clip.Key(length, keys[0].pose.Bake());
        return clip;
    }

    // ---- shared poses ---------------------------------------------------------------------------------

    /// <summary>
    /// The run cycle as (time, pose): left foot strikes, loads, sinks, lifts its heel, pushes off, flies; then the same
    /// mirrored for the right. Arms swing against the legs and the shoulders counter the hips' twist.
    /// The knee bends soon after the strike so the planted foot stays on the ground between keys.
    /// </summary>
    private static (float t, RunnerPose pose)[] RunKeys()
    {
        // The third Body value, the hips' twist, runs 7, 5, 3, 0, -3, -6 over these six poses, and
        // the mirrored contact carries on at -7. Keep that progression when editing, or the run
        // hitches where the halves meet.
        var contact = new RunnerPose().Body(-0.03f, 0, 7).Torso(8, 4, -10, -14, 6)
            .Leg('L', -30, 12, 2, 2).Leg('R', 30, 72, 25, 2)
            .Arm('R', -48, 10, -78, -10).Arm('L', 42, 12, -42, 10);
        var load = new RunnerPose().Body(-0.045f, 0, 5).Torso(8, 4, -10, -9, 4)
            .Leg('L', -20, 43, -27, 2).Leg('R', 18, 95, 28, 2)
            .Arm('R', -33, 10, -83, -8).Arm('L', 28, 12, -52, 8);
        // The lowest point of the stride. The left leg's first three values add up to 0 (-8 + 40 -
        // 32), against -16 at contact and 15 at heelOff, so the planted foot rolls through level.
        var down = new RunnerPose().Body(-0.05f, 0, 3).Torso(9, 5, -10, -5, 2)
            .Leg('L', -8, 40, -32, 2).Leg('R', 6, 108, 30, 2)
            .Arm('R', -18, 10, -88, -5).Arm('L', 14, 12, -62, 5);
        var heelOff = new RunnerPose().Body(-0.02f, 0, 0).Torso(8, 4, -10, 0, 0)
            .Leg('L', 10, 22, -17, 2).Leg('R', -24, 100, 18, 2)
            .Arm('R', 2, 11, -73).Arm('L', -9, 11, -72);
        var push = new RunnerPose().Body(0.015f, 0, -3).Torso(8, 4, -10, 6, -2)
            .Leg('L', 26, 8, 30, 2).Leg('R', -52, 88, 8, 2)
            .Arm('R', 22, 12, -58, 5).Arm('L', -32, 10, -82, -5);
        var flight = new RunnerPose().Body(0.03f, 0, -6).Torso(7, 4, -9, 12, -5)
            .Leg('L', 38, 58, 25, 2).Leg('R', -50, 45, -6, 2)
            .Arm('R', 40, 12, -46, 10).Arm('L', -46, 10, -76, -10);
        RunnerPose[] half = { contact, load, down, heelOff, push, flight };
        // Pairs with half by index, so both need the same number of entries. The values are
        // fractions of half a cycle, rising and below 1, so that no key lands on the mirrored
        // contact.
        float[] phase = { 0f, 0.16f, 0.34f, 0.5f, 0.64f, 0.82f };
        var keys = new (float, RunnerPose)[half.Length * 2];
        float h = RunLength * 0.5f;
        // With h = 0.33, load (i = 1) goes to keys[1] at about 0.053 s and, mirrored, to keys[7]
        // at about 0.383 s. Filling both halves this way leaves the array in time order.
        for (int i = 0; i < half.Length; i++)
        {
            keys[i] = (phase[i] * h, half[i]);
            keys[i + half.Length] = (h + phase[i] * h, half[i].Mirrored());
        }
        return keys;
    }

    /// <summary>
    /// Each call makes a new pose, as with the other helpers below, so a caller may alter the
    /// result without touching another clip.
    /// </summary>
    private static RunnerPose Crouch() => new RunnerPose().Body(-0.1f, 18).Torso(12, 4, -20)
        .Leg('L', -45, 70, -15).Leg('R', -15, 60, 20)
        .Arms(42, 18, -30);

    /// <summary>Knees up to the chest and apart, heels to the seat, arms thrown up and out (reads from behind).</summary>
    private static RunnerPose Tuck() => new RunnerPose().Body(0.15f, 22).Torso(14, 8, -34)
        .Legs(-135, 150, 25, 16)
        .Arms(-105, 48, -35, 10);

    /// <summary>
    /// The legs are close to the run's left strike (first values -32 and 12, against -30 and 30),
    /// which shortens the blend from a jump back into Run01.
    /// </summary>
    private static RunnerPose Landing() => new RunnerPose().Body(-0.03f, 6, 4).Torso(6, 2, -8, -6)
        .Leg('L', -32, 25, -10, 2).Leg('R', 12, 42, 20, 2)
        .Arm('R', -40, 14, -70).Arm('L', 30, 16, -45);

    /// <summary>Low on the hips, lead leg out in front, the other knee up, leaning well back, head up to see ahead.</summary>
    private static RunnerPose SlideLow() => new RunnerPose().Body(-0.6f, -58).Torso(-10, -6, 70)
        .Leg('L', -31, 6, -22, 4).Leg('R', -62, 92, 10, 16)
        .Arm('L', 105, 35, -10, 20).Arm('R', -40, 40, -30);

    /// <summary>Both hands up on the balloon's handle, legs dangling loose.</summary>
    private static RunnerPose Hang() => new RunnerPose().Body(0, -2).Torso(-3, -2, -12)
        .Arms(-166, 12, -14, -10)
        .Leg('L', -16, 28, 22, 4).Leg('R', -6, 38, 26, 4);

    /// <summary>Flat on the back, arms and legs spread, head turned aside (the hips are placed by each clip).</summary>
    private static RunnerPose Lying() => new RunnerPose().Torso(3, 6, 0).R(RunnerModel.Head, 4, -85)
        .Arms(-10, 80, -25, 10)
        .Leg('L', -12, 10, -20, 14).Leg('R', -8, 6, -20, 10);
}
