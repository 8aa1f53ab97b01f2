using System.Globalization;
using KestanRun.Engine;

namespace KestanRun.Config;

/// <summary>Where a setting's value came from; a higher value wins.</summary>
public enum SourcePriority
{
    /// <summary>
    /// The numbers are compared with &lt; when a value is set, so their order is the precedence
    /// rule; a new source must be numbered where it should rank.
    /// </summary>
    CodeDefault = 0,
    AppSettingsTextFile = 1,
    GameServer = 2,
    LocalSettingsTextFile = 3,
    DeviceSettingsTextFile = 4,
    RuntimeOverride = 5,
}

public sealed class RawValue
{
    public string RawString { get; set; }
    public SourcePriority SourcePriority { get; set; }
    public RawValue(string rawString, SourcePriority sourcePriority) { this.RawString = rawString; this.SourcePriority = sourcePriority; }
}

/// <summary>A value <see cref="Settings.Override"/> laid over a key, and the file's value it hides.</summary>
public sealed record SettingOverride(string Key, RawValue Placed, RawValue? Hidden);

public sealed class BaseSetting<T>
{
    public T CurValue { get; set; }
    public T DefaultValue { get; set; }
    public SourcePriority SourcePriority { get; set; }
    public BaseSetting(T curValue, T defaultValue, SourcePriority sourcePriority)
    {
        this.CurValue = curValue; this.DefaultValue = defaultValue; this.SourcePriority = sourcePriority;
    }
}

/// <summary>
/// A false result makes the caller warn and fall back to the value it was given, so a parser should
/// return false for bad text, not throw.
/// </summary>
public interface ITryParse<T>
{
    bool TryParse(string rawValue, out T result);
}

public sealed class StringTryParse : ITryParse<string>
{
    public bool TryParse(string rawValue, out string result) { result = rawValue; return true; }
}

public sealed class IntTryParse : ITryParse<int>
{
    /// <summary>
    /// Accepts surrounding spaces and a leading sign, but no decimals or group separators; text
    /// outside the int range returns false.
    /// </summary>
    public bool TryParse(string rawValue, out int result) =>
        int.TryParse(rawValue, NumberStyles.Integer, CultureInfo.CurrentCulture, out result);
}

public sealed class FloatTryParse : ITryParse<float>
{
    /// <summary>
    /// Group separators are allowed, so where the culture groups with commas "1,500" reads as 1500.
    /// </summary>
    public bool TryParse(string rawValue, out float result) =>
        float.TryParse(rawValue, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out result);
}

public sealed class BoolTryParse : ITryParse<bool>
{
    public bool TryParse(string rawValue, out bool result)
    {
        // Case is ignored, so "TRUE" parses, but "1" and "yes" return false and leave the caller
        // on its default.
        var lower = rawValue.ToLowerInvariant();
        if (lower == "true") { result = true; return true; }
        if (lower == "false") { result = false; return true; }
        result = false;
        return false;
    }
}

/// <summary>
/// The settings of the data folder in use: the current scene's (<see cref="Scene.Data"/>), else the process's
/// own. Two sessions on their own folders each read their own device file and keep their own overrides.
/// </summary>
public static class Settings
{
    public const string appSettingsFilename = "settings.txt";
    public const string localSettingsFilename = "local-settings.txt";
    public const string deviceSettingsFilename = "device-settings.txt";

    /// <summary>Most warnings one file may write; a file of junk then gets one closing line.</summary>
    public const int MaxWarningsPerFile = 20;

    /// <summary>The settings kept for a data folder.</summary>
    public static SettingsTable Of(DataFolder folder) => folder.Attached(static f => new SettingsTable(f));

    /// <summary>The settings a scene's code reads: those of its data folder.</summary>
    public static SettingsTable Of(Scene scene) => Of(scene.Data);

    /// <summary>The settings the calling code reads.</summary>
    public static SettingsTable Active => Of(PersistentData.Active);

    /// <summary>Raw values found in the files (read-only view, for the console and tests).</summary>
    public static IReadOnlyDictionary<string, RawValue> RawValues => Active.RawValues;

    public static string GetString(string key, string defaultValue) => Active.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue) => Active.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue) => Active.GetFloat(key, defaultValue);
    public static bool GetBool(string key, bool defaultValue) => Active.GetBool(key, defaultValue);

    public static void SetString(string key, string value, SourcePriority priority) => Active.SetString(key, value, priority);
    public static void SetInt(string key, int value, SourcePriority priority) => Active.SetInt(key, value, priority);
    public static void SetFloat(string key, float value, SourcePriority priority) => Active.SetFloat(key, value, priority);
    public static void SetBool(string key, bool value, SourcePriority priority) => Active.SetBool(key, value, priority);

    /// <inheritdoc cref="SettingsTable.Override"/>
    public static SettingOverride Override(string key, string value) => Active.Override(key, value);

    /// <inheritdoc cref="SettingsTable.Restore"/>
    public static void Restore(SettingOverride o) => Active.Restore(o);

    /// <summary>
    /// Forgets the settings in use, so they load the files again on next use. The game never does this;
    /// tests use it to start from a known state.
    /// </summary>
    public static void ResetForTests() => Active.ResetForTests();

    /// <summary>Parses one settings file into the raw table in use.</summary>
    public static void ParseFile(string fileName, string content, SourcePriority priority) => Active.ParseFile(fileName, content, priority);
}

