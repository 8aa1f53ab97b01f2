using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;

namespace KestanRun.Track;

/// <summary>
/// Moves the run from one environment set to another while the runner crosses a transition tunnel.
/// A sign's branch taken asks for the change; the builder then lays the tunnel. Once the runner is in
/// the tunnel with only tunnel behind it, the old set's rows leave the catalog and the new set's come
/// in under a first white-out, its sky, materials and music under a second, and the tunnel's exit is
/// queued; leaving the exit finishes the change. The steps are a state machine stepped each frame, so
/// a change allocates nothing: every set's rows and art were made when the scene was built.
/// </summary>
public sealed class EnvironmentSetSwitcher : Component
{
    public enum SwitchState { inactive = 0, waitingToBeAbleToDeletePools = 1, deletingPools = 2, loadingAssetBundle = 3, addingNewPools = 4, waitingToExitTunnel = 5, finished = 6 }

    // The steps inside the states, each waiting on the one before.
    private enum Step { None, WhiteIn1, Clearing, WhiteIn2, WaitExit }


    public int DestinationEnvironmentSetId { get; set; } = -1;
    public int OriginEnvironmentSetId { get; set; } = -1;
    public float StartDeleteTime { get; set; }
    public float StartWaitingToExitTunnelTime { get; set; }
    /// <summary>Seconds spent in the three timed phases, for diagnostics.</summary>
    public Dictionary<SwitchState, float> TimeSpentPerState { get; } = new(4);
    private bool wantNewEnvSet;
    public bool WantNewEnvironmentSet => wantNewEnvSet;
    /// <summary>Set by the scene: the first change after the scene was built eases the difficulty.</summary>
    public bool FirstTransition { get; set; } = true;
    /// <summary>Seconds of clear tunnel between the two white-outs.</summary>
    public float ClearTunnelSeconds { get; set; } = 4f;
    /// <summary>Set changes finished since the scene was built.</summary>
    public int TransitionsFinished { get; private set; }

    private SwitchState transitionState;
    private Step step;
    private Countdown stepTimer;
    private bool catalogSwapped;

    public SwitchState TransitionState
    {
        get => transitionState;
        private set
        {
            transitionState = value;
            run.Events?.SetChangeStepped.Raise(value, DestinationEnvironmentSetId);
        }
    }


    /// <summary>True when the run has no set change under way (or no switcher at all).</summary>
    public static bool IsInactive(RunContext run) => run.Switcher == null || run.Switcher.transitionState == SwitchState.inactive;

    private RunContext run = null!;
    private Notify? notifyField;
    private Notify notify => LazyInitializer.EnsureInitialized(ref notifyField, static () => new Notify("EnvironmentSetSwitcher"));
    private OnTrackPieceChangedHandler? onPiece;

    protected override void Awake() { run = RunContext.Of(this); run.Switcher = this; }

    protected override void Start()
    {
        var manager = run.Sets;
        if (manager != null) run.Events?.SetChangeStepped.Add(manager.EnvironmentStateChanged);
        onPiece = ChangedOnTrackPiece;
        run.Events?.PieceEntered.Add(onPiece);
    }

    protected override void OnDestroy()
    {
        if (onPiece != null) run.Events?.PieceEntered.Remove(onPiece);
        var manager = run.Sets;
        if (manager != null) run.Events?.SetChangeStepped.Remove(manager.EnvironmentStateChanged);
        if (run.Switcher == this) run.Switcher = null;
    }

    protected override FrameHooks Hooks => FrameHooks.Update;

    /// <summary>Track still to run before the tunnel may start, by where the runner's branch leads.</summary>
    public float DistanceToTunnel
    {
        get
        {
            var runner = run.Player;
            if (runner != null && runner.HasFastTravel) return 0f;
            return WayToTunnel(runner?.OnTrackPiece?.TransitionTunnelDestinationId ?? -1);
        }
    }

    /// <summary>
    /// The way from a sign to the tunnel when it leads to <paramref name="destination"/>, from the set being played. The
    /// builder asks by the piece it lays after, as it lays the sign's branch before the runner is on it.
    /// </summary>
    public float WayToTunnel(int destination)
    {
        var set = run.Sets?.CurrentEnvironmentSet ?? EnvironmentSetData.BaseSetDefaults;
        return destination switch
        {
            EnvironmentSetIds.Glimmerfen => set.DistanceToGF,
            EnvironmentSetIds.VoruDovora => set.DistanceToDF,
            EnvironmentSetIds.Quarryline => set.DistanceToQL,
            // Spirehold's way is as long as the others': without its own length it was a third longer.
            EnvironmentSetIds.Spirehold => set.DistanceToSH,
            _ => 800f,
        };
    }

