using System.Security.Cryptography;
using System.Text;

namespace KestanRun.Server;

/// <summary>The check-in hash, player tokens and their checks; every comparison takes the same time whatever differs.</summary>
public static class Security
{
    /// <summary>The game's check text: the 32 lower-case hex digits of the MD5 of the UTF-8 text followed by the salt.</summary>
    public static string CheckInHash(string text, string salt) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text + salt)));

    public static bool CheckInMatches(string text, string? header, string salt)
    {
        if (header == null || salt.Length == 0) return false;
        var expected = Encoding.ASCII.GetBytes(CheckInHash(text, salt));
        var given = Encoding.UTF8.GetBytes(header.Trim());
        return given.Length == expected.Length && CryptographicOperations.FixedTimeEquals(given, expected);
    }

    /// <summary>A new player: a public id and a secret; the token the game keeps is "id.secret".</summary>
    public static (string Id, string Secret) NewPlayer() =>
        (Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)),
         Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_'));

    /// <summary>What the database keeps of a secret. The secret is 256 random bits, so a plain digest cannot be searched back.</summary>
    public static string TokenHash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    public static bool TokenMatches(string secret, string storedHash)
    {
        var given = SHA256.HashData(Encoding.UTF8.GetBytes(secret));
        Span<byte> stored = stackalloc byte[32];
        if (storedHash.Length != 64 || Convert.FromHexString(storedHash, stored, out _, out int written) != System.Buffers.OperationStatus.Done || written != 32)
            return false;
        return CryptographicOperations.FixedTimeEquals(given, stored);
    }

    /// <summary>Splits "Bearer id.secret"; null when the header is missing or malformed.</summary>
    public static (string Id, string Secret)? ParseBearer(string? header)
    {
        const string prefix = "Bearer ";
        if (header == null || !header.StartsWith(prefix, StringComparison.Ordinal) || header.Length > 200) return null;
        var token = header.AsSpan(prefix.Length).Trim();
        int dot = token.IndexOf('.');
        if (dot != 32 || token.Length - dot - 1 < 16) return null;
        var id = token[..dot];
        foreach (var ch in id) if (!char.IsAsciiHexDigitLower(ch) && !char.IsAsciiDigit(ch)) return null;
        return (id.ToString(), token[(dot + 1)..].ToString());
    }
}
