using KestanRun.Engine;

namespace KestanRun.Config;

/// <summary>
/// Names the game's files and settings went by before, still read so that an older data folder, content
/// package or settings file keeps working: the tables' folder, and the loggers in "notify-level-" keys.
/// </summary>
public static class FormerNames
{
    public const string TablesFolder = "GameData";
    public const string FormerTablesFolder = "VELLGameData";

    // a former table is read whole, so one too big to be a table is not served (the shipped ones are under 50 KB)
    private const long LargestFormerTable = 4 * 1024 * 1024;

    private static readonly Dictionary<string, string> FormerLoggerNames = new(StringComparer.Ordinal)
    {
        ["ScreenBase"] = "UIViewControllerVell",
        ["ModalDialog"] = "UIDialogVell",
        ["ConfirmDialog"] = "ConfirmDialogVell",
        ["InfoPage"] = "InfoPageVell",
        ["MenuPage"] = "MenuPageVell",
        ["TitleScreen"] = "IdolMenuViewControllerVell",
        ["HudScreen"] = "InGameViewControllerVell",
        ["PostRunScreen"] = "PostGameViewControllerVell",
        ["MainMenuPage"] = "MainMenuViewControllerVell",
        ["ObjectivesScreen"] = "ObjectivesViewControllerVell",
        ["UpgradesScreen"] = "UpgradesViewControllerVell",
        ["WorldScreen"] = "WorldViewControllerVell",
        ["RecordsPage"] = "RecordsViewControllerVell",
        ["SettingsPage"] = "SettingsViewControllerVell",
        ["StatisticsPage"] = "StatViewControllerVell",
        ["ScreenManager"] = "UIManagerPR",
        ["ChaseCamera"] = "VellGameCamera",
        ["GameController"] = "MyGameController",
        ["PlayerRunner"] = "KestanPlayer",
        ["PlayerProfile"] = "KestanGameProfile",
    };

    /// <summary>The name a logger had before, or null.</summary>
    public static string? FormerLoggerName(string identifier) => FormerLoggerNames.GetValueOrDefault(identifier);

    /// <summary>Answers a table asked for in the tables' folder with the same table in the former folder.</summary>
    public static readonly IResourceSource FormerTables = new FormerTablesSource();

    /// <summary>Lets the former folder answer; asked by every table reader, adds the source once.</summary>
    public static void MountFormerTables() => Resources.AddSource(FormerTables);

    private sealed class FormerTablesSource : IResourceSource
    {
        public object? Load(string path)
        {
            if (!path.StartsWith(TablesFolder + "/", StringComparison.Ordinal)) return null;
            var former = FormerTablesFolder + path[TablesFolder.Length..];
            return Resources.FileLength(former) > LargestFormerTable ? null : Resources.Load(former);
        }
    }
}