/// <summary>
/// One data folder's layered key/value configuration: the built-in files, then the folder's device file.
/// Files load on first use; each key is parsed once per type, after which a read is one dictionary lookup.
/// </summary>
public sealed class SettingsTable
{
    private readonly DataFolder folder;

    public SettingsTable(DataFolder folder) { this.folder = folder; }

    // The default notify level read from this table, kept apart from the table's own reloads.
    internal bool NotifyDefaultLoaded { get; set; }
    internal NotifyLevel NotifyDefaultLevel { get; set; } = Notify.defaultDefaultLevel;
    // Counts the loads of that level: a logger's level read before the last load is read again.
    internal int NotifyLoad { get; set; }

    private bool loaded;
    private Dictionary<string, RawValue> key2RawValues = null!;
    private Dictionary<string, BaseSetting<string>> key2String = null!;
    private Dictionary<string, BaseSetting<int>> key2Int = null!;
    private Dictionary<string, BaseSetting<float>> key2Float = null!;
    private Dictionary<string, BaseSetting<bool>> key2Bool = null!;
    private StringTryParse stringParser = null!;
    private IntTryParse intParser = null!;
    private FloatTryParse floatParser = null!;
    private BoolTryParse boolParser = null!;

    /// <summary>Raw values found in the files (read-only view, for the console and tests).</summary>
    public IReadOnlyDictionary<string, RawValue> RawValues { get { EnsureLoaded(); return key2RawValues; } }

    public string GetString(string key, string defaultValue) { EnsureLoaded(); return Get(key, defaultValue, key2String, stringParser); }
    public int GetInt(string key, int defaultValue) { EnsureLoaded(); return Get(key, defaultValue, key2Int, intParser); }
    public float GetFloat(string key, float defaultValue) { EnsureLoaded(); return Get(key, defaultValue, key2Float, floatParser); }
    public bool GetBool(string key, bool defaultValue) { EnsureLoaded(); return Get(key, defaultValue, key2Bool, boolParser); }

    public void SetString(string key, string value, SourcePriority priority) { EnsureLoaded(); Set(key, value, priority, key2String, stringParser); }
    public void SetInt(string key, int value, SourcePriority priority) { EnsureLoaded(); Set(key, value, priority, key2Int, intParser); }
    public void SetFloat(string key, float value, SourcePriority priority) { EnsureLoaded(); Set(key, value, priority, key2Float, floatParser); }
    public void SetBool(string key, bool value, SourcePriority priority) { EnsureLoaded(); Set(key, value, priority, key2Bool, boolParser); }

    /// <summary>
    /// Gives a key a value above every file, for this process only and never written to one (a host's
    /// command-line choice). The next read parses it as it would a file's line. Hand the result to
    /// <see cref="Restore"/> to take it back.
    /// </summary>
    public SettingOverride Override(string key, string value)
    {
        EnsureLoaded();
        key2RawValues.TryGetValue(key, out var hidden);
        var placed = new RawValue(value, SourcePriority.RuntimeOverride);
        key2RawValues[key] = placed;
        ForgetParsed(key);
        return new SettingOverride(key, placed, hidden);
    }

    /// <summary>Takes back an <see cref="Override"/>: the key reads as the files give it again.</summary>
    public void Restore(SettingOverride o)
    {
        // Settings loaded afresh since (tests do) no longer hold the override; nothing to take back.
        if (!loaded || !key2RawValues.TryGetValue(o.Key, out var now) || !ReferenceEquals(now, o.Placed)) return;
        if (o.Hidden != null) key2RawValues[o.Key] = o.Hidden;
        else key2RawValues.Remove(o.Key);
        ForgetParsed(o.Key);
    }

    private void ForgetParsed(string key)
    {
        key2String.Remove(key);
        key2Int.Remove(key);
        key2Float.Remove(key);
        key2Bool.Remove(key);
    }

    /// <summary>
    /// Forgets everything and loads the files again on next use. The game never does this (the tables
    /// live for the whole process); tests use it to start from a known state.
    /// </summary>
    public void ResetForTests() => loaded = false;

    private void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        stringParser = new StringTryParse();
        intParser = new IntTryParse();
        floatParser = new FloatTryParse();
        boolParser = new BoolTryParse();
        key2RawValues = new Dictionary<string, RawValue>(StringComparer.Ordinal);
        key2String = new Dictionary<string, BaseSetting<string>>(StringComparer.Ordinal);
        key2Int = new Dictionary<string, BaseSetting<int>>(StringComparer.Ordinal);
        key2Float = new Dictionary<string, BaseSetting<float>>(StringComparer.Ordinal);
        key2Bool = new Dictionary<string, BaseSetting<bool>>(StringComparer.Ordinal);

        var app = Resources.LoadText("settings");
        if (app == null) Log.Warning("could not load Resources/settings.txt");
        else ParseFile(Settings.appSettingsFilename, app, SourcePriority.AppSettingsTextFile);

