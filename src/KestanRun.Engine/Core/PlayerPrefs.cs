using System.Globalization;
using System.Text.Json;

namespace KestanRun.Engine;

/// <summary>
/// Small typed flags kept across launches, saved as "prefs.json" in the persistent folder.
/// A missing or broken file gives an empty store.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";
    private static Dictionary<string, JsonElement>? values;
    private static readonly Dictionary<string, object> pending = new(StringComparer.Ordinal);
    private static bool dirty;

    private static Dictionary<string, JsonElement> Values
    {
        get
        {
            if (values != null) return values;
            values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            var text = PersistentData.ReadText(FileName);
            if (text != null)
            {
                try
                {
                    using var doc = JsonDocument.Parse(text);
                    foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.Clone();
                }
                catch (Exception e) { Log.Warning($"{FileName} is unreadable, starting empty: {e.Message}"); }
            }
            return values;
        }
    }

    /// <summary>Forgets the loaded store (the next read loads the file again).</summary>
    public static void Reload() { values = null; pending.Clear(); dirty = false; }

    public static bool HasKey(string key) => pending.ContainsKey(key) || Values.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0)
    {
        if (pending.TryGetValue(key, out var o)) return o is int i ? i : o is float f ? (int)f : defaultValue;
        return Values.TryGetValue(key, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        if (pending.TryGetValue(key, out var o)) return o is float f ? f : o is int i ? i : defaultValue;
        return Values.TryGetValue(key, out var e) && e.ValueKind == JsonValueKind.Number ? e.GetSingle() : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        if (pending.TryGetValue(key, out var o)) return o as string ?? Convert.ToString(o, CultureInfo.InvariantCulture) ?? defaultValue;
        return Values.TryGetValue(key, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() ?? defaultValue : defaultValue;
    }

    public static void SetInt(string key, int value) { pending[key] = value; dirty = true; }
    public static void SetFloat(string key, float value) { pending[key] = value; dirty = true; }
    public static void SetString(string key, string value) { pending[key] = value; dirty = true; }

    public static void DeleteKey(string key)
    {
        pending.Remove(key);
        Values.Remove(key);
        dirty = true;
    }

    public static void DeleteAll() { pending.Clear(); Values.Clear(); dirty = true; }

    /// <summary>Writes the store whole (through a temporary file).</summary>
    public static void Save()
    {
        if (!dirty) return;
        var all = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var kv in Values) all[kv.Key] = kv.Value;
        foreach (var kv in pending) all[kv.Key] = kv.Value;
        var json = JsonSerializer.Serialize(all, PrefsJson.Default.SortedDictionaryStringObject);
        if (PersistentData.WriteText(FileName, json))
        {
            values = null;
            pending.Clear();
            dirty = false;
        }
    }
}
