using KestanRun.Config;
using KestanRun.Engine;

namespace KestanRun.Services;

/// <summary>
/// Opens a web address in the player's browser through the platform's opener, which the host hands to its session.
/// Only absolute http and https addresses go out: an address from a settings file is outside input,
/// and anything else (a file, a command, a custom scheme) is refused and logged.
/// </summary>
public static class LinkOpener
{
    /// <summary>The settings keys of the pages the settings screen links to; empty means no button.</summary>
    public const string RateKey = "url-rate", SupportKey = "url-support", TermsKey = "url-terms", PrivacyKey = "url-privacy";

    private static Notify? notify;
    private static Notify Log => LazyInitializer.EnsureInitialized(ref notify, static () => new Notify("LinkOpener"));

    /// <summary>True for an absolute http or https address with a host and no spaces or control characters.</summary>
    public static bool IsOpenable(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || address.Length > 2000) return false;
        foreach (char ch in address)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return false;
        // A leading dash would read as an option to the opener.
        if (address[0] == '-') return false;
        return Uri.TryCreate(address, UriKind.Absolute, out var u)
            && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
            && u.Host.Length > 0;
    }

    /// <summary>The address stored under a settings key, trimmed; empty when unset.</summary>
    public static string AddressFor(string settingsKey) => Settings.GetString(settingsKey, "").Trim();

    /// <summary>
    /// Opens the address with <paramref name="launch"/> (the system's opener: the address as one argument,
    /// false when it could not start); false (and a warning) when it is refused or the opener is missing or fails.
    /// </summary>
    public static bool Open(string? address, Func<string, bool>? launch)
    {
        if (!IsOpenable(address))
        {
            Log.Warning($"refused to open '{Engine.Log.Clip(address ?? "")}': only http and https addresses are opened");
            return false;
        }
        if (launch == null)
        {
            Log.Warning("no browser opener on this platform");
            return false;
        }
        try
        {
            if (launch(address!)) return true;
            Log.Warning($"the browser opener did not start for {Engine.Log.Clip(address!)}");
        }
        catch (Exception e)
        {
            Log.Warning($"the browser opener failed: {Engine.Log.Clip(e.Message)}");
        }
        return false;
    }
}
