using KestanRun.Content.Character;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Profile;
using KestanRun.Tests.Game;

namespace KestanRun.Tests.Profile;

/// <summary>
/// A profile in its own scene over a throw-away data folder: the shipped tables (or given ones), five
/// characters as the game configures them, files written into the fixture's persistent folder.
/// </summary>
public sealed class ProfileFixture : IDisposable
{
    public readonly SettingsFixture Settings;
    public Scene Scene { get; private set; } = null!;
    public RunContext Run => RunContext.Of(Scene);
    public PlayerProfile Profile { get; private set; } = null!;
    public SaveFiles Files => new(PersistentFolder);
    public string PersistentFolder => Path.Combine(Settings.Root, "persistent");
    public string DataFolder => Path.Combine(Settings.Root, "data");

    /// <param name="artifacts">Artifact records to ship instead of the game's table.</param>
    /// <param name="version">The app's version text.</param>
    public ProfileFixture(IEnumerable<OrderedDictionary<string, object?>>? artifacts = null, string? version = null, bool open = true)
    {
        Settings = new SettingsFixture(app: "", shippedTables: true);
        if (artifacts != null)
        {
            var list = artifacts.Select(a => (object?)a).ToList();
            File.WriteAllText(Path.Combine(DataFolder, "GameData", "Artifacts.json"), SaveLoad.EnvelopeText(list) + "\n");
        }
        if (version != null) File.WriteAllText(Path.Combine(DataFolder, "version.txt"), version + "\n");
        if (open) Open();
    }

    /// <summary>A new scene and profile on the same folder, as a fresh start of the game would make.</summary>
    public PlayerProfile Open(Action<PlayerProfile>? configure = null)
    {
        Scene?.Dispose();
        Scene = new Scene();
        Scene.MakeCurrent();
        var go = new GameObject("GameProfile", Scene);
        go.SetActive(false);
        Profile = go.AddComponent<PlayerProfile>();
        CharacterRoster.Configure(Profile);
        configure?.Invoke(Profile);
        go.SetActive(true);
        Scene.StartPending();
        return Profile;
    }

    public static OrderedDictionary<string, object?> Artifact(int id, string stat, string valueType, double value,
        string? gemStat = null, string gemType = "Percent", double gemValue = 0) => new()
    {
        ["Title"] = "a" + id, ["StatType"] = stat, ["StatValueType"] = valueType,
        ["StatValue"] = value, ["StatValue_lv2"] = value, ["StatValue_lv3"] = value, ["StatValue_lv4"] = value, ["StatValue_lv5"] = value,
        ["GemmedStatType"] = gemStat ?? "Total", ["GemmedValueType"] = gemType, ["GemmedValue"] = gemValue,
        ["PID"] = (long)id,
    };

    public void Dispose()
    {
        Scene?.Dispose();
        Settings.Dispose();
    }
}
