using System.Numerics;
using KestanRun.Content;
using KestanRun.Engine;

namespace KestanRun.Runner;

/// <summary>Fast travel: the companion carries the runner to the tunnel into a chosen set.</summary>
public partial class KestanPlayer
{
    public float FastTravelDistance;
    public int FastTravelDestinationEnvironmentSetId = -1;
    /// <summary>The companion's carry during a fast travel: long enough to reach the tunnel whatever the spacing.</summary>
    public const float FastTravelBoostDistance = 2000f;

    /// <summary>The companion carries the runner toward the tunnel into <paramref name="destinationEnvSetId"/>.</summary>
    public void StartFastTravel(int destinationEnvSetId)
    {
        ObjectivesDataUpdater.AddToGenericStat(ObjectiveType.FastTraveled, 1);
        HasFastTravel = true;
        FastTravelDistance = 0f;
        FastTravelDestinationEnvironmentSetId = destinationEnvSetId;
        StartBoost(FastTravelBoostDistance);
        RunEvents.SharedInstance?.FastTravelStarted.Raise(destinationEnvSetId);
    }

    public void EndFastTravel()
    {
        if (!HasFastTravel) return;
        HasFastTravel = false;
        EndBoost();
    }

    /// <summary>The set switcher left its idle state: the carry ends as the tunnel begins.</summary>
    public void EndFastTravelCarry()
    {
        if (!HasFastTravel) return;
        HasFastTravel = false;
        EndBoost();
    }
}
