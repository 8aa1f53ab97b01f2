/*
 * Checks which quality tier a stored or chosen id leads to, and the frame rate, culling distances
 * and piece limits that tier sets. The first theory writes the preference file, reloads
 * PlayerPrefs and then builds a session, because the choice is read at start-up. The second builds
 * the session first and changes the tier through the device object, as the settings page does.
 * Application's display settings are static and shared by the tests, so vsync is reset before it
 * is measured and the mobile flag is put back afterwards.
 */
using KestanRun.Engine;
using KestanRun.Flow;

namespace KestanRun.Tests.Game;

/// <summary>The saved quality choice read at start-up, and what each tier sets on a desktop.</summary>
public sealed class QualityTierTests : IDisposable
{
    /// <summary>
    /// The flag is static, so its value is kept here and restored in Dispose. xUnit makes a new
    /// instance for each case, so every case starts as a desktop and leaves the flag as it found
    /// it.
    /// </summary>
    private readonly bool mobile = Application.isMobile;

    public QualityTierTests() => Application.isMobile = false;

    public void Dispose() => Application.isMobile = mobile;

    /// <summary>
    /// A stored value that is out of range or not a number acts like no preference and gives High:
    /// -1, 99, -7 and the quoted text do so. 1.0 is accepted as 1 and gives Medium.
    /// </summary>
    [Theory]
    // saved preference (null: none), tier, frame rate, vsync, quality level, alpha cull, show cull, verts, tris, display tier, fewer pieces
    [InlineData("0", QualityTier.Low, 30, 1, 0, 80f, 120f, 20000, 15000, 1, false)]
    [InlineData("1", QualityTier.Medium, 40, 0, 1, 80f, 150f, 25000, 18750, 2, false)]
    [InlineData("2", QualityTier.High, 60, 0, 2, 40f, 240f, 40000, 30000, 3, false)]
    [InlineData(null, QualityTier.High, 60, 0, 2, 40f, 240f, 40000, 30000, 3, false)]
    [InlineData("-1", QualityTier.High, 60, 0, 2, 40f, 240f, 40000, 30000, 3, false)]
    [InlineData("99", QualityTier.High, 60, 0, 2, 40f, 240f, 40000, 30000, 3, false)]
    [InlineData("-7", QualityTier.High, 60, 0, 2, 40f, 240f, 40000, 30000, 3, false)]
    [InlineData("1.0", QualityTier.Medium, 40, 0, 1, 80f, 150f, 25000, 18750, 2, false)]
    [InlineData("\"low\"", QualityTier.High, 60, 0, 2, 40f, 240f, 40000, 30000, 3, false)]
    public void A_saved_choice_gives_its_tiers_display_values(string? saved, QualityTier tier, int fps, int vsync, int level,
        float alpha, float show, int verts, int tris, int displayTier, bool fewerPieces)
    {
        // Cleared first, so the vsync of 1 expected for Low must have been set by the start-up
        // under test and not left by an earlier case.
        Application.vSyncCount = 0;
        using var settings = new SettingsFixture(app: "", shippedTables: true);
        // The file is written as raw JSON because PlayerPrefs's typed setters could not store a
        // fraction or text under this key on purpose. It must be in place before the reload, and
        // the reload before the session is built.
        if (saved != null) File.WriteAllText(Path.Combine(settings.Root, "persistent", PlayerPrefs.FileName), $$"""{"UserSetQuality": {{saved}}}""");
        PlayerPrefs.Reload();
        using var session = new GameSession(new GameOptions { Seed = 1, DataDir = Path.Combine(settings.Root, "persistent") });
        var d = session.Controller.Device;
        d.ComputeTrackDisplayParameters();
        Assert.Equal(tier, d.GetQualityTier());
        Assert.Equal(fps, Application.targetFrameRate);
        Assert.Equal(vsync, Application.vSyncCount);
        Assert.Equal(level, Application.qualityLevel);
        Assert.Equal(0, Application.antiAliasing);
        Assert.Equal(alpha, d.alphaCullDistance);
        Assert.Equal(show, d.showCullDistance);
        Assert.Equal(verts, d.pieceMaxVerts);
        Assert.Equal(tris, d.pieceMaxTris);
        Assert.Equal(displayTier, d.GetDeviceTier());
        Assert.Equal(fewerPieces, d.LessTrackPieces());
    }

    /// <summary>
    /// Unknown ids behave differently here than at start-up: 5 and -3 give Fallback, not High.
    /// Fallback shares Low's numbers and differs in LessTrackPieces being true.
    /// </summary>
    [Theory]
    [InlineData(0, QualityTier.Low, 30, 1, 0, 80f, 120f, 20000, 15000, 1, false)]
    [InlineData(1, QualityTier.Medium, 40, 0, 1, 80f, 150f, 25000, 18750, 2, false)]
    [InlineData(2, QualityTier.High, 60, 0, 2, 40f, 240f, 40000, 30000, 3, false)]
    // An id the settings page never offers keeps the plainest display and leaves some pieces out.
    [InlineData(5, QualityTier.Fallback, 30, 1, 0, 80f, 120f, 20000, 15000, 1, true)]
    [InlineData(-3, QualityTier.Fallback, 30, 1, 0, 80f, 120f, 20000, 15000, 1, true)]
    public void A_choice_from_the_settings_page_gives_its_tiers_display_values(int id, QualityTier tier, int fps, int vsync, int level,
        float alpha, float show, int verts, int tris, int displayTier, bool fewerPieces)
    {
        using var settings = new SettingsFixture(app: "", shippedTables: true);
        using var session = new GameSession(new GameOptions { Seed = 1, DataDir = Path.Combine(settings.Root, "persistent") });
        var d = session.Controller.Device;
        d.SetUserQualityFromSaveID(id);
        // Cleared between choosing the id and applying it, so the vsync of 1 for Low and Fallback
        // must come from ChooseFrameRateAndQuality.
        Application.vSyncCount = 0;
        d.ChooseFrameRateAndQuality();
        Assert.Equal(tier, d.GetQualityTier());
        // The id is stored as given, even when it maps to Fallback. The default of -100 matches no
        // case, so a missing entry cannot pass.
        Assert.Equal(id, PlayerPrefs.GetInt("UserSetQuality", -100));
        Assert.Equal(fps, Application.targetFrameRate);
        Assert.Equal(vsync, Application.vSyncCount);
        Assert.Equal(level, Application.qualityLevel);
        Assert.Equal(alpha, d.alphaCullDistance);
        Assert.Equal(show, d.showCullDistance);
        Assert.Equal(verts, d.pieceMaxVerts);
        Assert.Equal(tris, d.pieceMaxTris);
        Assert.Equal(displayTier, d.GetDeviceTier());
        Assert.Equal(fewerPieces, d.LessTrackPieces());
    }
}
