using KestanRun.Config;
using KestanRun.Engine;

namespace KestanRun.Profile;

/// <summary>
/// Reads one saved player record's values in range, or refuses them with a warning (a hand-edited or
/// damaged backup can hold anything), and keeps as they were read the parts no catalog had slots for.
/// </summary>
public sealed class SavedValueReader(OrderedDictionary<string, object?> d)
{
    private Notify? log;
    private Notify Log_ => LazyInitializer.EnsureInitialized(ref log, static () => new Notify("PlayerStats"));

    /// <summary>Saved parts that could not be read into the record (their catalog was empty), as read; null when none.</summary>
    public Dictionary<string, object?>? Kept { get; private set; }

    /// <summary>A currency, counter or id: 0 or more. A negative value keeps the default; one beyond an int stops at its end.</summary>
    public int Count(string key, int fallback)
    {
        if (!d.TryGetValue(key, out var v)) return fallback;
        if (v is not long l) return JSONTools.ReadInt(v);
        if (l < 0)
        {
            Log_.Warning($"saved {key} = {l} is negative; refused, {fallback} kept");
            return fallback;
        }
        return Checked(key, l, 0, int.MaxValue);
    }

    private int Checked(string key, long value, int least, int most)
    {
        if (value < least) { Log_.Warning($"saved {key} holds {value}, below {least}; {least} used"); return least; }
        if (value > most) { Log_.Warning($"saved {key} holds {value}, above {most}; {most} used"); return most; }
        return (int)value;
    }

    private bool IsId(string key, object? item)
    {
        if (item is not long l) return false;
        if (l >= 0 && l <= int.MaxValue) return true;
        Log_.Warning($"saved {key} holds the id {l}, not a valid id; left out");
        return false;
    }

    /// <summary>A new list in stored order, duplicates, non-integers and invalid ids dropped; a value that is not a list keeps the default.</summary>
    public List<int> IdList(string key, List<int> fallback)
    {
        if (d.GetValueOrDefault(key) is not List<object?> items) return fallback;
        return Merged(null, key, items);
    }

    /// <summary>The same, after a first id that is always there.</summary>
    public List<int> Merged(int? first, string key, List<object?> items)
    {
        var list = new List<int>();
        if (first is int f) list.Add(f);
        foreach (var item in items)
            if (IsId(key, item) && !list.Contains(JSONTools.ReadInt(item))) list.Add(JSONTools.ReadInt(item));
        return list;
    }

    /// <summary>Written by position into the slots the catalog made, each between 0 and <paramref name="most"/>; extra entries have no slot.</summary>
    public void IntoSlots(string key, List<int> slots, int most)
    {
        if (d.GetValueOrDefault(key) is not List<object?> items) return;
        for (int i = 0; i < items.Count && i < slots.Count; i++)
            slots[i] = Checked(key, items[i] is long l ? l : 0, 0, most);
    }

    /// <summary>Keeps the part as it was read when there is nowhere to read it into.</summary>
    public void KeepIfNoSlots(string key, bool noSlots)
    {
        if (!noSlots || d.GetValueOrDefault(key) is not List<object?> items || items.Count == 0) return;
        Log_.Warning($"saved {key} has nothing to be read into (its catalog is empty); kept as it was read");
        (Kept ??= new Dictionary<string, object?>(StringComparer.Ordinal))[key] = items;
    }
}
