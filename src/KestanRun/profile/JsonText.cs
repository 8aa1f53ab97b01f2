using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace KestanRun.Profile;

/// <summary>
/// JSON as plain values: objects are <see cref="OrderedDictionary{TKey,TValue}"/> of text to value (insertion
/// order kept), arrays are <see cref="List{T}"/> of values, integers (no fraction, no exponent) are long, other
/// numbers double, then string, bool and null. The writer is canonical: the save hash is computed over its
/// text and checked by writing a parsed copy again, so writing what it parsed gives back the same text.
/// </summary>
public static class JsonText
{
    /// <summary>Deepest nesting a parse accepts; the save files are four levels deep.</summary>
    public const int MaxDepth = 64;

    private static readonly JsonDocumentOptions parseOptions = new() { MaxDepth = MaxDepth };

    /// <summary>Parses UTF-8 bytes. Throws <see cref="JsonException"/> on malformed JSON, bad UTF-8 or too deep nesting.</summary>
    public static object? Parse(ReadOnlyMemory<byte> utf8)
    {
        using var doc = JsonDocument.Parse(utf8, parseOptions);
        return FromElement(doc.RootElement);
    }

    public static object? Parse(string text) => Parse(Encoding.UTF8.GetBytes(text));

    /// <summary>Parses, or null with no exception when the text is not JSON.</summary>
    public static bool TryParse(string? text, out object? value)
    {
        value = null;
        if (text == null) return false;
        try { value = Parse(text); return true; }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException) { return false; }
    }

    private static object? FromElement(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var map = new OrderedDictionary<string, object?>();
                // A repeated key keeps its first place and its last value.
                foreach (var p in e.EnumerateObject()) map[p.Name] = FromElement(p.Value);
                return map;
            case JsonValueKind.Array:
                var list = new List<object?>(e.GetArrayLength());
                foreach (var item in e.EnumerateArray()) list.Add(FromElement(item));
                return list;
            case JsonValueKind.String:
                // The parser refuses a lone half of a character pair, which the writer may have written.
                try { return e.GetString(); }
                catch (InvalidOperationException) { return Unescape(e.GetRawText()); }
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Number:
                var raw = e.GetRawText();
                if (raw.AsSpan().IndexOfAny('.', 'e', 'E') < 0 && e.TryGetInt64(out var l)) return l;
                return e.GetDouble();
            default: return null;
        }
    }

    // A string token as the parser checked it: quoted, escapes well formed.
    private static string Unescape(string raw)
    {
        var sb = new StringBuilder(raw.Length);
        for (int i = 1; i < raw.Length - 1; i++)
        {
            char c = raw[i];
            if (c != '\\') { sb.Append(c); continue; }
            char k = raw[++i];
            switch (k)
            {
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u': sb.Append((char)int.Parse(raw.AsSpan(i + 1, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture)); i += 4; break;
                default: sb.Append(k); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>The canonical text of a value (see the type's summary for what a value may be).</summary>
    public static string Write(object? value)
    {
        var sb = new StringBuilder(256);
        Write(sb, value);
        return sb.ToString();
    }

    public static void Write(StringBuilder sb, object? value)
    {
        switch (value)
        {
            case null: sb.Append("null"); return;
            case string s: WriteString(sb, s); return;
            case bool b: sb.Append(b ? "true" : "false"); return;
            case int i: sb.Append(CultureInfo.InvariantCulture, $"{i}"); return;
            case long l: sb.Append(CultureInfo.InvariantCulture, $"{l}"); return;
            case short or byte or sbyte or ushort or uint or ulong:
                sb.Append(Convert.ToString(value, CultureInfo.InvariantCulture)); return;
            case float f: WriteFloat(sb, f); return;
            case double d: WriteDouble(sb, d); return;
            case decimal m: WriteDouble(sb, (double)m); return;
            case Enum en: WriteString(sb, en.ToString()); return;
            case DateTime dt: WriteString(sb, dt.ToString("o", CultureInfo.InvariantCulture)); return;
            case OrderedDictionary<string, object?> map:
            {
                // The parsed and built records: enumerated without boxing each entry.
                sb.Append('{');
                bool first = true;
                foreach (var (key, item) in map)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    WriteString(sb, key);
                    sb.Append(':');
                    Write(sb, item);
                }
                sb.Append('}');
                return;
            }
            case List<object?> list:
            {
                sb.Append('[');
                for (int i = 0; i < list.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    Write(sb, list[i]);
                }
                sb.Append(']');
                return;
            }
            case IDictionary dict:
            {
                sb.Append('{');
                bool first = true;
                foreach (DictionaryEntry kv in dict)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    WriteString(sb, KeyText(kv.Key));
                    sb.Append(':');
                    Write(sb, kv.Value);
                }
                sb.Append('}');
                return;
            }
            case IEnumerable items:
            {
                sb.Append('[');
                bool first = true;
                foreach (var item in items)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    Write(sb, item);
                }
                sb.Append(']');
                return;
            }
            default:
                // Any other value is written as its text, quoted, so a save never fails on a stray type.
                WriteString(sb, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
                return;
        }
    }

    private static string KeyText(object key) => key switch
    {
        string s => s,
        Enum e => e.ToString(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => key.ToString() ?? "",
    };

    public static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c >= ' ' && c <= '~') sb.Append(c);
                    else sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        sb.Append('"');
    }

    // Seven significant digits; the text is then written as the double it reads back as, so a parsed copy
    // (which holds doubles) writes the same text.
    private static void WriteFloat(StringBuilder sb, float f)
    {
        if (!float.IsFinite(f)) { sb.Append("null"); return; }
        WriteDouble(sb, double.Parse(f.ToString("G7", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture));
    }

    private static void WriteDouble(StringBuilder sb, double d)
    {
        // Not a JSON number: null reads back as null and writes the same again.
        if (!double.IsFinite(d)) { sb.Append("null"); return; }
        // "-0" would read back as the integer 0.
        if (d == 0) { sb.Append('0'); return; }
        sb.Append(CultureInfo.InvariantCulture, $"{d:G15}");
    }
}

/// <summary>Value readers for parsed JSON that never throw.</summary>
public static class JSONTools
{
    /// <summary>A JSON integer cut to 32 bits; anything else (missing, null, floating, text) gives 0.</summary>
    public static int ReadInt(object? value) => value is long l ? unchecked((int)l) : 0;

    /// <summary>A JSON integer or floating value; anything else gives 0.</summary>
    public static double ReadDouble(object? value) => value switch
    {
        long l => l,
        double d => d,
        _ => 0,
    };
}
