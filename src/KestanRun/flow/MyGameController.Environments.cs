using KestanRun.Engine;

namespace KestanRun.Flow;

/// <summary>What the in-run screen shows of a set change on its way: where to, and how far the tunnel is.</summary>
public struct EnvironmentChangeHint
{
    /// <summary>A change has been asked for and the tunnel is still ahead or being crossed.</summary>
    public bool Showing;
    public int DestinationId;
    /// <summary>The destination's display name.</summary>
    public string Title;
    /// <summary>Track left to the tunnel's entrance, as estimated when the entrance was laid; -1 before.</summary>
    public float EstimatedDistanceLeft;
}

/// <summary>The controller's side of environment sets: the change hint, the set's materials and fast travel's hand-off.</summary>
public partial class MyGameController
{
    /// <summary>The in-run travel-progress data (the HUD reads it).</summary>
    public EnvironmentChangeHint EnvChangeHint;

    /// <summary>A change to <paramref name="destinationId"/> was asked for: the destination's name goes up.</summary>
    public void ShowEnvProgress(int destinationId)
    {
        var manager = EnvironmentSetManager.SharedInstance;
        string title = manager != null && manager.AllDict.TryGetValue(destinationId, out var data) ? data.Title : "";
        EnvChangeHint = new EnvironmentChangeHint { Showing = true, DestinationId = destinationId, Title = title, EstimatedDistanceLeft = -1f };
    }

    public void HideEnvProgress() => EnvChangeHint.Showing = false;

    /// <summary>The tunnel entrance has been laid this far ahead of the runner.</summary>
    public void SetEstimatedDistanceLeft(float distance) => EnvChangeHint.EstimatedDistanceLeft = MathF.Max(0f, distance);

    /// <summary>The old set's track materials go: its pieces are gone and the new set's are not laid yet.</summary>
    public void ReleaseEnvMaterials()
    {
        Clear(TrackMaterials);
        Clear(TrackFadeMaterials);
    }

    private static void Clear(EnvironmentMaterials m)
    {
        m.Opaque = m.Decal = null;
        for (int i = 0; i < m.Extra.Length; i++) m.Extra[i] = null;
    }

    /// <summary>
    /// The new set's track materials. Each set's art carries its own colours, so an empty set leaves every
    /// piece its own; false for a set that is not here.
    /// </summary>
    public bool LoadNewTrackMaterial(int setId)
    {
        var manager = EnvironmentSetManager.SharedInstance;
        if (manager != null && !manager.IsLocallyAvailable(setId)) return false;
        // TODO: shared per-set track materials (opaque, decal, extras and their fading twins) if the art moves to them.
        return true;
    }

    // A new run: no change pending, none half done.
    private void ResetEnvironmentChange()
    {
        EnvironmentSetSwitcher.SharedInstance?.Reset();
        EnvChangeHint = default;
        envChangeSignAvailable = false;
    }
}
