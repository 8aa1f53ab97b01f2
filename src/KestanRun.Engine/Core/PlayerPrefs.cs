namespace KestanRun.Engine;

/// <summary>
/// The preferences of the data folder in use: the current scene's, else the process's own
/// (<see cref="PersistentData"/>). See <see cref="PreferenceStore"/> for how values are read and kept.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    private static PreferenceStore Store => PersistentData.Active.Prefs;

    /// <summary>Forgets the loaded store (the next read loads the file again).</summary>
    public static void Reload() => Store.Reload();
    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static int GetInt(string key, int defaultValue, int min, int max) => Store.GetInt(key, defaultValue, min, max);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static float GetFloat(string key, float defaultValue, float min, float max) => Store.GetFloat(key, defaultValue, min, max);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    /// <summary>Writes the store whole (through a temporary file).</summary>
    public static void Save() => Store.Save();
}
