/*
 * Starts a session in each listed set, lets a few frames run and compares the scene's render
 * values and camera background with the set's look. A second test keeps the looks apart.
 */
using KestanRun.Content;
using KestanRun.Track;

namespace KestanRun.Tests.Game;

public class SetLookTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_run_in_a_set_has_that_sets_sky_and_haze(int set)
    {
        using var f = new SessionFixture(seed: 3, settings: $"starting-envset = {set}");
        f.Step(1f / 60f, 5);
        var look = EnvironmentSetLooks.For(set);
        var r = f.Scene.Render;
        Assert.Equal(look.Fog, r.FogColor);
        Assert.Equal(look.SkyTop, r.SkyTop);
        Assert.Equal((look.FogStart, look.FogEnd), (r.FogStartDistance, r.FogEndDistance));
        Assert.Equal(look.Fog, f.Controller.MainCamera!.BackgroundColor);
    }

    [Fact]
    public void Every_set_looks_different_from_every_other()
    {
        var fogs = Enumerable.Range(0, EnvironmentSetIds.Count).Select(s => EnvironmentSetLooks.For(s).Fog).ToList();
        // Only fog colours are compared, so two sets sharing one would fail even with different
        // skies.
        Assert.Equal(fogs.Count, fogs.Distinct().Count());
    }
}
