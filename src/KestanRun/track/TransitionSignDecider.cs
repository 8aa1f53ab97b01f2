using KestanRun.Engine;

namespace KestanRun.Track;

/// <summary>
/// The sign on an environment-set junction: where the signposted branch leads and which side of the
/// junction it is. Decided once, when the junction piece is laid.
/// </summary>
public static class TransitionSignDecider
{
    /// <summary>The destination the previous sign chose (lives for the whole app).</summary>
    public static int lastChoice;

    private static int preferred = int.MinValue;
    private static readonly int[] candidates = new int[EnvironmentSetIds.Count];

    /// <summary>
    /// Reads the setting once (a setting's first read must not happen in the middle of a run) and forgets the
    /// last choice: a scene built anew plays as the same seed did before, in this process or another.
    /// </summary>
    public static void ReadSettings()
    {
        preferred = Settings.GetInt("transition-sign-preferred-choice", -1);
        lastChoice = 0;
    }

    /// <summary>Picks the sign's destination and tunnel side for <paramref name="junction"/>. Allocates nothing.</summary>
    public static void Decide(TrackPiece junction)
    {
        junction.TransitionSignDestinationId = ChooseDestination(junction.Run.Sets);
        junction.MainLeftGoesToTransitionTunnel = GameRandom.value < 0.5f;
    }

    /// <summary>A local set other than the current one and the previous sign's; the preferred one when it qualifies.</summary>
    public static int ChooseDestination() => ChooseDestination(Scene.Current is { } scene ? RunContext.Of(scene).Sets : null);

    /// <summary>The same choice among the sets of the given manager's scene.</summary>
    public static int ChooseDestination(EnvironmentSetManager? manager)
    {
        if (manager == null || manager.LocallyAvailableCount() < 2) return EnvironmentSetIds.Glimmerfen;
        if (preferred == int.MinValue) ReadSettings();
        int current = manager.CurrentSetId, count = 0;
        bool preferredIsCandidate = false;
        var local = manager.LocalIds;
        foreach (var id in local)
        {
            if (id == current || id == lastChoice) continue;
            candidates[count++] = id;
            if (id == preferred) preferredIsCandidate = true;
        }
        // Two sets here and the other one chosen last time: it is still the only way out.
        if (count == 0)
            foreach (var id in local)
                if (id != current) candidates[count++] = id;
        if (count == 0) return EnvironmentSetIds.Glimmerfen;
        int destination = preferredIsCandidate ? preferred : candidates[GameRandom.Range(0, count)];
        lastChoice = destination;
        return destination;
    }
}
