/*
 * Checks the runner's generated model and its clips, both as data (bones, meshes, key times) and
 * in motion, by playing clips in a stepped scene and measuring the result. xUnit makes a new
 * instance for each test case, so each starts with the scene, model and Animation built in the
 * constructor, and Dispose releases the engine fixture. Choosing a clip is not enough to move the
 * bones: positions are read after e.Step, which applies the pose. Extent reduces the current pose
 * to its lowest and highest point, which the standing, cycle and fall tests compare with the
 * ground.
 */
using System.Numerics;
using KestanRun.Content.Character;
using KestanRun.Engine;
using KestanRun.Tests.Engine;

namespace KestanRun.Tests.Content;

public sealed class RunnerModelTests : IDisposable
{
    private readonly EngineFixture e = new();
    private readonly GameObject model;
    private readonly Animation anim;

    public RunnerModelTests()
    {
        model = RunnerModel.Build(new GameObject("holder", e.Scene).Transform);
        anim = model.GetComponent<Animation>()!;
        e.Scene.StartPending();
    }

    public void Dispose() => e.Dispose();

    /// <summary>
    /// Each row names a bone and the bone directly above it; the Hips hang from the model's root.
    /// </summary>
    [Theory]
    [InlineData("Hips", "RunnerModel")]
    [InlineData("Spine", "Hips")]
    [InlineData("Chest", "Spine")]
    [InlineData("Head", "Chest")]
    [InlineData("UpperArm.L", "Chest")]
    [InlineData("LowerArm.L", "UpperArm.L")]
    [InlineData("Hand.L", "LowerArm.L")]
    [InlineData("UpperArm.R", "Chest")]
    [InlineData("LowerArm.R", "UpperArm.R")]
    [InlineData("Hand.R", "LowerArm.R")]
    [InlineData("UpperLeg.L", "Hips")]
    [InlineData("LowerLeg.L", "UpperLeg.L")]
    [InlineData("Foot.L", "LowerLeg.L")]
    [InlineData("UpperLeg.R", "Hips")]
    [InlineData("LowerLeg.R", "UpperLeg.R")]
    [InlineData("Foot.R", "LowerLeg.R")]
    public void Each_bone_hangs_from_its_parent_and_carries_a_mesh(string bone, string parent)
    {
        var t = model.Transform.FindDeep(bone);
        Assert.NotNull(t);
        Assert.Equal(parent, t.parent!.GameObject.Name);
        // The mesh sits on the bone's first child, not on the bone itself, so a builder that adds
        // a child bone before the mesh holder fails here.
        var mr = t.GetChild(0).GameObject.GetComponent<MeshRenderer>();
        Assert.NotNull(mr);
        Assert.True(mr.Mesh!.triangleCount > 0);
        Assert.Contains(bone, RunnerModel.BoneNames);
    }

    [Fact]
    public void The_model_stands_on_its_feet_about_one_point_seven_tall_within_its_triangle_budget_with_one_material()
    {
        e.Step();
        var renderers = model.GetComponentsInChildren<MeshRenderer>();
        // One renderer for each bone name, and below, a single material shared by them all.
        Assert.Equal(RunnerModel.BoneNames.Length, renderers.Count);
        Assert.Single(renderers.Select(r => r.Material).Distinct());
        Assert.True(renderers.Sum(r => r.Mesh!.triangleCount) < 900);
        var (bottom, top) = Extent();
        // The ground is at height zero, and the soles may miss it by at most 5 mm either way.
        Assert.InRange(bottom, -0.005f, 0.005f);
        Assert.InRange(top, 1.68f, 1.82f); // the bobble on the beanie included
        Assert.Equal(RunnerModel.RootName, model.Name);
    }

    [Fact]
    public void Every_clip_of_the_table_is_on_the_model_with_every_bone_keyed_from_zero_to_its_length()
    {
        Assert.Equal(RunnerClips.ClipNames.Length, anim.ClipCount);
        Assert.Equal(RunnerClips.ClipNames.Length, RunnerClips.ClipNames.Distinct().Count());
        // Key times must begin at zero, rise strictly and end at the clip's length. Each key must
        // also hold a value for every bone, so that a clip decides the whole pose and leaves no
        // bone to whatever was played before.
        foreach (var name in RunnerClips.ClipNames)
        {
            var clip = anim[name]!.Clip;
            Assert.Equal(0f, clip.Times[0]);
            Assert.Equal(clip.Length, clip.Times[^1], 4);
            for (int i = 1; i < clip.Times.Count; i++) Assert.True(clip.Times[i] > clip.Times[i - 1], $"{name} key {i} out of order");
            foreach (var key in clip.Keys) Assert.All(RunnerModel.BoneNames, b => Assert.True(key.ContainsKey(b), $"{name} leaves {b} unkeyed"));
        }
    }

