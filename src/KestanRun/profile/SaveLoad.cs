using System.Text;
using KestanRun.Config;
using KestanRun.Engine;

namespace KestanRun.Profile;

/// <summary>
/// The save envelope {"hash", "data"}: the hash is the MD5 text of the canonical JSON of "data" followed
/// by the salt. It catches damaged files and casual edits, not a determined cheat.
/// </summary>
public static class SaveLoad
{
    /// <summary>The salt shipped with the game; the setting "save-salt" may replace it (all saves then need the new one).</summary>
    public const string DefaultSalt = "kestan~vell!2b7q#9";
    public const string SaltKey = "save-salt";

    /// <summary>The salt in use: the setting, or the built-in value when the setting is empty.</summary>
    public static string Salt
    {
        get
        {
            var s = Settings.GetString(SaltKey, DefaultSalt);
            return string.IsNullOrEmpty(s) ? DefaultSalt : s;
        }
    }

    /// <summary>The envelope of a record: the hash first, then the data.</summary>
    public static OrderedDictionary<string, object?> Save(object? data) => new()
    {
        ["hash"] = CheckState(JsonText.Write(data)),
        ["data"] = data,
    };

    /// <summary>The text of <see cref="Save"/>'s envelope, with the data written once.</summary>
    public static string EnvelopeText(object? data)
    {
        var sb = new System.Text.StringBuilder(4096);
        sb.Append("{\"hash\":\"0123456789abcdef0123456789abcdef\",\"data\":");
        int start = sb.Length;
        JsonText.Write(sb, data);
        var hash = CheckState(sb.ToString(start, sb.Length - start));
        sb.Remove(9, 32).Insert(9, hash);
        return sb.Append('}').ToString();
    }

    // One builder and one byte buffer reused by every save: a save at the end of a run writes its text
    // without making a copy of it at every step.
    [ThreadStatic] private static System.Text.StringBuilder? saveText;
    [ThreadStatic] private static byte[]? saveBytes;

    /// <summary>
    /// The envelope's UTF-8 bytes followed by a line end, in a buffer reused by the next call: the
    /// first <paramref name="length"/> bytes are the file. The same text as <see cref="EnvelopeText"/>.
    /// </summary>
    public static byte[] EnvelopeBytes(object? data, out int length)
    {
        var sb = saveText ??= new System.Text.StringBuilder(16 * 1024);
        sb.Clear();
        sb.Append("{\"hash\":\"0123456789abcdef0123456789abcdef\",\"data\":");
        int start = sb.Length;
        JsonText.Write(sb, data);
        int dataEnd = sb.Length;
        sb.Append(Salt);
        var bytes = Utf8(sb, start, sb.Length - start, out int n);
        Span<byte> hash = stackalloc byte[16];
        Md5.HashData(bytes.AsSpan(0, n), hash);
        sb.Length = dataEnd;
        Span<char> hex = stackalloc char[32];
        for (int i = 0; i < 16; i++)
        {
            hex[2 * i] = "0123456789abcdef"[hash[i] >> 4];
            hex[2 * i + 1] = "0123456789abcdef"[hash[i] & 15];
        }
        for (int i = 0; i < 32; i++) sb[9 + i] = hex[i];
        sb.Append('}').Append('\n');
        return Utf8(sb, 0, sb.Length, out length);
    }

    // Encodes part of the builder into the reused buffer, chunk by chunk.
    private static byte[] Utf8(System.Text.StringBuilder sb, int start, int count, out int length)
    {
        int most = Encoding.UTF8.GetMaxByteCount(count);
        var buffer = saveBytes;
        if (buffer == null || buffer.Length < most) saveBytes = buffer = new byte[Math.Max(most, 32 * 1024)];
        var encoder = Encoding.UTF8.GetEncoder();
        length = 0;
        int pos = 0, end = start + count;
        foreach (var chunk in sb.GetChunks())
        {
            int cs = pos, ce = pos + chunk.Length;
            pos = ce;
            int from = Math.Max(cs, start), to = Math.Min(ce, end);
            if (from >= to) continue;
            length += encoder.GetBytes(chunk.Span.Slice(from - cs, to - from), buffer.AsSpan(length), flush: to == end);
        }
        return buffer;
    }

    /// <summary>True when the value is an envelope whose hash matches its data written again.</summary>
    public static bool Load(object? envelope) => Load(envelope, Salt);

    /// <summary>The same check with a given salt.</summary>
    public static bool Load(object? envelope, string salt)
    {
        if (envelope is not OrderedDictionary<string, object?> map) return false;
        if (!map.TryGetValue("hash", out var hash) || !map.TryGetValue("data", out var data)) return false;
        return hash is string h && string.Equals(h, CheckState(JsonText.Write(data), salt), StringComparison.Ordinal);
    }

    /// <summary>The 32 lowercase hex digits of the MD5 of the text's UTF-8 bytes followed by the salt.</summary>
    public static string CheckState(string text) => CheckState(text, Salt);

    public static string CheckState(string text, string salt)
    {
        var bytes = Encoding.UTF8.GetBytes(text + salt);
        return Convert.ToHexStringLower(Md5.HashData(bytes));
    }
}
