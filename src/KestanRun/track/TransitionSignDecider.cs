using KestanRun.Config;
using KestanRun.Engine;

namespace KestanRun.Track;

/// <summary>
/// The sign on an environment-set junction: where the signposted branch leads and which side of the
/// junction it is. Decided once, when the junction piece is laid. One per scene.
/// </summary>
public sealed class TransitionSignDecider
{
    /// <summary>The destination the previous sign chose.</summary>
    public int LastChoice { get; set; }

    private int preferred = int.MinValue;
    private readonly int[] candidates = new int[EnvironmentSetIds.Count];

    /// <summary>The decider of <paramref name="scene"/>, made the first time it is asked for.</summary>
    public static TransitionSignDecider Of(Scene scene) => scene.Services.GetOrAdd(static () => new TransitionSignDecider());

    /// <summary>
    /// Reads the setting once (a setting's first read must not happen in the middle of a run) and forgets the
    /// last choice: a scene built anew plays as the same seed did before, in this process or another.
    /// </summary>
    public void ReadSettings()
    {
        preferred = Settings.GetInt("transition-sign-preferred-choice", -1);
        LastChoice = 0;
    }

    /// <summary>Picks the sign's destination and tunnel side for <paramref name="junction"/>. Allocates nothing.</summary>
    public static void Decide(TrackPiece junction)
    {
        var random = junction.scene.Random;
        junction.TransitionSignDestinationId = Of(junction.scene).ChooseDestination(junction.Run.Sets, random);
        junction.MainLeftGoesToTransitionTunnel = random.value < 0.5f;
    }

    /// <summary>A local set other than the current one and the previous sign's; the preferred one when it qualifies.</summary>
    public int ChooseDestination(EnvironmentSetManager? manager, GameRandom random)
    {
        if (manager == null || manager.LocallyAvailableCount() < 2) return EnvironmentSetIds.Glimmerfen;
        if (preferred == int.MinValue) ReadSettings();
        int current = manager.CurrentSetId, count = 0;
        bool preferredIsCandidate = false;
        var local = manager.LocalIds;
        foreach (var id in local)
        {
            if (id == current || id == LastChoice) continue;
            candidates[count++] = id;
            if (id == preferred) preferredIsCandidate = true;
        }
        // Two sets here and the other one chosen last time: it is still the only way out.
        if (count == 0)
            foreach (var id in local)
                if (id != current) candidates[count++] = id;
        if (count == 0) return EnvironmentSetIds.Glimmerfen;
        int destination = preferredIsCandidate ? preferred : candidates[random.Range(0, count)];
        LastChoice = destination;
        return destination;
    }
}