    /// <summary>Asks for a change to <paramref name="newDestId"/>; the builder steers into a tunnel.</summary>
    public void RequestEnvironmentSetChange(int newDestId)
    {
        var manager = run.Sets;
        if (manager != null && !manager.IsLocallyAvailable(newDestId))
        {
            notify.Warning($"EnvironmentSetSwitcher: set {newDestId} is not here; no change");
            return;
        }
        DestinationEnvironmentSetId = newDestId;
        OriginEnvironmentSetId = run.Builder?.CurrentEnvironmentSetId ?? EnvironmentSetIds.None;
        wantNewEnvSet = true;
        run.Controller?.Environments.ShowEnvProgress(newDestId);
    }

    /// <summary>
    /// Fast travel's entry point: the ride lands in <paramref name="setId"/>. The change is asked for at once and,
    /// with the runner fast travelling, the builder lays the tunnel without the way from a sign. False, with
    /// nothing asked, while a change is wanted or under way, for the set being played and for a set not here.
    /// </summary>
    public bool FastTravelTo(int setId)
    {
        if (wantNewEnvSet || transitionState != SwitchState.inactive) return false;
        var manager = run.Sets;
        if (manager != null && setId == manager.CurrentSetId) return false;
        if (manager != null && !manager.IsLocallyAvailable(setId))
        {
            notify.Warning($"EnvironmentSetSwitcher: fast travel to set {setId}, which is not here; no change");
            return false;
        }
        RequestEnvironmentSetChange(setId);
        return wantNewEnvSet;
    }

    public void CancelEnvironmentSetChange()
    {
        wantNewEnvSet = false;
        run.Controller?.Environments.HideEnvProgress();
    }

    /// <summary>
    /// A new run: no change is wanted. A change under way ends here: finished when the new set's rows are
    /// already in the catalog, otherwise dropped; the screen is never left white.
    /// </summary>
    public void Reset()
    {
        wantNewEnvSet = false;
        run.Controller?.Environments.HideEnvProgress();
        if (transitionState == SwitchState.inactive) return;
        run.Player?.Fog.ClearWhiteout();
        if (catalogSwapped) { SwapLook(); finishTransition(); return; }
        // The old set's rows may already be out: they come back, and the run goes on where it was.
        if (transitionState != SwitchState.waitingToBeAbleToDeletePools)
            run.Builder?.AddEnvironmentSetPieces(run.Sets?.CurrentSetId ?? OriginEnvironmentSetId);
        step = Step.None;
        TransitionState = SwitchState.inactive;
    }

    // The runner moved onto another piece.
    private void ChangedOnTrackPiece(TrackPiece? oldPiece, TrackPiece? newPiece)
    {
        if (newPiece == null) return;
        if (oldPiece != null && oldPiece.TrackType == PieceType.kTPEnvSetJunction && !wantNewEnvSet && transitionState == SwitchState.inactive
            && oldPiece.TransitionSignDestinationId >= 0 && newPiece.TransitionTunnelDestinationId >= 0)
        {
            // The signposted branch: the piece after the junction leads to a tunnel.
            RequestEnvironmentSetChange(newPiece.TransitionTunnelDestinationId);
            var c = run.Controller;
            var profile = run.Profile;
            if (FirstTransition && c != null && profile != null)
                c.DifficultyDistanceTraveled = MathF.Max(0f, c.DifficultyDistanceTraveled - profile.EnvSignDifficultyReduction);
        }
        if (newPiece.TrackType == PieceType.kTPTransitionTunnelEntrance && transitionState == SwitchState.inactive && wantNewEnvSet)
        {
            StartDeleteTime = Time.time;
            TransitionState = SwitchState.waitingToBeAbleToDeletePools;
        }
        if (transitionState == SwitchState.waitingToBeAbleToDeletePools && OnlyTunnelBehind(newPiece)) StartTransition();
        if (oldPiece != null && oldPiece.TrackType == PieceType.kTPTransitionTunnelExit && transitionState == SwitchState.waitingToExitTunnel) finishTransition();
    }

    private static bool OnlyTunnelBehind(TrackPiece piece)
    {
        for (var p = piece; p != null; p = p.PreviousTrackPiece)
            if (!p.IsTransitionTunnel) return false;
        return true;
    }

    // The old set's rows go and the first white-out starts.
    private void StartTransition()
    {
        TransitionState = SwitchState.deletingPools;
        wantNewEnvSet = false;
        catalogSwapped = false;
        run.Controller?.Environments.ReleaseEnvMaterials();
        run.Builder?.RemoveEnvironmentSetPieces();
        TimeSpentPerState[SwitchState.deletingPools] = Time.time - StartDeleteTime;
        run.Player?.Fog.WhiteoutFadeIn(0.2f, 1f);
        step = Step.WhiteIn1;
    }