        var local = Resources.LoadText("local-settings");
        if (local != null) ParseFile(Settings.localSettingsFilename, local, SourcePriority.LocalSettingsTextFile);
        // Absent is silent, but a folder in the file's place is a mistake worth a word (an unreadable file warns as it is read).
        else if (Directory.Exists(System.IO.Path.Combine(Resources.DataFolder, Settings.localSettingsFilename)))
            Log.Warning($"{Log.Clip(System.IO.Path.Combine(Resources.DataFolder, Settings.localSettingsFilename))} is a folder, not a file; ignored");

        // The device file is usually absent, which is silent; one that cannot be read warns.
        var device = folder.ReadText(Settings.deviceSettingsFilename);
        if (device != null) ParseFile(Settings.deviceSettingsFilename, device, SourcePriority.DeviceSettingsTextFile);
    }

    private const int MaxWarningsPerFile = Settings.MaxWarningsPerFile;

    /// <summary>Parses one settings file into the raw table.</summary>
    public void ParseFile(string fileName, string content, SourcePriority priority)
    {
        EnsureLoaded();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int warnings = 0;
        void Warn(string message)
        {
            if (++warnings <= MaxWarningsPerFile) Log.Warning(message);
        }
        foreach (var rawLine in content.Split('\n'))
        {
            var line = rawLine.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var eq = line.IndexOf('=');
            if (eq < 0)
            {
                Warn(string.Format("{0}: did not find = in line {1}", fileName, Log.Clip(line)));
                continue;
            }
            var key = line.Substring(0, eq).Trim();
            var value = line.Substring(eq + 1).Trim();
            if (value.Length == 0)
            {
                Warn(string.Format("{0}: key {1} has an empty value, line ignored", fileName, Log.Clip(key)));
                continue;
            }
            if (!seen.Add(key))
                Warn(string.Format("{0}: key {1} defined twice, using {2}", fileName, Log.Clip(key), Log.Clip(value)));
            key2RawValues[key] = new RawValue(value, priority);
        }
        if (warnings > MaxWarningsPerFile)
            Log.Warning(string.Format("{0}: {1} more warnings not shown", fileName, warnings - MaxWarningsPerFile));
    }

    private T Get<T>(string key, T defaultValue, Dictionary<string, BaseSetting<T>> table, ITryParse<T> parser)
    {
        if (table.TryGetValue(key, out var setting))
        {
            if (Comparer<T>.Default.Compare(defaultValue, setting.DefaultValue) != 0)
                Log.Warning(string.Format("For setting {0} we have different default values of {1} and {2}", Log.Clip(key), Clip(defaultValue), Clip(setting.DefaultValue)));
            return setting.CurValue;
        }
        if (key2RawValues.TryGetValue(key, out var raw))
        {
            if (parser.TryParse(raw.RawString, out var parsed))
            {
                table[key] = new BaseSetting<T>(parsed, defaultValue, raw.SourcePriority);
                return parsed;
            }
            Log.Warning(string.Format("for key {0} couldn't parse {1}, using default of {2}", Log.Clip(key), Log.Clip(raw.RawString), Clip(defaultValue)));
        }
        table[key] = new BaseSetting<T>(defaultValue, defaultValue, SourcePriority.CodeDefault);
        return defaultValue;
    }

    private void Set<T>(string key, T value, SourcePriority priority, Dictionary<string, BaseSetting<T>> table, ITryParse<T> parser)
    {
        if (table.TryGetValue(key, out var setting))
        {
            if (priority < setting.SourcePriority)
            {
                Log.Warning(PriorityWarning(key, value, setting.CurValue, setting.SourcePriority, priority));
                return;
            }
            setting.CurValue = value;
            setting.SourcePriority = priority;
            return;
        }
        if (key2RawValues.TryGetValue(key, out var raw))
        {
            if (!parser.TryParse(raw.RawString, out var parsed))
            {
                Log.Warning(string.Format("for key {0} couldn't parse {1}, using   {2}", Log.Clip(key), Log.Clip(raw.RawString), Clip(value)));
                parsed = value;
            }
            if (priority < raw.SourcePriority)
            {
                Log.Warning(PriorityWarning(key, value, parsed, raw.SourcePriority, priority));
                table[key] = new BaseSetting<T>(parsed, parsed, raw.SourcePriority);
            }
            else
            {
                table[key] = new BaseSetting<T>(value, parsed, priority);
            }
            return;
        }
        Log.Warning("Settings.SetString key not found, possible misspelling for " + Log.Clip(key));
        table[key] = new BaseSetting<T>(value, value, priority);
    }

    private string PriorityWarning<T>(string key, T newValue, T current, SourcePriority currentPriority, SourcePriority priority) =>
        string.Format("NOT changing {0} to {1} from {2} as current priority {3} is greater than {4}", Log.Clip(key), Clip(newValue), Clip(current), currentPriority, priority);

    // Values come from files and the console: quote them safely, whatever their type.
    private string Clip<T>(T value) => Log.Clip(Convert.ToString(value, CultureInfo.CurrentCulture));
}
