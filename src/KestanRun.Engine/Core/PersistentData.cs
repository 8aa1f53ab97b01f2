namespace KestanRun.Engine;

/// <summary>
/// The writable per-user folder (saves, preferences, device settings) in use: the current scene's
/// <see cref="Scene.Data"/>, else the process's own folder (<see cref="Default"/>, which `--data-dir` moves).
/// </summary>
public static class PersistentData
{
    /// <summary>The process's own folder, used where no scene names one.</summary>
    public static readonly DataFolder Default = new();

    /// <summary>The folder the calling code reads and writes.</summary>
    public static DataFolder Active => Scene.Current?.Data ?? Default;

    /// <summary>Moves the process's own folder; scenes given a folder of their own keep theirs.</summary>
    public static void SetOverride(string? path) => Default.SetOverride(path);

    /// <summary>The folder path; it is created on first use when possible (a failure only warns).</summary>
    public static string Path => Active.Path;

    public static string DefaultPath()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, "KestanRun");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return System.IO.Path.Combine(home, ".local", "share", "KestanRun");
        }
        return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "KestanRun");
    }

    /// <summary>Reads a whole file from the folder in use; null when it is missing or cannot be read (which warns).</summary>
    public static string? ReadText(string fileName) => Active.ReadText(fileName);

    /// <summary>Writes a whole file into the folder in use, through a temporary file and a move.</summary>
    public static bool WriteText(string fileName, string text) => Active.WriteText(fileName, text);
}
