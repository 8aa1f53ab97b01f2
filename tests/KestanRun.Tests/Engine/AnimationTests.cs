/*
 * Plays clips on a rig with one bone and reads the bone's local position after stepping the scene.
 * Rig makes two clips that each hold the arm at a fixed place, so the position tells how much of
 * each clip is applied. The caller owns the fixture Rig returns and disposes it.
 */
using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Tests.Engine;

public class AnimationTests
{
    private static (EngineFixture e, Animation anim, Transform arm) Rig()
    {
        var e = new EngineFixture();
        var body = new GameObject("body", e.Scene);
        var arm = new GameObject("arm", body.Transform);
        var anim = body.AddComponent<Animation>();
        anim.AddClip(new AnimationClip("up", 1f)
            .Key(0f, new() { ["arm"] = new BonePose(new Vector3(0, 1, 0), Quaternion.Identity) })
            .Key(1f, new() { ["arm"] = new BonePose(new Vector3(0, 1, 0), Quaternion.Identity) }));
        anim.AddClip(new AnimationClip("side", 0.5f, WrapMode.Once)
            .Key(0f, new() { ["arm"] = new BonePose(new Vector3(2, 0, 0), Quaternion.Identity) })
            .Key(0.5f, new() { ["arm"] = new BonePose(new Vector3(2, 0, 0), Quaternion.Identity) }));
        // Clips know the bone only by the name "arm", so binding waits until the arm and both
        // clips exist.
        anim.BindBones();
        return (e, anim, arm.Transform);
    }

    [Fact]
    public void Play_poses_the_bone_and_a_cross_fade_blends_over_its_length()
    {
        var (e, anim, arm) = Rig();
        using (e)
        {
            anim.Play("up");
            e.Step();
            Assert.Equal(1f, arm.localPosition.Y, 4);
            anim.CrossFade("side", 0.5f);
            // At half weight X is 2 * 0.5 = 1 and Y is 1 * 0.5 = 0.5.
            e.Step(16, 1f / 64f);   // a quarter second: halfway
            Assert.Equal(1f, arm.localPosition.X, 2);
            Assert.Equal(0.5f, arm.localPosition.Y, 2);
            // Now 0.75 s in, past the 0.5 s fade, so only "side" is left.
            e.Step(32, 1f / 64f);
            Assert.Equal(2f, arm.localPosition.X, 3);
            Assert.False(anim.IsPlaying("up"));
            Assert.True(anim.IsPlaying("side"));
        }
    }

    [Fact]
    public void A_queued_clip_follows_when_the_current_one_ends()
    {
        var (e, anim, arm) = Rig();
        using (e)
        {
            anim.Play("side");
            anim.PlayQueued("up");
            e.Step(16, 1f / 64f);
            Assert.Equal("side", anim.Current!.name);
            // 36 frames are 0.5625 s, just past the 0.5 s of "side".
            e.Step(20, 1f / 64f);
            Assert.Equal("up", anim.Current!.name);
            Assert.Equal(1f, arm.localPosition.Y, 3);
        }
    }

    [Fact]
    public void Unknown_clips_are_refused()
    {
        var (e, anim, _) = Rig();
        using (e)
        {
            Assert.False(anim.Play("nope"));
            Assert.False(anim.CrossFade("nope", 0.2f));
        }
    }
}
