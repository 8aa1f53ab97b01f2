using System.Security.Cryptography;
using System.Text;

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

    /// <summary>True when the value is an envelope whose hash matches its data written again.</summary>
    public static bool Load(object? envelope)
    {
        if (envelope is not OrderedDictionary<string, object?> map) return false;
        if (!map.TryGetValue("hash", out var hash) || !map.TryGetValue("data", out var data)) return false;
        return hash is string h && string.Equals(h, CheckState(JsonText.Write(data)), StringComparison.Ordinal);
    }

    /// <summary>The 32 lowercase hex digits of the MD5 of the text's UTF-8 bytes followed by the salt.</summary>
    public static string CheckState(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text + Salt);
        return Convert.ToHexStringLower(MD5.HashData(bytes));
    }
}
