using KestanRun.Engine;

namespace KestanRun.Flow;

/// <summary>The end of a run: the delay after a death, the save-me offer's hand-over, coming back, and banking.</summary>
public partial class MyGameController
{
    /// <summary>Set by <see cref="doEndGame"/>: the end-of-run delay is counting down.</summary>
    private bool isEndGamePending;

    /// <summary>This run's coins and records are in the profile; it banks once, however it ended.</summary>
    private bool runBanked;

    /// <summary>
    /// The end-of-run flow is over: the offer was declined or ran out, the run is banked and the run-over
    /// panel is up. Only now may a new run start.
    /// </summary>
    public bool IsRunOver { get; private set; }

    /// <summary>Seconds the save-me offer's timer is started with.</summary>
    public const float ResurrectTimerStart = 3f;

    public void doEndGame(float delayTime, bool autoRestart)
    {
        TimeOfDeath = Time.time;
        if (IsGameOver) return;
        isEndGamePending = true;
        EndGameDelayTime = delayTime;
        AutoRestart = autoRestart;
        // The distance-without stats are kept as the run goes (ObjectivesDataUpdater). TODO: stop the looping
        // sounds once audio exists.
    }

    public void doHandleEndGame()
    {
        gameState = GameState.POST_RUN;
        IsHandlingEndGame = true;
        if (IsTutorialMode && AutoRestart)
        {
            // The failed step again, straight away; with nowhere safe to come back on, the run ends as any other.
            if (ReplayFailedTutorialStep()) return;
        }
        if (KestanGameProfile.SharedInstance is { } profile) profile.deathsPerSession++;
        HideBonusButtons();
        // TODO: the screen manager's EndGame, once it exists.
        var offer = ResurrectMenu.SharedInstance;
        if (offer != null && offer.isActiveAndEnabled) offer.StartResurrectTimer(ResurrectTimerStart);
        // Without the offer (the track viewer, a scene without an interface) the run ends at once.
        else FinishRun();
    }

    /// <summary>
    /// The post-run banking: the run's coins, then its records and a save. Runs once per run; a second
    /// call (a decline after a time-out in the same frame) does nothing.
    /// </summary>
    public void FinishRun()
    {
        if (runBanked) return;
        IsRunOver = true;
        BankRun();
        RunEvents.SharedInstance?.Ended.Raise();
    }

    /// <summary>
    /// A run left before its end (quit to the title, a restart from the pause menu, the window closed)
    /// banks what it collected as a finished run does: the objectives' lifetime counts already hold it,
    /// and the banked totals must tell the same story.
    /// </summary>
    private void BankUnfinishedRun()
    {
        if (!IsGameStarted || runBanked) return;
        BankRun();
    }

    private void BankRun()
    {
        runBanked = true;
        SaveTutorialPreferences();
        if (KestanGameProfile.SharedInstance is { } profile && Player != null)
        {
            profile.UpdateCoinsPostSession(Player.CoinCountTotal, false);
            // The objectives page's settlement: slots earned and refilled, level rewards paid, saved below.
            profile.SettleObjectivesAfterRun();
            // TODO: a player holding chance tokens goes to the prize cards, and the records are saved when
            // the post-run statistics page has animated, once those screens exist. Until then they are saved here.
            UpdateAndSaveRecords();
        }
    }

    /// <summary>The run's score, coins, gems and distance into the profile, then a save.</summary>
    public void UpdateAndSaveRecords()
    {
        var profile = KestanGameProfile.SharedInstance;
        if (profile == null || Player == null) return;
        profile.UpdateStatsForSession(Player.Score, Player.CoinCountTotal, Player.GemCountTotal, (int)DistanceTraveled);
        profile.Serialize();
    }

    /// <summary>
    /// A paid save-me: the runner comes back at the next safe spot and the run goes on after the resume
    /// countdown. False when there is no safe spot ahead; the run is then still over.
    /// </summary>
    public bool ResurrectAtNextSafeSpot()
    {
        IsResurrecting = true;
        var p = Player;
        if (p == null || !p.Collisions.MovePlayerToNextSafeSpot())
        {
            notify?.Info("Not MovePlayerToNextSafeSpot");
            return false;
        }
        p.Collisions.Resurrect();
        VellGameCamera.VellSharedInstance?.SnapBehindRunner();
        IsHandlingEndGame = IsGameOver = false;
        isEndGamePending = false;
        EndGameDelayTime = 0f;
        gameState = GameState.IN_RUN;
        ResurrectsThisRun++;
        TimeSinceResurrectStart = 0f;
        // The power meter starts again from empty (the HUD's fill and glow follow the count).
        p.Powers.CoinCountForBonus = 0;
        // Paused and resumed, so the runner stands through the three-second count before running on.
        OnPauseClickedUI();
        doUnPause();
        // Not the bubble's float frozen at its first frame: the runner stands ready to run.
        p.Character.HoldRunPoseThroughCountdown();
        notify?.Info("MovePlayerToNextSafeSpot is True");
        return true;
    }

    // A new run: nothing banked yet, the flow not over.
    private void ResetEndOfRun()
    {
        isEndGamePending = false;
        runBanked = false;
        IsRunOver = false;
    }
}
