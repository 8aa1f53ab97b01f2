using System.Globalization;
using KestanRun.Engine;

namespace KestanRun.Profile;

/// <summary>
/// How a saved record's values are taken: in range or refused with a warning (a hand-edited or damaged
/// backup can hold anything), and the parts no catalog could give slots to kept as they were read.
/// </summary>
public sealed partial class PlayerStats
{
    private Notify? checkLog;
    private Notify CheckLog => checkLog ??= new Notify("PlayerStats");

    // Saved parts this game could not read into its own fields (their catalog was empty): written back as read.
    private Dictionary<string, object?>? keptAsRead;

    /// <summary>A currency, counter or id: 0 or more. A negative value keeps the default; one beyond an int stops at its end.</summary>
    private int Count(OrderedDictionary<string, object?> d, string key, int fallback)
    {
        if (!d.TryGetValue(key, out var v)) return fallback;
        if (v is not long l) return JSONTools.ReadInt(v);
        if (l < 0)
        {
            CheckLog.Warning($"saved {key} = {l} is negative; refused, {fallback} kept");
            return fallback;
        }
        return Checked(key, l, 0, int.MaxValue, fallback);
    }

    private int Checked(string key, long value, int least, int most, int fallback)
    {
        if (value < least)
        {
            CheckLog.Warning($"saved {key} holds {value}, below {least}; {least} used");
            return least;
        }
        if (value > most)
        {
            CheckLog.Warning($"saved {key} holds {value}, above {most}; {most} used");
            return most;
        }
        return (int)value;
    }

    private bool IsId(string key, object? item)
    {
        if (item is not long l) return false;
        if (l >= 0 && l <= int.MaxValue) return true;
        CheckLog.Warning($"saved {key} holds the id {l}, not a valid id; left out");
        return false;
    }

    private void KeepIfNoSlots(OrderedDictionary<string, object?> d, string key, bool noSlots)
    {
        if (!noSlots || d.GetValueOrDefault(key) is not List<object?> items || items.Count == 0) return;
        CheckLog.Warning($"saved {key} has nothing to be read into (its catalog is empty); kept as it was read");
        (keptAsRead ??= new Dictionary<string, object?>(StringComparer.Ordinal))[key] = items;
    }

    /// <summary>The part as it was read, while there are still no slots for it; null once there are (or nothing was kept).</summary>
    private object? KeptOr(string key, bool noSlots) =>
        noSlots && keptAsRead != null && keptAsRead.TryGetValue(key, out var kept) ? kept : null;

    /// <summary>Keys of the saved parts kept as they were read.</summary>
    public IReadOnlyCollection<string> PartsKeptAsRead => keptAsRead?.Keys ?? (IReadOnlyCollection<string>)Array.Empty<string>();
}
