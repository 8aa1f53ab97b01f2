/*
 * Checks how a scene's clock turns the frame times it is fed into scaled and unscaled time. Each
 * test builds its own EngineFixture, so clocks start at zero, sets time scale or frame cap first
 * and only then steps, because a step uses the settings in force at that moment.
 */
using KestanRun.Engine;

namespace KestanRun.Tests.Engine;

public class TimeTests
{
    [Fact]
    public void Time_scale_zero_stops_scaled_time_but_not_real_time()
    {
        using var e = new EngineFixture();
        // 64 steps bring time to 1 and the 32 paused ones carry only the real clocks on to 1.5, so
        // a step is 1/64 s. Binary floats add that without rounding, which is why exact equality
        // holds.
        e.Step(64);
        e.Scene.Time.timeScale = 0f;
        e.Step(32);

        Assert.Equal(0f, e.Scene.Time.deltaTime);
        Assert.Equal(EngineFixture.Dt, e.Scene.Time.unscaledDeltaTime);
        Assert.Equal(1f, e.Scene.Time.time);
        Assert.Equal(1.5f, e.Scene.Time.unscaledTime);
        Assert.Equal(1.5f, e.Scene.Time.realtimeSinceStartup);
        Assert.Equal(96, e.Scene.Time.frameCount);
    }

    [Theory]
    [InlineData(0.5f, 0.125f)]
    [InlineData(2f, 0.5f)]
    [InlineData(-1f, 0f)]
    public void Scaled_frame_time_follows_the_time_scale_and_never_runs_backwards(float scale, float expectedDelta)
    {
        using var e = new EngineFixture();
        e.Scene.Time.timeScale = scale;
        // A frame of 0.25 s stays below the 1/3 s cap, so only the scale acts: 0.25 * 0.5 = 0.125,
        // while a scale of -1 gives 0.
        e.Step(1, 0.25f);
        Assert.Equal(expectedDelta, e.Scene.Time.deltaTime);
        Assert.Equal(expectedDelta, e.Scene.Time.time);
    }

    [Theory]
    [InlineData(5f, 1f / 3f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f / 3f)]
    public void A_frame_time_is_clamped_to_the_largest_honoured_one(float real, float expected)
    {
        using var e = new EngineFixture();
        e.Step(1, real);
        Assert.Equal(expected, e.Scene.Time.unscaledDeltaTime);
        Assert.Equal(expected, e.Scene.Time.deltaTime);
    }

    [Fact]
    public void The_largest_frame_time_can_be_changed_and_reset_restores_it()
    {
        using var e = new EngineFixture();
        e.Scene.Time.maximumDeltaTime = 0.1f;
        e.Step(1, 1f);
        Assert.Equal(0.1f, e.Scene.Time.unscaledDeltaTime);

        // Reset must restore the settings as well as clear the counters.
        e.Scene.Time.Reset();
        Assert.Equal(1f / 3f, e.Scene.Time.maximumDeltaTime);
        Assert.Equal(1f, e.Scene.Time.timeScale);
        Assert.Equal(0, e.Scene.Time.frameCount);
        Assert.Equal(0f, e.Scene.Time.unscaledTime);
    }
}
