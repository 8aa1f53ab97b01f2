using System.Text.Json.Nodes;
using KestanRun.Flow;
using KestanRun.Tests.Game;
using KestanRun.Track;
using Xunit;

namespace KestanRun.Tests.Track;

/// <summary>A window fills the track art's pools over its first frames; what the run lays and plays must not change.</summary>
public sealed class PoolWarmupTests
{
    [Theory]
    [InlineData(7, "")]
    [InlineData(22, "starting-envset = 1")]
    [InlineData(3, "starting-envset = 3")]
    public void Track_laid_while_the_pools_fill_is_the_track_laid_after_they_are_full(int seed, string settings)
    {
        Assert.Equal(Dump(seed, settings, spread: false), Dump(seed, settings, spread: true));
    }

    [Fact]
    public void A_run_played_while_the_pools_fill_plays_as_one_started_with_them_full()
    {
        using var atOnce = new SessionFixture(5, autopilot: true, spreadPoolWarmup: false);
        using var spread = new SessionFixture(5, autopilot: true, spreadPoolWarmup: true);
        var warmedAtStart = TrackSceneState.Of(spread.Scene).WarmedArt.Count;
        atOnce.Step(frames: 3000);
        spread.Step(frames: 3000);
        Assert.True(warmedAtStart < TrackSceneState.Of(atOnce.Scene).WarmedArt.Count, "the spread warm-up was done before the first frame");
        // Every template warmed, and the pools made no more copies than filling them at once did, bar the one
        // a template's probe adds when laid track already held all it asks for.
        Assert.Equal(TrackSceneState.Of(atOnce.Scene).WarmedArt, TrackSceneState.Of(spread.Scene).WarmedArt);
        var madeAtOnce = atOnce.Scene.Pools.Get(TrackResources.TrackMeshPool).TotalMade;
        var madeSpread = spread.Scene.Pools.Get(TrackResources.TrackMeshPool).TotalMade;
        Assert.InRange(madeSpread, madeAtOnce, madeAtOnce + TrackSceneState.Of(spread.Scene).WarmedArt.Count);
        Assert.Equal(Stable(atOnce.Session.BuildReport()).ToJsonString(), Stable(spread.Session.BuildReport()).ToJsonString());
    }

    private static List<string> Dump(int seed, string settings, bool spread)
    {
        using var f = new SessionFixture(seed, settings, spreadPoolWarmup: spread);
        using var dump = new TrackDump(f.Session);
        var pieces = new List<string>();
        dump.Run(300, e => pieces.Add(TrackDump.ToJson(e).ToJsonString()));
        Assert.Equal(300, pieces.Count);
        return pieces;
    }

    // What a run did, without the figures that vary with the machine (times, allocation, memory).
    private static JsonObject Stable(JsonObject report)
    {
        var kept = new JsonObject();
        foreach (var (key, value) in report)
        {
            var k = key.ToLowerInvariant();
            if (new[] { "ms", "alloc", "bytes", "gc", "elapsed", "seconds", "time", "memory", "fps", "startup", "frames" }.Any(k.Contains)) continue;
            kept[key] = value?.DeepClone();
        }
        return kept;
    }
}
