/*
 * Checks the frame rate a game session aims for, the rate a window is paced at, and that the debug
 * overlay stays clear of the score. The tier tests set static hardware values before they create a
 * GameSession, because the session derives its quality tier and target rate from them. Those
 * statics are shared by the whole process, so the class saves them when it is constructed and puts
 * them back in Dispose.
 */
using KestanRun.Desktop;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Flow;
using KestanRun.Tests.Game;

namespace KestanRun.Tests.Desktop;

/// <summary>How fast a desktop game runs: its device tier, the window's pacing, and the frame-rate readout's place.</summary>
public sealed class DesktopFrameRateTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so these hold the values from just before
    /// that case.
    /// </summary>
    private readonly int processors = Application.processorCount, memory = Application.systemMemorySize;
    private readonly bool mobile = Application.isMobile;

    public void Dispose()
    {
        Application.processorCount = processors;
        Application.systemMemorySize = memory;
        Application.isMobile = mobile;
    }

    /// <summary>
    /// A chosen value of -1 means no stored preference; 0 and 1 are saved as the player's choice of
    /// the low and medium tiers.
    /// </summary>
    [Theory]
    [InlineData(false, 2, -1, QualityTier.High, 60)]
    [InlineData(false, 8, -1, QualityTier.High, 60)]
    [InlineData(false, 15, -1, QualityTier.High, 60)]
    [InlineData(false, 8, 1, QualityTier.Medium, 40)]
    [InlineData(false, 8, 0, QualityTier.Low, 30)]
    // A phone keeps its own rule: exactly four processors is the high tier.
    [InlineData(true, 4, -1, QualityTier.High, 60)]
    [InlineData(true, 8, -1, QualityTier.Medium, 40)]
    public void A_desktop_takes_the_high_tier_unless_the_player_chose_a_lower_one(bool isMobile, int cores, int chosen, QualityTier expected, int fps)
    {
        Application.isMobile = isMobile;
        Application.processorCount = cores;
        // Held constant so that only the platform, the processor count and the choice vary between
        // rows.
        Application.systemMemorySize = 4096;
        using var settings = new SettingsFixture(app: "", shippedTables: true);
        if (chosen >= 0) { PlayerPrefs.SetInt("UserSetQuality", chosen); PlayerPrefs.Save(); }
        using var session = new GameSession(new GameOptions { Seed = 1, DataDir = Path.Combine(settings.Root, "persistent") });
        Assert.Equal(expected, session.Controller.Device.GetQualityTier());
        Assert.Equal(fps, Application.targetFrameRate);
    }

    /// <summary>
    /// The result is the larger of the refresh rate and 60: 30 gives 60, while 75 stays 75. A
    /// reported rate of 0 also ends at 60.
    /// </summary>
    [Theory]
    [InlineData(0, 60)]
    [InlineData(30, 60)]
    [InlineData(60, 60)]
    [InlineData(75, 75)]
    [InlineData(144, 144)]
    public void A_window_paces_at_the_display_refresh_and_never_under_60(int refreshHz, int fps) =>
        Assert.Equal(fps, WindowHost.PacedFps(refreshHz));

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    public void The_frame_rate_readout_does_not_cover_the_score(int width, int height)
    {
        using var settings = new SettingsFixture(app: "", shippedTables: true);
        using var session = new GameSession(new GameOptions { Seed = 1, Headless = false, DataDir = Path.Combine(settings.Root, "persistent") });
        session.Scene.Input.ScreenWidth = width;
        session.Scene.Input.ScreenHeight = height;
        session.Step(1f / 60f);
        session.Step(1f / 60f);
        var ui = UIRoot.For(session.Scene)!;
        // The score: the HUD's counters (the console's readout stands in for them when the console is on).
        session.Run.Screens!.IdolMenuVC!.PlayButton!.Click();
        // The click changes the screen, and one more step lets the counters be laid out before
        // they are measured.
        session.Step(1f / 60f);
        var panel = ui.Find("readout") ?? ui.Find("Counters");
        Assert.NotNull(panel);
        var readout = ui.ToPixels(panel.Rect);
        // A panel with no width could miss the overlay by accident and let the test pass.
        Assert.True(readout.width > 0, "the game's score is laid out");
        // Two rows as wide as the longest line the readout writes.
        var (x, y, w, h) = DebugOverlay.Bounds(width, textWidth: 420, rows: 2);
        // Two rectangles overlap only if they do so on both axes; edges that merely touch do not
        // count.
        bool overlaps = x < readout.xMax && readout.x < x + w && y < readout.yMax && readout.y < y + h;
        Assert.False(overlaps, $"overlay ({x},{y},{w},{h}) over the readout ({readout.x},{readout.y},{readout.width},{readout.height})");
    }
}