    /// <summary>
    /// Rows give a clip's name, its wrap mode and its length in seconds, compared to three
    /// decimals.
    /// </summary>
    [Theory]
    [InlineData("Run01", WrapMode.Loop, 0.66f)]
    [InlineData("Jump01", WrapMode.Once, 0.7f)]
    [InlineData("Jump02", WrapMode.Once, 0.7f)]
    [InlineData("Fall01", WrapMode.Loop, 0.8f)]
    [InlineData("SlideEnter01", WrapMode.Once, 0.2f)]
    [InlineData("SlideEnter02", WrapMode.Once, 0.2f)]
    [InlineData("Slide01", WrapMode.Loop, 0.5f)]
    [InlineData("Slide02", WrapMode.Loop, 0.5f)]
    [InlineData("RunStumble01", WrapMode.Once, 0.5f)]
    [InlineData("RightTurnSlide01", WrapMode.Once, 0.3f)]
    [InlineData("LeftTurnSlide01", WrapMode.Once, 0.3f)]
    [InlineData("WallFail01", WrapMode.Once, 1.1f)]
    [InlineData("EnterBalloon01", WrapMode.Once, 0.6f)]
    [InlineData("IdleBalloon01", WrapMode.Loop, 1.6f)]
    [InlineData("ExitBalloon01", WrapMode.Once, 0.6f)]
    [InlineData("BalloonExitFail01", WrapMode.Once, 1.0f)]
    [InlineData("Grab01", WrapMode.Once, 0.3f)]
    [InlineData("Release01", WrapMode.Once, 0.3f)]
    [InlineData("Flying01", WrapMode.Loop, 1.0f)]
    [InlineData("Float", WrapMode.Loop, 1.2f)]
    [InlineData("FloatFall", WrapMode.Loop, 0.8f)]
    [InlineData("StumbleBalloon01", WrapMode.Once, 0.5f)]
    [InlineData("SlideBalloon01", WrapMode.Once, 0.6f)]
    [InlineData("PanicBalloon01", WrapMode.Loop, 0.5f)]
    [InlineData("LeanLeftIdle", WrapMode.Loop, 1.2f)]
    [InlineData("LeanRightIdle", WrapMode.Loop, 1.2f)]
    [InlineData("LeanLeftLedge", WrapMode.Loop, 0.8f)]
    [InlineData("LeanRightLedge", WrapMode.Loop, 0.8f)]
    [InlineData("BubbleJump", WrapMode.Once, 0.8f)]
    public void A_clip_has_its_length_and_wrap_and_a_loop_ends_on_the_pose_it_starts_with(string name, WrapMode wrap, float length)
    {
        Assert.Contains(name, RunnerClips.ClipNames);
        var clip = anim[name]!.Clip;
        Assert.Equal(wrap, clip.WrapMode);
        Assert.Equal(length, clip.Length, 3);
        // A clip played once may end in another pose than it began with, so the rest applies to
        // loops.
        if (wrap != WrapMode.Loop) return;
        foreach (var bone in RunnerModel.BoneNames)
        {
            // On wrapping, playback goes from the last key to the first, so any difference between
            // the two would show as a jump on each cycle.
            var first = clip.Keys[0][bone];
            var last = clip.Keys[^1][bone];
            Approx.Equal(first.position, last.position);
            Approx.Equal(first.rotation, last.rotation);
            // Just before the wrap the pose is already almost back at the start.
            Assert.True(clip.Sample(bone, length - 1e-3f, out var end));
            Approx.Equal(first.rotation, end.rotation, 1e-3f);
        }
    }

    [Theory]
    // clip, the model's top stays below, the Head bone stays between; the feet never sink into the ground
    [InlineData("Run01", 1.85f, 1.4f, 1.6f)]
    [InlineData("Slide01", 1.0f, 0.4f, 0.85f)]
    [InlineData("Slide02", 1.0f, 0.4f, 0.85f)]
    public void Over_a_whole_cycle_the_run_keeps_the_head_high_and_the_slide_keeps_everything_low(string clip, float maxTop, float minHead, float maxHead)
    {
        Assert.True(anim.Play(clip));
        float length = anim[clip]!.length;
        // Covers one cycle a frame at a time. The variable t only ends the loop and dates the
        // messages; the animation's own time moves in e.Step.
        for (float t = 0; t < length; t += EngineFixture.Dt)
        {
            e.Step();
            var (bottom, top) = Extent();
            float head = Bone(RunnerModel.Head).position.Y;
            Assert.True(top < maxTop, $"{clip} at {t:0.000}s reaches {top:0.000}");
            Assert.InRange(head, minHead, maxHead);
            // The feet may dip up to 3 cm below the ground before this counts as sinking.
            Assert.True(bottom > -0.03f, $"{clip} at {t:0.000}s sinks to {bottom:0.000}");
        }
    }

    /// <summary>
    /// Rows give the clip, the moment in seconds at which it is held, and the side: 1 for a lean
    /// toward positive X, -1 for negative X.
    /// </summary>
    [Theory]
    // A turn leans its way mid-clip; hanging leans lean their way through the loop.
    [InlineData("RightTurnSlide01", 0.15f, 1)]
    [InlineData("LeftTurnSlide01", 0.15f, -1)]
    [InlineData("LeanRightIdle", 0.3f, 1)]
    [InlineData("LeanLeftIdle", 0.3f, -1)]
    [InlineData("LeanRightLedge", 0.2f, 1)]
    [InlineData("LeanLeftLedge", 0.2f, -1)]
    public void Turns_and_leans_tilt_the_chest_toward_their_side(string clip, float at, int side)
    {
        Pose(clip, at);
        var chestUp = Bone(RunnerModel.Chest).up;
        // Multiplying by the side lets one check serve both directions: a left lean with an X of
        // -0.2 becomes 0.2 and passes. For a unit vector, 0.12 is a tilt of about 7 degrees.
        Assert.True(chestUp.X * side > 0.12f, $"{clip}: chest up {chestUp}");
    }

