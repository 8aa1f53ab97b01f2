using System.Globalization;
using KestanRun.Engine;

namespace KestanRun.Profile;

/// <summary>
/// A record written and read by the names of its public fields. The record lists its fields itself, in
/// declaration order (no reflection, so a trimmed ahead-of-time build keeps every one of them).
/// </summary>
public interface IFieldRecord
{
    void DescribeFields(FieldList fields);
}

/// <summary>A bad value in a record's data (a list element that is not text, a key that does not parse): the whole read ends.</summary>
public sealed class FieldReadException(string message) : Exception(message);

/// <summary>The fields of one record instance, each with its name, its value and how to take a value from JSON.</summary>
public sealed class FieldList
{
    internal List<(string Name, Func<object?> Get, Action<object?> Take)> Fields { get; } = new();

    /// <summary>A plain field (int, float, double, long, bool, string, ...).</summary>
    public FieldList Field<T>(string name, Func<T> get, Action<T> set)
    {
        Fields.Add((name, () => get(), v =>
        {
            if (SerializationUtils.TryConvert<T>(v, out var t)) set(t);
        }));
        return this;
    }

    /// <summary>A list of records: written as a list of their JSON texts, read back element by element.</summary>
    public FieldList RecordList<T>(string name, Func<List<T>?> get, Action<List<T>> set) where T : IFieldRecord, new()
    {
        Fields.Add((name, () => get()?.Select(r => (object?)SerializationUtils.ToJson(r)).ToList(), v =>
        {
            if (v is not List<object?> items) return;
            var list = SerializationUtils.CreateGenericList<T>();
            foreach (var item in items)
            {
                if (item is not string text) throw new FieldReadException($"\"{name}\": an element is not text");
                var element = new T();
                SerializationUtils.FromJson(element, text);
                list.Add(element);
            }
            set(list);
        }));
        return this;
    }

    /// <summary>A map: keys written as text and parsed back with <paramref name="parseKey"/>; values taken as plain values.</summary>
    public FieldList Map<TKey, TValue>(string name, Func<Dictionary<TKey, TValue>?> get, Action<Dictionary<TKey, TValue>> set, Func<string, TKey> parseKey)
        where TKey : notnull
    {
        Fields.Add((name, () => get(), v =>
        {
            if (v is not OrderedDictionary<string, object?> entries) return;
            var map = SerializationUtils.CreateGenericDictionary<TKey, TValue>();
            foreach (var (keyText, value) in entries)
            {
                TKey key;
                try { key = parseKey(keyText); }
                catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
                {
                    throw new FieldReadException($"\"{name}\": key \"{Log.Clip(keyText)}\" does not parse");
                }
                if (SerializationUtils.TryConvert<TValue>(value, out var t)) map[key] = t;
            }
            set(map);
        }));
        return this;
    }

    /// <summary>A map with keys parsed by their type's own parse operation.</summary>
    public FieldList Map<TKey, TValue>(string name, Func<Dictionary<TKey, TValue>?> get, Action<Dictionary<TKey, TValue>> set)
        where TKey : IParsable<TKey>
        => Map(name, get, set, s => TKey.Parse(s, CultureInfo.InvariantCulture));

    /// <summary>A map keyed by an enumeration, keys written as value names.</summary>
    public FieldList EnumMap<TKey, TValue>(string name, Func<Dictionary<TKey, TValue>?> get, Action<Dictionary<TKey, TValue>> set)
        where TKey : struct, Enum
        => Map(name, get, set, s => Enum.Parse<TKey>(s));
}

/// <summary>Records to JSON and back by field name.</summary>
public static class SerializationUtils
{
    private static FieldList FieldsOf(IFieldRecord record)
    {
        var fields = new FieldList();
        record.DescribeFields(fields);
        return fields;
    }

    /// <summary>One entry per field, in declaration order: the field's name and current value.</summary>
    public static OrderedDictionary<string, object?> ToDict(IFieldRecord record)
    {
        var map = new OrderedDictionary<string, object?>();
        foreach (var f in FieldsOf(record).Fields) map[f.Name] = f.Get();
        return map;
    }

    public static string ToJson(IFieldRecord record) => JsonText.Write(ToDict(record));

    /// <summary>
    /// Fills the record from a JSON object text and returns true; any other text returns false and
    /// changes nothing. Throws <see cref="FieldReadException"/> on a bad value; the record may then be
    /// partly filled, so callers read into a fresh record (see <see cref="ReadOrDefaults{T}"/>).
    /// </summary>
    public static bool FromJson(IFieldRecord record, string? text)
    {
        if (!JsonText.TryParse(text, out var value) || value is not OrderedDictionary<string, object?> map) return false;
        SetDataFromDictionary(record, map);
        return true;
    }

    /// <summary>Every field named in the map takes its value when the types fit; other fields keep theirs.</summary>
    public static void SetDataFromDictionary(IFieldRecord record, OrderedDictionary<string, object?>? map)
    {
        if (map == null) return;
        foreach (var f in FieldsOf(record).Fields)
        {
            if (map.TryGetValue(f.Name, out var v)) f.Take(v);
        }
    }

    /// <summary>
    /// A record read from a file's text, or a record with its defaults when the text is missing, not a
    /// JSON object or holds a bad value (which is logged under <paramref name="what"/>).
    /// </summary>
    public static T ReadOrDefaults<T>(string? text, string what) where T : IFieldRecord, new()
    {
        if (text == null) return new T();
        var record = new T();
        try
        {
            if (FromJson(record, text)) return record;
            Log.Warning($"{Log.Clip(what)} is not a JSON object; defaults kept");
        }
        catch (FieldReadException e)
        {
            Log.Warning($"{Log.Clip(what)} is unreadable ({Log.Clip(e.Message)}); defaults kept");
        }
        return new T();
    }

    public static List<T> CreateGenericList<T>() => new();
    public static Dictionary<TKey, TValue> CreateGenericDictionary<TKey, TValue>() where TKey : notnull => new();

    /// <summary>
    /// A parsed JSON value as a field's type: the same type as it is, a JSON integer for an int (cut to 32
    /// bits) or a float, a floating value for a float (so a written float reads back). Anything else does not fit.
    /// </summary>
    public static bool TryConvert<T>(object? v, out T result)
    {
        if (v is T t && (v == null ? !typeof(T).IsValueType : v.GetType() == typeof(T))) { result = t; return true; }
        if (v is long l)
        {
            if (typeof(T) == typeof(int)) { result = (T)(object)unchecked((int)l); return true; }
            if (typeof(T) == typeof(float)) { result = (T)(object)(float)l; return true; }
        }
        if (v is double d && typeof(T) == typeof(float)) { result = (T)(object)(float)d; return true; }
        result = default!;
        return false;
    }
}

/// <summary>Integer lists as comma-separated text ("4,7,12").</summary>
public static class ListToStringConverter
{
    public static string MakeStringFromList(IEnumerable<int>? list)
        => list == null ? "" : string.Join(",", list.Select(i => i.ToString(CultureInfo.InvariantCulture)));

    /// <summary>"" gives an empty list; a piece that is not a decimal integer throws <see cref="FieldReadException"/>.</summary>
    public static List<int> GetListFromString(string? text)
    {
        var list = new List<int>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var piece in text.Split(','))
        {
            if (!int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                throw new FieldReadException($"\"{Log.Clip(piece)}\" in a number list is not an integer");
            list.Add(n);
        }
        return list;
    }
}
