using KestanRun.Services;
using KestanRun.Tests.Engine;

namespace KestanRun.Tests.Game;

/// <summary>The service object is one per scene: each game scene keeps its own, a second in the same scene goes.</summary>
public class ServiceObjectTests
{
    [Fact]
    public void Each_scene_keeps_its_own_service_object_and_a_second_in_one_scene_goes_away()
    {
        using var a = new EngineFixture();
        using var b = new EngineFixture();
        var first = a.Add<ServiceObject>("Services");
        var other = b.Add<ServiceObject>("Services");
        Assert.Same(first, a.Run.Services);
        Assert.Same(other, b.Run.Services);
        Assert.True(first.ServicesActive && other.ServicesActive);

        var second = a.Add<ServiceObject>("Services again");
        a.Step();
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, a.Run.Services);
        Assert.Same(other, b.Run.Services);
    }
}
