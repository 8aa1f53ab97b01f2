/*
 * Checks the tween runner of a scene: what values it hands to the setter, when it calls OnComplete
 * and when it lets a tween go. A tween is made with Value, Position or Scale, refined by chained
 * calls, and advances only as the fixture steps the scene. Setters write to locals or lists that
 * the test reads afterwards. Fixture steps are 1/64 s, so durations such as 0.25 or 0.5 s end
 * exactly on a frame.
 */
using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Tests.Engine;

public class TweenTests
{
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        // Reads the cases from the enum itself, so a newly added ease is tested without touching
        // this list.
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void A_value_tween_ends_exactly_on_its_end_value_and_completes_once(Ease ease)
    {
        using var e = new EngineFixture();
        var values = new List<float>();
        int completed = 0;
        // 1.6 to 3.8 is a pair where from + (to - from) * 1 rounds away from 3.8.
        var t = e.Scene.Tweens.Value(1.6f, 3.8f, 0.5f, values.Add).SetEase(ease).OnComplete(() => completed++);

        // Runs twice the tween's length, so a second completion or a setter call after the end
        // would show up.
        e.StepSeconds(1f);

        Assert.Equal(3.8f, values[^1]);
        // 0.5 s at 64 steps a second is 32 calls: one for each frame, none at creation and none
        // after the end.
        Assert.Equal(32, values.Count);
        Assert.Equal(1, completed);
        Assert.False(t.IsRunning);
        Assert.Equal(0, e.Scene.Tweens.Count);
    }

    [Fact]
    public void A_linear_tween_moves_in_proportion_to_time()
    {
        using var e = new EngineFixture();
        float v = -1;
        e.Scene.Tweens.Value(0f, 10f, 1f, x => v = x);
        // No ease is set, so this also pins linear as the default: a quarter of the way from 0 to
        // 10 is 2.5, and three quarters is 7.5.
        e.StepSeconds(0.25f);
        Assert.Equal(2.5f, v, 4);
        e.StepSeconds(0.5f);
        Assert.Equal(7.5f, v, 4);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void Only_tweens_that_ignore_the_time_scale_run_while_paused(bool ignore, float expected)
    {
        using var e = new EngineFixture();
        float v = 0;
        bool done = false;
        e.Scene.Tweens.Value(0f, 1f, 0.5f, x => v = x).SetIgnoreTimeScale(ignore).OnComplete(() => done = true);
        // Set after the tween was made, so the scale has to be looked at while running and not
        // only at creation.
        e.Scene.Time.timeScale = 0f;

        e.StepSeconds(1f);

        Assert.Equal(expected, v);
        Assert.Equal(ignore, done);
    }

    [Fact]
    public void A_delayed_tween_does_nothing_until_the_delay_has_passed()
    {
        using var e = new EngineFixture();
        var values = new List<float>();
        bool done = false;
        e.Scene.Tweens.Value(0f, 1f, 0.5f, values.Add).SetDelay(0.25f).OnComplete(() => done = true);

        e.StepSeconds(0.25f);
        // Passes on an empty list too: during the delay the setter may stay silent or repeat the
        // start value, but must not move on.
        Assert.All(values, v => Assert.Equal(0f, v));
        e.StepSeconds(0.25f);
        // 0.5 s have passed, 0.25 s of them delay, so half of the 0.5 s tween is done. It
        // completes at 0.75 s.
        Assert.Equal(0.5f, values[^1], 4);
        Assert.False(done);
        e.StepSeconds(0.25f);
        Assert.True(done);
        Assert.Equal(1f, values[^1]);
    }

    [Fact]
    public void A_cancelled_tween_stops_where_it_is_and_never_completes()
    {
        using var e = new EngineFixture();
        float v = 0;
        bool done = false;
        var t = e.Scene.Tweens.Value(0f, 1f, 1f, x => v = x).OnComplete(() => done = true);
        e.StepSeconds(0.5f);

        e.Scene.Tweens.Cancel(t);
        // Long enough for the tween to have finished, had it still been running.
        e.StepSeconds(1f);

        Assert.Equal(0.5f, v, 4);
        Assert.False(done);
        Assert.False(t.IsRunning);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CancelTarget_stops_that_target_tweens_and_when_completing_jumps_to_the_end(bool complete)
    {
        using var e = new EngineFixture();
        var target = new object();
        var other = new object();
        float a = 0, b = 0;
        int completions = 0;
        e.Scene.Tweens.Value(1.6f, 3.8f, 1f, x => a = x, target).OnComplete(() => completions++);
        e.Scene.Tweens.Value(0f, 1f, 1f, x => b = x, other);
        e.StepSeconds(0.25f);
        // About 2.15, a quarter of the way from 1.6 to 3.8. A plain cancel must leave exactly this
        // value, while a completing one jumps to 3.8 and calls OnComplete once.
        var before = a;

        e.Scene.Tweens.CancelTarget(target, complete);
        e.StepSeconds(1f);

        Assert.Equal(complete ? 3.8f : before, a);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.Equal(1f, b);
    }

    [Fact]
    public void CancelTarget_reaches_a_tween_made_this_frame()
    {
        using var e = new EngineFixture();
        var target = new object();
        float v = 0;
        e.Scene.Tweens.Value(0f, 5f, 1f, x => v = x, target);
        // No step has run since the tween was made, so the search must also cover tweens that have
        // not had their first frame.
        e.Scene.Tweens.CancelTarget(target, complete: true);
        e.Step();
        Assert.Equal(5f, v);
        Assert.Equal(0, e.Scene.Tweens.Count);
    }

    [Fact]
    public void Position_and_scale_tweens_move_the_transform_to_the_exact_end()
    {
        using var e = new EngineFixture();
        var parent = new GameObject("parent", e.Scene).Transform;
        parent.position = new Vector3(10, 0, 0);
        var t = new GameObject("t", parent).Transform;
        var end = new Vector3(1.6f, 3.8f, -2.3f);

        // The end is a world position: under a parent at x = 10 the local x has to become -8.4.
        // Adding the parent back can round, hence the tolerance below, while the local scale is
        // compared exactly.
        e.Scene.Tweens.Position(t, end, 0.5f).SetEase(Ease.OutBack);
        e.Scene.Tweens.Scale(t, new Vector3(3.8f, 3.8f, 3.8f), 0.5f);
        e.StepSeconds(0.5f);

        Approx.Equal(end, t.position, 1e-5f);
        Assert.Equal(new Vector3(3.8f), t.localScale);
    }

    [Fact]
    public void A_looping_tween_starts_over_and_never_completes()
    {
        using var e = new EngineFixture();
        var values = new List<float>();
        bool done = false;
        e.Scene.Tweens.Value(0f, 1f, 0.25f, values.Add).SetLoop().OnComplete(() => done = true);
        e.StepSeconds(1f);
        Assert.False(done);
        // Four rounds of 0.25 s fit into the second, and each must land on 1 before starting over.
        Assert.Equal(4, values.Count(v => v == 1f));
        Assert.Equal(1, e.Scene.Tweens.Count);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        // Only five decimals are asked of the curves, so the exact end value that tweens promise
        // cannot rest on the curve alone.
        Assert.Equal(0f, Easing.Apply(ease, 0f), 5);
        Assert.Equal(1f, Easing.Apply(ease, 1f), 5);
    }
}
