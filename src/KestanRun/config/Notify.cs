using System.Globalization;
using KestanRun.Engine;

namespace KestanRun.Config;

/// <summary>
/// The numeric order is the filter: a logger passes its own level and higher ones, so at Warning
/// (3) Info (2) is dropped and Error (4) is written. No value lies above Error, so errors pass at
/// every level.
/// </summary>
public enum NotifyLevel { Trace = 0, Debug = 1, Info = 2, Warning = 3, Error = 4 }

/// <summary>
/// A per-component logger whose level is the setting "notify-level-" + identifier, read from the settings
/// in use: one logger shared by two sessions writes at each session's own level.
/// </summary>
public sealed class Notify
{
    public const NotifyLevel defaultDefaultLevel = NotifyLevel.Info;
    public const string defaultKey = "default-notify-level";

    private readonly string identifier;
    private readonly string key;
    private readonly string? formerKey;
    // The level as last read, and the table and load it came from, all under the gate: one logger
    // may be used by sessions on several threads. Re-reading for another table allocates nothing.
    private readonly object gate = new();
    private SettingsTable? readTable;
    private int readLoad;
    private NotifyLevel readLevel;

    public Notify(string identifier)
    {
        this.identifier = identifier;
        key = "notify-level-" + identifier;
        var former = FormerNames.FormerLoggerName(identifier);
        formerKey = former == null ? null : "notify-level-" + former;
        // Read now as well, so a bad level is reported where the logger is made.
        _ = CurLevel;
    }

    public NotifyLevel CurLevel
    {
        get
        {
            var settings = Settings.Active;
            var curDefaultLevel = DefaultLevel(settings);
            lock (gate)
            {
                if (ReferenceEquals(readTable, settings) && readLoad == settings.NotifyLoad) return readLevel;
                // a level set under the logger's former name still applies
                var raw = settings.RawValues;
                string? name = raw.TryGetValue(key, out var own) ? own.RawString
                    : formerKey != null && raw.TryGetValue(formerKey, out var old) ? old.RawString : null;
                readLevel = name == null ? curDefaultLevel : ParseLevel(key, name, curDefaultLevel);
                readTable = settings;
                readLoad = settings.NotifyLoad;
                return readLevel;
            }
        }
    }

    /// <summary>Debug lines are wanted: check before building an expensive message.</summary>
    public bool IsDebug => CurLevel <= NotifyLevel.Debug;
    public string Identifier => identifier;
    public static NotifyLevel CurDefaultLevel => DefaultLevel(Settings.Active);

    // Read once per settings table: the level every logger made from it falls back to.
    private static NotifyLevel DefaultLevel(SettingsTable settings)
    {
        if (settings.NotifyDefaultLoaded) return settings.NotifyDefaultLevel;
        settings.NotifyDefaultLoaded = true;
        settings.NotifyLoad++;
        settings.NotifyDefaultLevel = defaultDefaultLevel;
        settings.NotifyDefaultLevel = ParseLevel(defaultKey, settings.GetString(defaultKey, "Info"), defaultDefaultLevel);
        return settings.NotifyDefaultLevel;
    }

    /// <summary>Tests reload the default level after resetting the settings in use.</summary>
    public static void ResetForTests() => Settings.Active.NotifyDefaultLoaded = false;

    // An unknown level name keeps the fallback rather than silencing the logger, and says so.
    private static NotifyLevel ParseLevel(string key, string name, NotifyLevel fallback)
    {
        // Enum.TryParse also accepts lists and numbers: "Debug,Info" would combine 1 and 2 into 3,
        // a defined Warning, and "2" would pass as Info. The comma and int checks reject both,
        // while "warning" in any case is accepted.
        if (!name.Contains(',') && Enum.TryParse<NotifyLevel>(name, ignoreCase: true, out var l) && Enum.IsDefined(l) && !int.TryParse(name, out _)) return l;
        Log.Warning($"{Log.Clip(key)}: \"{Log.Clip(name)}\" is not a level (Trace, Debug, Info, Warning, Error); using {fallback}");
        return fallback;
    }

    public void Trace(string msg) { if (CurLevel <= NotifyLevel.Trace) Log.Info(msg); }
    public void Debug(string msg) { if (CurLevel <= NotifyLevel.Debug) Log.Info(msg); }
    public void Debug(object obj) { if (CurLevel <= NotifyLevel.Debug) Log.Info(obj?.ToString() ?? "null"); }
    public void Info(string msg) { if (CurLevel <= NotifyLevel.Info) Log.Info(msg); }
    public void Warning(string msg) { if (CurLevel <= NotifyLevel.Warning) Log.Warning(msg); }
    public void Error(string msg) { if (CurLevel <= NotifyLevel.Error) Log.Error(msg); }

    // The formatted trace and debug forms write nothing, so hot paths may call them freely.
    public void Trace(string format, params object?[] args) { }
    public void Debug(string format, params object?[] args) { }
    public void Info(string format, params object?[] args) { if (CurLevel <= NotifyLevel.Info) Log.Info(string.Format(CultureInfo.InvariantCulture, format, args)); }
    public void Warning(string format, params object?[] args) { if (CurLevel <= NotifyLevel.Warning) Log.Warning(string.Format(CultureInfo.InvariantCulture, format, args)); }
    public void Error(string format, params object?[] args) { if (CurLevel <= NotifyLevel.Error) Log.Error(string.Format(CultureInfo.InvariantCulture, format, args)); }

    public void Assert(bool condition, string text, bool pauseOnFail)
    {
        if (!condition && pauseOnFail) Log.RequestDebugBreak();
    }
}

/// <summary>Log lines stamped with the time of the scene they are about.</summary>
public static class QX
{
    public static void LOG(Scene? scene, string format, params object?[] args) => Log.Info(Stamp(scene, format, args));
    public static void WARN(Scene? scene, string format, params object?[] args) => Log.Warning(Stamp(scene, format, args));
    public static void ERROR(Scene? scene, string format, params object?[] args) => Log.Error(Stamp(scene, format, args));

    public static void ASSERT(bool condition) { }
    public static void ASSERT(bool condition, string text) { }
    public static void ASSERT(Scene? scene, bool condition, string text, bool pauseOnFail)
    {
        if (condition) return;
        Log.Info("[" + Now(scene).ToString(CultureInfo.InvariantCulture) + "] assert failed: " + text);
        if (pauseOnFail) Log.RequestDebugBreak();
    }

    // A line about no scene is stamped 0.
    private static float Now(Scene? scene) => scene?.Time.time ?? 0f;

    private static string Stamp(Scene? scene, string format, object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, "[{0}] {1}", Now(scene), args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args));
}
