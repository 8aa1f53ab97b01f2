using System.Globalization;
using System.Text.Json;

namespace KestanRun.Engine;

/// <summary>
/// Small typed flags kept across launches, saved as "prefs.json" in one data folder.
/// A missing file gives an empty store; a broken one (not JSON, not an object, a folder) warns and
/// gives an empty store. A value of the wrong type, not finite, or outside the range its reader
/// allows warns once per key and gives the reader's default (or the nearest allowed value).
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = PlayerPrefs.FileName;
    private readonly DataFolder folder;

    public PreferenceStore(DataFolder folder) { this.folder = folder; }

    private Dictionary<string, JsonElement>? values;
    private readonly Dictionary<string, object> pending = new(StringComparer.Ordinal);
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private bool dirty;

    private Dictionary<string, JsonElement> Values
    {
        get
        {
            if (values != null) return values;
            values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            var text = folder.ReadText(FileName);
            if (text != null)
            {
                try
                {
                    using var doc = JsonDocument.Parse(text);
                    if (doc.RootElement.ValueKind != JsonValueKind.Object)
                        Log.Warning($"{FileName} holds {doc.RootElement.ValueKind}, not an object of preferences; starting empty");
                    else
                        foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.Clone();
                }
                catch (Exception e) { Log.Warning($"{FileName} is unreadable, starting empty: {Log.Clip(e.Message)}"); }
            }
            return values;
        }
    }

    /// <summary>Forgets the loaded store (the next read loads the file again).</summary>
    public void Reload() { values = null; pending.Clear(); warned.Clear(); dirty = false; }

    public bool HasKey(string key) => pending.ContainsKey(key) || Values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => GetInt(key, defaultValue, int.MinValue, int.MaxValue);

    /// <summary>The stored whole number, pulled into [min, max]; a stored value of another kind gives the default.</summary>
    public int GetInt(string key, int defaultValue, int min, int max)
    {
        double v;
        if (pending.TryGetValue(key, out var o))
        {
            if (o is int i) v = i;
            else if (o is float f) v = Math.Truncate(f);
            else return Refuse(key, "is not a whole number", defaultValue);
        }
        else if (!Values.TryGetValue(key, out var e)) return defaultValue;
        else if (e.ValueKind != JsonValueKind.Number) return Refuse(key, $"is {Kind(e)}, not a whole number", defaultValue);
        else if (e.TryGetInt32(out var exact)) v = exact;
        else if (e.TryGetDouble(out var d) && double.IsFinite(d) && d == Math.Floor(d)) v = d;
        else return Refuse(key, $"is {Log.Clip(e.GetRawText(), 40)}, not a whole number", defaultValue);
        if (double.IsNaN(v)) return Refuse(key, "is not a number", defaultValue);
        if (v < min || v > max)
        {
            int clamped = v < min ? min : max;
            Warn(key, $"{v.ToString(CultureInfo.InvariantCulture)} is outside {min}..{max}; using {clamped}");
            return clamped;
        }
        return (int)v;
    }

    public float GetFloat(string key, float defaultValue = 0f) => GetFloat(key, defaultValue, float.MinValue, float.MaxValue);

    /// <summary>The stored number, pulled into [min, max]; a non-finite value or one of another kind gives the default.</summary>
    public float GetFloat(string key, float defaultValue, float min, float max)
    {
        double v;
        if (pending.TryGetValue(key, out var o))
        {
            if (o is float f) v = f;
            else if (o is int i) v = i;
            else return Refuse(key, "is not a number", defaultValue);
        }
        else if (!Values.TryGetValue(key, out var e)) return defaultValue;
        else if (e.ValueKind != JsonValueKind.Number) return Refuse(key, $"is {Kind(e)}, not a number", defaultValue);
        else if (!e.TryGetDouble(out v)) return Refuse(key, $"{Log.Clip(e.GetRawText(), 40)} is not a finite number", defaultValue);
        // Beyond a float's range is as unusable as infinity.
        if (!double.IsFinite(v) || Math.Abs(v) > float.MaxValue)
            return Refuse(key, $"{v.ToString(CultureInfo.InvariantCulture)} is not a finite number", defaultValue);
        if (v < min || v > max)
        {
            float clamped = v < min ? min : max;
            Warn(key, $"{v.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}; using {clamped.ToString(CultureInfo.InvariantCulture)}");
            return clamped;
        }
        return (float)v;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (pending.TryGetValue(key, out var o)) return o as string ?? Convert.ToString(o, CultureInfo.InvariantCulture) ?? defaultValue;
        if (!Values.TryGetValue(key, out var e)) return defaultValue;
        if (e.ValueKind != JsonValueKind.String) return Refuse(key, $"is {Kind(e)}, not text", defaultValue);
        return e.GetString() ?? defaultValue;
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "undefined",
    };

    private T Refuse<T>(string key, string why, T defaultValue)
    {
        Warn(key, $"{why}; using the default {Convert.ToString(defaultValue, CultureInfo.InvariantCulture)}");
        return defaultValue;
    }

    // Readers may run every frame: one warning per key is enough.
    private void Warn(string key, string what)
    {
        if (warned.Add(key)) Log.Warning($"{FileName}: {Log.Clip(key)} {what}");
    }

    public void SetInt(string key, int value) { pending[key] = value is >= -1 and < SmallInts - 1 ? smallInts[value + 1] : value; dirty = true; }

    // Flags and small choices are boxed once, so setting one in play allocates nothing.
    private const int SmallInts = 18;
    private static readonly object[] smallInts = MakeSmallInts();
    private static object[] MakeSmallInts()
    {
        var a = new object[SmallInts];
        for (int i = 0; i < SmallInts; i++) a[i] = i - 1;
        return a;
    }
    public void SetFloat(string key, float value)
    {
        // JSON has no infinity or NaN: such a value would make the whole store unwritable.
        if (!float.IsFinite(value))
        {
            Log.Warning($"{FileName}: {Log.Clip(key)} not set to {value.ToString(CultureInfo.InvariantCulture)}, which is not a finite number");
            return;
        }
        pending[key] = value;
        dirty = true;
    }
    public void SetString(string key, string value) { pending[key] = value; dirty = true; }

    public void DeleteKey(string key)
    {
        pending.Remove(key);
        Values.Remove(key);
        dirty = true;
    }

    public void DeleteAll() { pending.Clear(); Values.Clear(); dirty = true; }

    /// <summary>Writes the store whole (through a temporary file).</summary>
    public void Save()
    {
        if (!dirty) return;
        var all = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var kv in Values) all[kv.Key] = kv.Value;
        foreach (var kv in pending) all[kv.Key] = kv.Value;
        var json = JsonSerializer.Serialize(all, PrefsJson.Default.SortedDictionaryStringObject);
        // The store in memory is what was written: it is kept, so a read after a save (often in the middle of
        // a run) does not load and parse the file again.
        if (folder.WriteText(FileName, json)) dirty = false;
    }
}
