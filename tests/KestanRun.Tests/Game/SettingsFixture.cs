using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Flow;

namespace KestanRun.Tests.Game;

/// <summary>
/// Settings built from given file texts: app and local files stand in the built-in data folder,
/// the device file in a fresh persistent folder. Null leaves a file out. Log lines are captured.
/// Both folders are those of a scene of the fixture's own, current on this thread until it is disposed
/// (a session or scene made meanwhile starts from them), so nothing outside the thread changes.
/// </summary>
public sealed class SettingsFixture : IDisposable
{
    public readonly string Root;
    public readonly LogCapture Log = new();
    /// <summary>The scene whose folders these are.</summary>
    public readonly Scene Scene;

    public SettingsFixture(string? app = null, string? local = null, string? device = null, bool shippedTables = false)
    {
        Root = Path.Combine(Path.GetTempPath(), "kestan-tests", Guid.NewGuid().ToString("N"));
        var data = Path.Combine(Root, "data");
        var persistent = Path.Combine(Root, "persistent");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(persistent);
        // Tests play the base set unless they name one: most of them are about its pieces. A new player's
        // first set (Glimmerfen) is what a test gets with no settings file at all.
        if (app != null && !app.Contains("starting-envset", StringComparison.Ordinal)) app += "\nstarting-envset = 0\n";
        // And as players who have done the tutorial, unless they ask for it: a new player in Glimmerfen plays it first.
        if (app != null && !app.Contains("default-tutorial-status", StringComparison.Ordinal)) app += "\ndefault-tutorial-status = 2\n";
        if (app != null) File.WriteAllText(Path.Combine(data, "settings.txt"), app);
        if (local != null) File.WriteAllText(Path.Combine(data, "local-settings.txt"), local);
        if (device != null) File.WriteAllText(Path.Combine(persistent, "device-settings.txt"), device);
        // The game's own data tables (difficulty rows and the like), without its settings files.
        var tables = Path.Combine(Resources.ShippedDataFolder, "GameData");
        if (shippedTables && Directory.Exists(tables))
        {
            var to = Path.Combine(data, "GameData");
            Directory.CreateDirectory(to);
            foreach (var file in Directory.GetFiles(tables)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        Scene = new Scene(data: new DataFolder(persistent));
        Scene.BuiltInDataFolder = data;
        BalanceData.ClearCache();
    }

    public string[] Warnings => Log.Warnings.ToArray();

    public void Dispose()
    {
        Log.Dispose();
        Scene.Dispose();
        BalanceData.ClearCache();
        try { Directory.Delete(Root, true); } catch { }
    }
}
