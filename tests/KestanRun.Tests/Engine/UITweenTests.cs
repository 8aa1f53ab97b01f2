/*
 * Checks the tweens that widgets start on themselves: their end values, completion calls,
 * replacement, cancelling and behaviour under a paused game clock. Each test starts a tween on a
 * widget in a UITestRig, moves time on with Step and reads the property or the draw list. Time
 * advances only by whole frames of 1/64 s, so durations convert to frame counts (0.5 s is 32
 * frames) and many end values can be compared without tolerance.
 */
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;

namespace KestanRun.Tests.Engine;

public class UITweenTests
{
    /// <summary>Starts a half-second tween of one kind to a known end and reads that property back as four numbers.</summary>
    private static (Func<Tween> start, Func<Vector4> read, Vector4 end) Kind(string kind, UIPanel panel, UISlider slider, UISprite sprite) => kind switch
    {
        "alpha" => (() => panel.TweenAlpha(0.25f, 0.5f), () => new Vector4(panel.Alpha, 0, 0, 0), new Vector4(0.25f, 0, 0, 0)),
        "position" => (() => panel.TweenPosition(new Vector2(-300, 120), 0.5f, Ease.OutBack), () => new Vector4(panel.Position, 0, 0), new Vector4(-300, 120, 0, 0)),
        "scale" => (() => panel.TweenScale(0.1f, 0.5f, Ease.InOutQuad), () => new Vector4(panel.Scale, 0, 0), new Vector4(0.1f, 0.1f, 0, 0)),
        "colour" => (() => panel.TweenColor(new Color(0.1f, 0.2f, 0.3f, 0.4f), 0.5f), () => panel.color.ToVector4(), new Vector4(0.1f, 0.2f, 0.3f, 0.4f)),
        "slider" => (() => slider.TweenValue(0.8f, 0.5f, Ease.OutCubic), () => new Vector4(slider.Value, 0, 0, 0), new Vector4(0.8f, 0, 0, 0)),
        _ => (() => sprite.TweenFill(0f, 0.5f), () => new Vector4(sprite.FillAmount, 0, 0, 0), Vector4.Zero),
    };

    [Theory]
    [InlineData("alpha")]
    [InlineData("position")]
    [InlineData("scale")]
    [InlineData("colour")]
    [InlineData("slider")]
    [InlineData("fill")]
    public void Widget_tweens_reach_their_end_exactly_and_then_complete(string kind)
    {
        using var rig = new UITestRig();
        var panel = rig.UI.Add(new UIPanel("panel"));
        var slider = rig.UI.Add(new UISlider("slider"));
        var sprite = rig.UI.Add(new UISprite("sprite") { Mode = UISpriteMode.Filled });
        var (start, read, end) = Kind(kind, panel, slider, sprite);
        // Kind only hands back delegates and has started nothing yet, so this is the value before
        // the tween.
        var before = read();
        int completions = 0;
        start().OnComplete(() => completions++);

        rig.Step(31); // 31/64 s of 0.5 s
        Assert.Equal(0, completions);
        Assert.NotEqual(before, read());
        Assert.NotEqual(end, read());

        // The 32nd frame brings the time to exactly 0.5 s. The end value is compared exactly, so
        // the tween must land on its target even with an ease such as OutBack that overshoots on
        // the way.
        rig.Step();
        Assert.Equal(1, completions);
        Assert.Equal(end, read());
        // Frames past the end must not call the completion again or leave a tween registered.
        rig.Step(10);
        Assert.Equal(1, completions);
        Assert.False(panel.IsTweening() || slider.IsTweening() || sprite.IsTweening());
    }

    [Fact]
    public void The_draw_list_of_a_frame_shows_that_frames_tween_value()
    {
        using var rig = new UITestRig();
        var panel = rig.UI.Add(new UIPanel("panel"));
        panel.TweenAlpha(0.5f, 4 * UITestRig.Dt);
        rig.Step(2);
        // Two of four frames take alpha halfway from 1 to 0.5. It is read from the draw list, not
        // the panel, so a tween applied after the list was built would show up as a frame of lag.
        Assert.Equal(0.75f, rig.CommandsOf(panel)[0].color.a, 1e-6f);
        rig.Step(2);
        Assert.Equal(0.5f, rig.CommandsOf(panel)[0].color.a);
    }