    [Theory]
    [InlineData("WallFail01")]
    [InlineData("BalloonExitFail01")]
    public void A_fail_ends_lying_on_the_ground(string clip)
    {
        // Held at the clip's full length, which is the pose the fall finishes in. The top must
        // then be under 0.55, against about 1.7 for the standing model.
        Pose(clip, anim[clip]!.length);
        var (bottom, top) = Extent();
        Assert.True(top < 0.55f, $"{clip} ends {top:0.00} high");
        Assert.True(bottom > -0.03f, $"{clip} ends below the ground at {bottom:0.00}");
        Assert.True(Bone(RunnerModel.Head).position.Y < 0.35f);
    }

    [Fact]
    public void Cross_fading_from_the_run_to_the_slide_lowers_the_hips_smoothly_over_the_fade()
    {
        anim.Play("Run01");
        e.Step(10);
        // The hips' height in the run, read after ten frames and used below as the height from
        // which the fade must have come down.
        float start = Bone(RunnerModel.Hips).position.Y;
        Assert.InRange(start, 0.88f, 1.0f);
        const float fade = 0.25f;
        anim.CrossFade("Slide01", fade);
        var heights = new List<float>();
        // The division is cut to a whole number of frames, so the loop does not step past the
        // fade's length, yet the hips must already be at sliding height on its last frame.
        for (int i = 0; i < (int)(fade / EngineFixture.Dt); i++)
        {
            e.Step();
            heights.Add(Bone(RunnerModel.Hips).position.Y);
        }
        // Partway down halfway through, no frame jumps, and low at the end.
        Assert.InRange(heights[heights.Count / 2], 0.45f, start - 0.2f);
        // Between two frames the hips may drop by less than 0.12 and rise by less than 0.02: going
        // from 0.90 to 0.80 passes, while 0.90 to 0.75 is a jump.
        for (int i = 1; i < heights.Count; i++) Assert.True(heights[i - 1] - heights[i] < 0.12f && heights[i] < heights[i - 1] + 0.02f, $"frame {i}: {heights[i - 1]:0.000} → {heights[i]:0.000}");
        Assert.InRange(heights[^1], 0.3f, 0.4f);
        // The faded-out clip must have stopped by itself; nothing in the test stops it.
        Assert.False(anim.IsPlaying("Run01"));
    }

    [Fact]
    public void The_registered_template_builds_a_runner_with_its_clips()
    {
        // Registration has to come first, since the load below finds the template by its path.
        RunnerModel.Register();
        var prefab = Resources.Load<Prefab>(RunnerModel.PrefabPath);
        Assert.NotNull(prefab);
        var go = e.Scene.Instantiate(prefab);
        Assert.Equal(RunnerModel.RootName, go.Name);
        // Instantiating puts the runner at the top of the scene, unlike the constructor's model,
        // which is built under a holder.
        Assert.Null(go.Transform.parent);
        var a = go.GetComponent<Animation>()!;
        Assert.All(RunnerClips.ClipNames, n => Assert.True(a.HasClip(n)));
        Assert.True(a.Play("Slide01"));
        e.Step();
        Assert.InRange(go.Transform.FindDeep(RunnerModel.Hips)!.position.Y, 0.3f, 0.4f);
    }

    /// <summary>
    /// Searches the hierarchy by name on each call; a name the model lacks shows up as a null
    /// reference where the result is used.
    /// </summary>
    private Transform Bone(string name) => model.Transform.FindDeep(name)!;

    /// <summary>Holds a clip at one moment and applies it.</summary>
    private void Pose(string clip, float time)
    {
        Assert.True(anim.Play(clip));
        // With the speed at zero the step does not move the clip on, so the pose applied is the
        // one at exactly the time asked for.
        anim[clip]!.Speed = 0f;
        anim[clip]!.Time = time;
        e.Step();
    }

    /// <summary>Lowest and highest world height of any vertex of the model.</summary>
    private (float bottom, float top) Extent()
    {
        // Starting from the opposite extremes lets the first vertex replace both values. A model
        // without vertices would return them unchanged, with the bottom above the top.
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var mr in model.GetComponentsInChildren<MeshRenderer>())
        {
            // The world matrix includes the bones above the mesh, so the heights follow the
            // current pose and not the mesh as it was built.
            var m = mr.transform.localToWorldMatrix;
            foreach (var v in mr.Mesh!.Vertices)
            {
                float y = Vector3.Transform(v, m).Y;
                lo = MathF.Min(lo, y); hi = MathF.Max(hi, y);
            }
        }
        return (lo, hi);
    }
}
