using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Profile;
using KestanRun.Runner;

namespace KestanRun.Content.Character;

/// <summary>
/// Which character record a run uses. A record that names a look or a power the game does not have
/// (an old or edited save, a catalogue that lost a row) is logged and the default character runs in
/// its place, with the default's look and power together, so the two never mismatch.
/// </summary>
public static class CharacterSetup
{
    private static Notify? logger;
    private static Notify Logger => LazyInitializer.EnsureInitialized(ref logger, () => new Notify("CharacterSetup"));
    // One warning per record and cause a session: the set-up runs at every run's start.
    private sealed class Reported { public HashSet<(int id, int visual, int power)> Records { get; } = new(); }

    /// <summary>The record a run uses: the profile's active character when it is whole, else the default one.</summary>
    public static CharacterStats? Resolve(PlayerProfile? profile)
    {
        var active = profile?.GetActiveCharacter();
        if (profile == null || active == null) return active;
        if (IsWhole(active)) return active;
        var fallback = profile.Characters.Count > 0 ? profile.Characters[0] : null;
        // The default broken too (its power left the catalogue): nothing better to run as; the meter empties.
        if (fallback == null || fallback == active || !IsWhole(fallback)) return active;
        bool first;
        var reported = PersistentData.Active.Attached(static _ => new Reported()).Records;
        lock (reported) first = reported.Add((active.CharacterId, active.ProtoVisualIndex, active.PowerID));
        if (first)
        {
            string why = !CharacterLooks.IsKnown(active.ProtoVisualIndex)
                ? $"names model {active.ProtoVisualIndex}, which does not exist"
                : $"names power {active.PowerID}, which is not in the catalogue";
            Logger.Warning($"character {active.CharacterId} ({active.DisplayName}) {why}; {fallback.DisplayName} runs instead");
        }
        return fallback;
    }

    /// <summary>A record whose look and power both exist.</summary>
    public static bool IsWhole(CharacterStats c) =>
        // Before the power catalogue is read (the scene being built) only the look can be judged.
        CharacterLooks.IsKnown(c.ProtoVisualIndex) && c.PowerID >= 0 && (PowerStore.Powers.Count == 0 || PowerStore.PowerFromID(c.PowerID) != null);
}
