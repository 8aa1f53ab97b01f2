using System.Globalization;
using KestanRun.Engine;

namespace KestanRun.Config;

public enum NotifyLevel { Trace = 0, Debug = 1, Info = 2, Warning = 3, Error = 4 }

/// <summary>A per-component logger whose level is the setting "notify-level-" + identifier.</summary>
public sealed class Notify
{
    public const NotifyLevel defaultDefaultLevel = NotifyLevel.Info;
    public const string defaultKey = "default-notify-level";

    private readonly string identifier;
    private readonly NotifyLevel curLevel;

    public Notify(string identifier)
    {
        var settings = Settings.Active;
        var curDefaultLevel = DefaultLevel(settings);
        this.identifier = identifier;
        // a level set under the logger's former name still applies
        var former = FormerNames.FormerLoggerName(identifier);
        var fallback = former == null ? curDefaultLevel.ToString() : settings.GetString("notify-level-" + former, curDefaultLevel.ToString());
        curLevel = ParseLevel("notify-level-" + identifier, settings.GetString("notify-level-" + identifier, fallback), curDefaultLevel);
    }

    public NotifyLevel CurLevel => curLevel;
    /// <summary>Debug lines are wanted: check before building an expensive message.</summary>
    public bool IsDebug => curLevel <= NotifyLevel.Debug;
    public string Identifier => identifier;
    public static NotifyLevel CurDefaultLevel => DefaultLevel(Settings.Active);

    // Read once per settings table: the level every logger made from it falls back to.
    private static NotifyLevel DefaultLevel(SettingsTable settings)
    {
        if (settings.notifyDefaultLoaded) return settings.notifyDefaultLevel;
        settings.notifyDefaultLoaded = true;
        settings.notifyDefaultLevel = defaultDefaultLevel;
        settings.notifyDefaultLevel = ParseLevel(defaultKey, settings.GetString(defaultKey, "Info"), defaultDefaultLevel);
        return settings.notifyDefaultLevel;
    }

    /// <summary>Tests reload the default level after resetting the settings in use.</summary>
    public static void ResetForTests() => Settings.Active.notifyDefaultLoaded = false;

    // An unknown level name keeps the fallback rather than silencing the logger, and says so.
    private static NotifyLevel ParseLevel(string key, string name, NotifyLevel fallback)
    {
        if (!name.Contains(',') && Enum.TryParse<NotifyLevel>(name, ignoreCase: true, out var l) && Enum.IsDefined(l) && !int.TryParse(name, out _)) return l;
        Log.Warning($"{Log.Clip(key)}: \"{Log.Clip(name)}\" is not a level (Trace, Debug, Info, Warning, Error); using {fallback}");
        return fallback;
    }

    public void Trace(string msg) { if (curLevel <= NotifyLevel.Trace) Log.Info(msg); }
    public void Debug(string msg) { if (curLevel <= NotifyLevel.Debug) Log.Info(msg); }
    public void Debug(object obj) { if (curLevel <= NotifyLevel.Debug) Log.Info(obj?.ToString() ?? "null"); }
    public void Info(string msg) { if (curLevel <= NotifyLevel.Info) Log.Info(msg); }
    public void Warning(string msg) { if (curLevel <= NotifyLevel.Warning) Log.Warning(msg); }
    public void Error(string msg) { if (curLevel <= NotifyLevel.Error) Log.Error(msg); }

    // The formatted trace and debug forms write nothing, so hot paths may call them freely.
    public void Trace(string format, params object?[] args) { }
    public void Debug(string format, params object?[] args) { }
    public void Info(string format, params object?[] args) { if (curLevel <= NotifyLevel.Info) Log.Info(string.Format(CultureInfo.InvariantCulture, format, args)); }
    public void Warning(string format, params object?[] args) { if (curLevel <= NotifyLevel.Warning) Log.Warning(string.Format(CultureInfo.InvariantCulture, format, args)); }
    public void Error(string format, params object?[] args) { if (curLevel <= NotifyLevel.Error) Log.Error(string.Format(CultureInfo.InvariantCulture, format, args)); }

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
