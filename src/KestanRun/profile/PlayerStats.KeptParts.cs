namespace KestanRun.Profile;

/// <summary>The saved parts no catalog could give slots to, written back as they were read.</summary>
public sealed partial class PlayerStats
{
    private Dictionary<string, object?>? keptAsRead;

    /// <summary>The part as it was read, while there are still no slots for it; null once there are (or nothing was kept).</summary>
    private object? KeptOr(string key, bool noSlots) =>
        noSlots && keptAsRead != null && keptAsRead.TryGetValue(key, out var kept) ? kept : null;

    /// <summary>Keys of the saved parts kept as they were read.</summary>
    public IReadOnlyCollection<string> PartsKeptAsRead => keptAsRead?.Keys ?? (IReadOnlyCollection<string>)Array.Empty<string>();
}
