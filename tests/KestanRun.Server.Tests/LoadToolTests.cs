using KestanRun.ServerLoad;

namespace KestanRun.Server.Tests;

/// <summary>A one-second run of the load tool, so that the tool and the figures it reads back keep working.</summary>
public sealed class LoadToolTests
{
    [Fact]
    public async Task AShortLoadRunAnswersEverythingAndLosesNoPost()
    {
        await using var host = await ServerHost.StartAsync(Engines.Sqlite, "--CacheSeconds", "1");
        var settings = new LoadSettings([host.Address], ServerHost.Salt, Clients: 8, Duration: TimeSpan.FromSeconds(1), Players: 40, CheckInShare: 0.5);
        var result = await new LoadRun(settings, TextWriter.Null).RunAsync();
        Assert.All(result.Kinds, k => Assert.True(k.Requests > 0, k.Kind));
        Assert.All(result.Kinds, k => Assert.Equal(0, k.Errors + k.Shed429 + k.Shed503));
        Assert.True(result.PostsAnswered200 > 0);
        Assert.Equal(0, result.LostPosts);
        Assert.True(result.PlayersChecked > 0);
    }
}
