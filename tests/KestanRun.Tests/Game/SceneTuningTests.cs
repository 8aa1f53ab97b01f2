/*
 * Checks how the scene tuning table is read, from the shipped file through to the values a session
 * plays with. The tests work on a copy of the shipped tables in a throw-away folder, rewrite it
 * with WriteTable where needed, and then load it directly or by starting a session. A table
 * unreadable as a whole gives the built-in values, while a single bad entry costs only that entry.
 * Warnings captured by the fixture tell the cases apart.
 */
using KestanRun.Enemies;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Profile;

namespace KestanRun.Tests.Game;

public class SceneTuningTests
{
    private static string TablePath(SettingsFixture f) => Path.Combine(f.Root, "data", "GameData", "SceneTuning.json");

    /// <summary>
    /// Starts from the full set of defaults, applies the edit and only then wraps the result in its
    /// envelope, so the file is well formed around whatever the edit put in it.
    /// </summary>
    private static void WriteTable(SettingsFixture f, Action<OrderedDictionary<string, object?>> edit)
    {
        var data = new SceneTuning().ToData();
        edit(data);
        File.WriteAllText(TablePath(f), SaveLoad.EnvelopeText(data) + "\n");
    }

    [Fact]
    public void The_shipped_table_holds_every_value_at_its_built_in_default()
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        var shipped = SceneTuning.Load();
        Assert.Empty(f.Warnings);
        Assert.True(shipped.SameValues(new SceneTuning()));
        // The values sit under "data" inside the envelope. Comparing the keys as a sequence checks
        // their order as well as their presence.
        var data = (OrderedDictionary<string, object?>)((OrderedDictionary<string, object?>)JsonText.Parse(File.ReadAllText(TablePath(f)))!)["data"]!;
        Assert.Equal(SceneTuning.Names, data.Keys);
    }

    [Fact]
    public void A_jump_gravity_and_coin_spacing_from_the_table_reach_the_runner_and_the_profile()
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        // Written before the session is made, as the session picks the table up while it is built.
        // Whole numbers go in as longs and must still arrive as floats: 3L becomes 3f.
        WriteTable(f, d => { d["PlayerGravity"] = -30.5; d["DistBetweenCoins"] = 3L; d["ChaserOffsetMiddle"] = new List<object?> { 0L, 5L, 2L }; });
        using var session = new GameSession(new GameOptions { Seed = 1, DataDir = Path.Combine(f.Root, "persistent") });
        Assert.Equal(-30.5f, session.Player.PlayerGravity);
        Assert.Equal(3f, session.World.Profile.DistBetweenCoins);
        Assert.Equal(new System.Numerics.Vector3(0f, 5f, 2f), session.Scene.Find("Enemy")!.GetComponent<Enemy>()!.Offset_M);
        Assert.Equal(new SceneTuning().MaxJumpVelocity, session.Player.MaxJumpVelocity);
        Assert.Empty(f.Warnings);
    }

    [Theory]
    [InlineData("hash")]
    [InlineData("truncated")]
    [InlineData("missing")]
    [InlineData("bare")]
    public void A_broken_table_falls_back_to_the_built_in_values_with_a_warning(string damage)
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        // The value of -99 makes the table differ from the defaults, so a load that accepted the
        // damaged file would fail the comparison below.
        WriteTable(f, d => d["PlayerGravity"] = -99L);
        var path = TablePath(f);
        var text = File.ReadAllText(path);
        switch (damage)
        {
            // Puts an extra 0 in front of the stored hash and leaves the data as it was, so only
            // the hash check can reject the file.
            case "hash": File.WriteAllText(path, text.Replace("\"hash\":\"", "\"hash\":\"0")); break;
            case "truncated": File.WriteAllText(path, text[..(text.Length / 2)]); break;
            case "missing": File.Delete(path); break;
            // Valid JSON with the right values but no envelope around it, which must be refused as
            // well.
            case "bare": File.WriteAllText(path, JsonText.Write(new SceneTuning().ToData())); break;
        }
        var tuning = SceneTuning.Load();
        Assert.True(tuning.SameValues(new SceneTuning()));
        Assert.Contains(f.Warnings, w => w.Contains("built-in tuning"));
    }

    [Fact]
    public void A_value_the_table_gets_wrong_keeps_its_default_and_the_rest_are_read()
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        // Four entries are wrong: text for a number, a fraction for MaxJunctions, two components
        // for a vector of three, and an unknown name. They account for the four warnings, while
        // the correct fifth entry is read as 7.
        WriteTable(f, d =>
        {
            d["PlayerGravity"] = "strong";
            d["MaxJunctions"] = 1.5;
            d["ChaserOffsetLeft"] = new List<object?> { 1L, 2L };
            d["NoSuchValue"] = 1L;
            d["MinJumpVelocity"] = 7L;
        });
        var tuning = SceneTuning.Load();
        var defaults = new SceneTuning();
        Assert.Equal(defaults.PlayerGravity, tuning.PlayerGravity);
        Assert.Equal(defaults.MaxJunctions, tuning.MaxJunctions);
        Assert.Equal(defaults.ChaserOffsetLeft, tuning.ChaserOffsetLeft);
        Assert.Equal(7f, tuning.MinJumpVelocity);
        Assert.Equal(4, f.Warnings.Length);
    }
}