    [Theory]
    [InlineData(false, 0f, 0)]
    [InlineData(true, 1f, 1)]
    public void Tweens_on_real_time_run_while_the_game_is_paused(bool ignoreTimeScale, float endAlpha, int completions)
    {
        using var rig = new UITestRig();
        var pauseMenu = rig.UI.Add(new UIPanel("pause") { Alpha = 0 });
        int done = 0;
        // Scaled time stands still from here, so only a tween that ignores the time scale can
        // progress.
        rig.Scene.Time.timeScale = 0f;
        pauseMenu.TweenAlpha(1f, 0.25f).SetIgnoreTimeScale(ignoreTimeScale).OnComplete(() => done++);
        // 32 frames are 0.5 s of real time, twice the tween's length, so the unscaled case has
        // surely finished.
        rig.Step(32);
        Assert.Equal(endAlpha, pauseMenu.Alpha);
        Assert.Equal(completions, done);
    }

    [Fact]
    public void Update_callback_sees_the_eased_progress_rise_to_one()
    {
        using var rig = new UITestRig();
        var label = rig.UI.Add(new UILabel("hint", "Swipe up"));
        var seen = new List<float>();
        // The callback receives the progress from 0 to 1, not the scale being set. Over 8 frames
        // it rises by 0.125 a frame, and the 4 frames run beyond that add no further call.
        label.TweenScale(new Vector2(4, 4), 8 * UITestRig.Dt, Ease.Linear, seen.Add);
        rig.Step(12);
        Assert.Equal(new[] { 0.125f, 0.25f, 0.375f, 0.5f, 0.625f, 0.75f, 0.875f, 1f }, seen);
        Assert.Equal(new Vector2(4, 4), label.Scale);
    }

    [Fact]
    public void A_new_tween_of_a_kind_replaces_the_running_one_while_other_kinds_go_on()
    {
        using var rig = new UITestRig();
        var arrow = rig.UI.Add(new UISprite("arrow"));
        int firstDone = 0, secondDone = 0;
        arrow.TweenPosition(new Vector2(900, 0), 0.5f).OnComplete(() => firstDone++);
        arrow.TweenAlpha(0f, 0.5f);
        rig.Step(8);
        // Replaces the first position tween after 8 of its 32 frames; its completion callback is
        // dropped, not called early.
        arrow.TweenPosition(Vector2.Zero, 0.25f).OnComplete(() => secondDone++);
        // Frame 40 in total, past the end the first tween would have had at 32, so it would have
        // reported completion if it were still running. The alpha tween also ends at frame 32,
        // untouched by the replacement.
        rig.Step(32);

        Assert.Equal(0, firstDone);
        Assert.Equal(1, secondDone);
        Assert.Equal(Vector2.Zero, arrow.Position);
        Assert.Equal(0f, arrow.Alpha);
    }

    [Theory]
    [InlineData(false, 0.5f, 0)]
    [InlineData(true, 0f, 1)]
    public void Cancelling_a_widgets_tweens_stops_them_or_jumps_to_the_end(bool complete, float alpha, int completions)
    {
        using var rig = new UITestRig();
        var panel = rig.UI.Add(new UIPanel("panel"));
        int done = 0;
        panel.TweenAlpha(0f, 4 * UITestRig.Dt).OnComplete(() => done++);
        rig.Step(2);
        // Cancelled at half way, where alpha is 0.5. Without complete it stays there and the
        // callback is not called; with it alpha jumps to 0 and the callback runs once.
        panel.CancelTweens(complete);
        // Runs past the tween's planned end at frame 4, so one that had survived the cancel would
        // change the alpha or the count.
        rig.Step(4);
        Assert.Equal(alpha, panel.Alpha);
        Assert.Equal(completions, done);
    }
}