    protected override void Update()
    {
        if (step == Step.None) return;
        var runner = run.Player;
        switch (step)
        {
            case Step.WhiteIn1:
                if (runner != null && !runner.Fog.WhiteoutComplete()) return;
                // No packages to load: every set is built in. The new set's rows join the catalog.
                TransitionState = SwitchState.loadingAssetBundle;
                run.Builder?.AddEnvironmentSetPieces(DestinationEnvironmentSetId);
                catalogSwapped = true;
                runner?.Fog.WhiteoutFadeOut(1f);
                // No clear tunnel at all (or a value that means none) still waits out one step.
                stepTimer.Start(ClearTunnelSeconds > 0f ? ClearTunnelSeconds : 0f);
                step = Step.Clearing;
                return;
            case Step.Clearing:
                if (!stepTimer.TickToZero(Time.deltaTime)) return;
                runner?.Fog.WhiteoutFadeIn(0.2f, 1f);
                step = Step.WhiteIn2;
                return;
            case Step.WhiteIn2:
                if (runner != null && !runner.Fog.WhiteoutComplete()) return;
                float t0 = Time.time;
                SwapLook();
                TransitionState = SwitchState.addingNewPools;
                // The catalog's swap kept a candidate buffer for the largest set, so it needs no new one here.
                TimeSpentPerState[SwitchState.addingNewPools] = Time.time - t0;
                runner?.Fog.WhiteoutFadeOut(1f);
                QueueExit(runner);
                return;
            case Step.WaitExit:
                var piece = runner?.OnTrackPiece;
                if (piece == null) return;
                // The queued repeat of the last tunnel piece is the only piece followed by its own type (the choice
                // never repeats a type when it has another), so the fog starts to lift one piece before the exit.
                if (piece.TrackType == PieceType.kTPTransitionTunnelExit || (piece.NextTrackPiece != null && piece.NextTrackPiece.TrackType == piece.TrackType))
                {
                    runner!.Fog.StartFogFadeOut();
                    step = Step.None;
                }
                return;
        }
    }

    // Under the second white-out: the new set's sky and haze, track materials and music.
    private void SwapLook()
    {
        run.Sky?.SetLook(DestinationEnvironmentSetId);
        run.Controller?.Environments.LoadNewTrackMaterial(DestinationEnvironmentSetId);
        AddNewMusicResource(DestinationEnvironmentSetId);
    }

    /// <summary>The set's game music becomes the next to play.</summary>
    public void AddNewMusicResource(int envId)
    {
        // Nothing to load: the audio asks the library for the set's game music on EnvironmentChanged.
    }

    // The tunnel's exit goes after the last piece laid, and leads into the new set.
    private void QueueExit(PlayerRunner? runner)
    {
        var builder = run.Builder;
        var exit = builder?.GetTypesFromTrackType(PieceType.kTPTransitionTunnelExit);
        if (builder == null || exit == null) { step = Step.None; return; }
        StartWaitingToExitTunnelTime = Time.time;
        exit.EnvironmentSet = DestinationEnvironmentSetId;
        var last = runner?.OnTrackPiece;
        while (last?.NextTrackPiece != null) last = last.NextTrackPiece;
        builder.QueuedPiecesToAdd.Clear();
        if (last != null) builder.QueuedPiecesToAdd.Add(last.TrackType);
        builder.QueuedPiecesToAdd.Add(PieceType.kTPTransitionTunnelExit);
        TransitionState = SwitchState.waitingToExitTunnel;
        step = Step.WaitExit;
    }

    private void finishTransition()
    {
        var builder = run.Builder;
        var exit = builder?.GetTypesFromTrackType(PieceType.kTPTransitionTunnelExit);
        if (exit != null) exit.EnvironmentSet = EnvironmentSetIds.None;
        var c = run.Controller;
        var profile = run.Profile;
        if (FirstTransition)
        {
            if (c != null && profile != null) c.DifficultyDistanceTraveled -= profile.TransitionEndDifficultyReduction;
            FirstTransition = false;
        }
        var entrance = builder?.GetTypesFromTrackType(PieceType.kTPTransitionTunnelEntrance);
        if (entrance != null) entrance.EnvironmentSet = DestinationEnvironmentSetId;
        step = Step.None;
        catalogSwapped = false;
        TransitionsFinished++;
        c?.Environments.HideEnvProgress();
        TransitionState = SwitchState.inactive;
        TimeSpentPerState[SwitchState.waitingToExitTunnel] = Time.time - StartWaitingToExitTunnelTime;
        TransitionState = SwitchState.finished;
        TransitionState = SwitchState.inactive;
    }

    /// <summary>The phases' seconds, for the debug console.</summary>
    public string GetTunnelTimes()
    {
        var s = "";
        float total = 0f;
        if (TimeSpentPerState.TryGetValue(SwitchState.deletingPools, out var d)) { s += " deleting pools=" + d; total += d; }
        if (TimeSpentPerState.TryGetValue(SwitchState.addingNewPools, out var a)) { s += " adding new pools=" + a; total += a; }
        if (TimeSpentPerState.TryGetValue(SwitchState.waitingToExitTunnel, out var w)) { s += " waitingToExitTunnel=" + w; total += w; }
        return s + " total= " + total;
    }
}
