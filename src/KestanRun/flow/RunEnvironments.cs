using KestanRun.Content;
using KestanRun.Engine;
using KestanRun.Profile;
using KestanRun.Track;
using KestanRun.UI;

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

/// <summary>
/// The controller's side of environment sets: the set's look and materials, the change hint, and fast
/// travel (its tickets, its refusals and its hand-off to the set switcher).
/// </summary>
public sealed class RunEnvironments
{
    private readonly GameController c;

    public RunEnvironments(GameController controller) => c = controller;

    /// <summary>The in-run travel-progress data (the HUD reads it).</summary>
    public EnvironmentChangeHint EnvChangeHint;

    public EnvironmentMaterials TrackMaterials { get; } = new();
    public EnvironmentMaterials TrackFadeMaterials { get; } = new();
    public EnvironmentMaterials TunnelMaterials { get; } = new();
    public EnvironmentMaterials TunnelFadeMaterials { get; } = new();
    public EnvironmentMaterials BalloonMaterials { get; } = new();
    public EnvironmentMaterials BalloonFadeMaterials { get; } = new();

    /// <summary>Why the last fast travel was refused (a message key), or null.</summary>
    public string? FastTravelRefusal { get; private set; }

    /// <summary>The set's sky and haze for the run: fog colour and distances, the sky gradient, the camera's clear colour.</summary>
    public void ApplySetLook(int set)
    {
        var look = EnvironmentSetLooks.For(set);
        var r = c.scene.Render;
        r.FogColor = look.Fog;
        r.FogStartDistance = look.FogStart;
        r.FogEndDistance = look.FogEnd;
        r.AmbientLight = look.Ambient;
        r.SkyTop = look.SkyTop;
        r.SkyHorizon = look.Fog;
        if (c.MainCamera != null) c.MainCamera.BackgroundColor = look.Fog;
    }

    /// <summary>A change to <paramref name="destinationId"/> was asked for: the destination's name goes up.</summary>
    public void ShowEnvProgress(int destinationId)
    {
        var manager = c.Run.Sets;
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
        var manager = c.Run.Sets;
        if (manager != null && !manager.IsLocallyAvailable(setId)) return false;
        return true;
    }

    /// <summary>A new run: no change pending, none half done.</summary>
    public void ResetEnvironmentChange()
    {
        c.Run.Switcher?.Reset();
        EnvChangeHint = default;
        c.Tutorial.EnvChangeSignAvailable = false;
    }

    // ---------------------------------------------------------------- fast travel

    /// <summary>Whether a set can be travelled to now: a themed set played here, not the one the run is in.</summary>
    public bool IsEnvironmentSetAvailable(int setId)
    {
        if (setId is < 1 or > 4) return false;
        var builder = c.Run.Builder;
        if (builder != null && builder.CurrentEnvironmentSetId == setId) return false;
        var manager = c.Run.Sets;
        if (manager != null) return manager.IsLocallyAvailable(setId);
        return KestanRun.Track.Catalog.TrackPieceCatalogs.ForEnvironmentSet(setId) != null;
    }

    /// <summary>The fast-travel consumable that takes the runner to <paramref name="setId"/>; -1 when the catalog has none.</summary>
    public static int FastTravelConsumableId(int setId)
    {
        ConsumableStore.EnsureLoaded();
        // One ticket serves every destination in the shipped table.
        foreach (var item in ConsumableStore.consumablesList)
            if (item.Kind == ConsumableType.FastTravelConsumable) return item.PID;
        return -1;
    }

    /// <summary>Why a fast travel to <paramref name="setId"/> cannot start now (a message key); null when it can.</summary>
    public string? FastTravelRefusalFor(int setId)
    {
        var p = c.Player;
        var profile = c.Run.Profile;
        if (p == null || profile == null || !c.IsGameStarted || c.IsGameOver || c.IsPaused || c.IsInCountdown || p.IsDead || p.Dying) return Strings.MsgFastTravelNotNow;
        if (p.HasFastTravel || p.IsOnBalloon || p.Powers.HasSuperBoost) return Strings.MsgFastTravelNotNow;
        if (p.OnTrackPiece != null && p.OnTrackPiece.IsTransitionTunnel) return Strings.MsgFastTravelNotNow;
        // A change already asked for or under way (a signposted tunnel ahead, or inside one) goes first.
        var switcher = c.Run.Switcher;
        if (switcher != null && (switcher.WantNewEnvironmentSet || !EnvironmentSetSwitcher.IsInactive(c.Run))) return Strings.MsgFastTravelNotNow;
        if (!IsEnvironmentSetAvailable(setId)) return Strings.MsgFastTravelUnavailable;
        int id = FastTravelConsumableId(setId);
        if (id < 0 || profile.Player.GetConsumableCount(id) <= 0) return Strings.MsgFastTravelNone;
        return null;
    }

    /// <summary>
    /// Spends one fast-travel ticket and sets off for <paramref name="setId"/>. A refusal shows its message
    /// and spends nothing.
    /// </summary>
    public bool FastTravelTo(int setId)
    {
        FastTravelRefusal = FastTravelRefusalFor(setId);
        if (FastTravelRefusal != null)
        {
            c.Tutorial.ShowTutorialMessage(FastTravelRefusal, TutorialMessageType.MSG);
            return false;
        }
        var profile = c.Run.Profile!;
        if (!profile.Player.PopConsumable(FastTravelConsumableId(setId))) return false;
        profile.Serialize();
        c.Consumables.ConsumablesUsed++;
        c.Player!.Powers.StartFastTravel(setId);
        return true;
    }

    /// <summary>While travelling: once far enough, the switch to the destination is asked for.</summary>
    public void FastTravelPacing()
    {
        var p = c.Player;
        if (p == null || !p.HasFastTravel) return;
        // The carry ends as the tunnel begins: the switcher has left its idle state.
        if (!EnvironmentSetSwitcher.IsInactive(c.Run)) { p.Powers.EndFastTravelCarry(); return; }
        var data = c.Run.Builder?.CurrentEnvironmentSetData;
        float buffer = data?.TunnelBufferDistance ?? 0f;
        if (c.DistanceTraveled <= p.Powers.FastTravelDistance - buffer) return;
        RequestFastTravelSetChange(p.Powers.FastTravelDestinationEnvironmentSetId);
    }

    /// <summary>The switcher's tunnel into the destination (it asks once: a change already wanted is kept).</summary>
    private void RequestFastTravelSetChange(int destinationSetId) => c.Run.Switcher?.FastTravelTo(destinationSetId);
}
