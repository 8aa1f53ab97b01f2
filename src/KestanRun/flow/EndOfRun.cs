using KestanRun.Engine;

namespace KestanRun.Flow;

/// <summary>The end of a run: the delay after a death, the save-me offer's hand-over, coming back, and banking.</summary>
public sealed class EndOfRun
{
    private readonly GameController c;
    // The owner's scene clock and generator, under the names the frame code reads.
    private KestanRun.Engine.Time Time => c.Time;
    private KestanRun.Engine.GameRandom GameRandom => c.GameRandom;

    public EndOfRun(GameController controller) => c = controller;

    private Countdown endGameWait;
    /// <summary>Seconds left of the delay between a death and the end of the run; setting it starts the wait again.</summary>
    public float EndGameDelayTime { get => endGameWait.Left; set => endGameWait.Start(value); }
    /// <summary>The run ends by starting again at once (a tutorial step missed).</summary>
    public bool AutoRestart { get; set; } = true;

    /// <summary>Set by <see cref="EndGame"/>: the end-of-run delay is counting down.</summary>
    private bool isEndGamePending;

    /// <summary>This run's coins and records are in the profile; it banks once, however it ended.</summary>
    private bool runBanked;

    /// <summary>Seconds the save-me offer's timer is started with.</summary>
    public const float ResurrectTimerStart = 3f;

    /// <summary>A dead runner starts the end of the run once, after its delay.</summary>
    public void CheckForRunEnd(float dt)
    {
        var player = c.Player;
        if (player != null && player.IsDead && !c.IsGameOver)
        {
            // A flag, not the delay's sign, says the end has begun: a delay that lands exactly on 0
            // (0.1 s in two 0.05 s frames) must not start the end again.
            if (isEndGamePending)
            {
                endGameWait.TickToZero(dt);
                if (!endGameWait.Running) c.IsGameOver = true;
            }
            else
            {
                float delay = 0.1f;
                bool autoRestart = false;
                if (c.IsTutorialMode)
                {
                    autoRestart = true;
                    var tutorial = c.Tutorial;
                    if (tutorial.TutorialID == 7) tutorial.TutorialID = 6;
                    // Every missed step says so before it is laid again.
                    delay = RunTutorial.TutorialMissDelay;
                    tutorial.OnTutorialStepMissed();
                }
                EndGame(delay, autoRestart);
            }
        }
        if (c.IsGameOver && !c.IsHandlingEndGame) HandleEndGame();
    }

    public void EndGame(float delayTime, bool autoRestart)
    {
        c.TimeOfDeath = Time.time;
        if (c.IsGameOver) return;
        isEndGamePending = true;
        EndGameDelayTime = delayTime;
        AutoRestart = autoRestart;
        // The distance-without stats are kept as the run goes (ObjectivesDataUpdater).
        // The looping sounds stopped with the death (RunEvents.Died, RunSoundCues).
    }

    public void HandleEndGame()
    {
        c.GameState = GameState.POST_RUN;
        c.IsHandlingEndGame = true;
        if (c.IsTutorialMode && AutoRestart)
        {
            // The failed step again, straight away; with nowhere safe to come back on, the run ends as any other.
            if (c.Tutorial.ReplayFailedTutorialStep()) return;
        }
        if (c.Run.Profile is { } profile) profile.DeathsPerSession++;
        c.Buttons.HideBonusButtons();
        // As the screen manager's EndGame does, read from the run so a scene without the interface still ends.
        var offer = c.Run.Offer;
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
        c.IsRunOver = true;
        BankRun();
        c.Run.Events?.Ended.Raise();
    }

    /// <summary>
    /// A run left before its end (quit to the title, a restart from the pause menu, the window closed)
    /// banks what it collected as a finished run does: the objectives' lifetime counts already hold it,
    /// and the banked totals must tell the same story.
    /// </summary>
    public void BankUnfinishedRun()
    {
        if (!c.IsGameStarted || runBanked) return;
        BankRun();
    }

    private void BankRun()
    {
        runBanked = true;
        c.Tutorial.SaveTutorialPreferences();
        if (c.Run.Profile is { } profile && c.Player != null)
        {
            profile.UpdateCoinsPostSession(c.Player.CoinCountTotal, false);
            // The objectives page's settlement: slots earned and refilled, level rewards paid, saved below.
            profile.SettleObjectivesAfterRun();
            // Challenges reached only by adding up their conditions or the team's progress are paid here.
            profile.Weekly.CompleteChallenges();
            // Saved as the run ends, not after the post-run page: a window closed on that page keeps them.
            UpdateAndSaveRecords();
        }
    }

    /// <summary>The run's score, coins, gems and distance into the profile, then a save.</summary>
    public void UpdateAndSaveRecords()
    {
        var profile = c.Run.Profile;
        var player = c.Player;
        if (profile == null || player == null) return;
        profile.UpdateStatsForSession(player.Score, player.CoinCountTotal, player.GemCountTotal, (int)c.DistanceTraveled);
        profile.Serialize();
    }

    /// <summary>
    /// A paid save-me: the runner comes back at the next safe spot and the run goes on after the resume
    /// countdown. False when there is no safe spot ahead; the run is then still over.
    /// </summary>
    public bool ResurrectAtNextSafeSpot()
    {
        c.IsResurrecting = true;
        var p = c.Player;
        if (p == null || !p.Collisions.MovePlayerToNextSafeSpot())
        {
            GameController.notify?.Info("Not MovePlayerToNextSafeSpot");
            return false;
        }
        p.Collisions.Resurrect();
        c.Run.ChaseCamera?.SnapBehindRunner();
        c.IsHandlingEndGame = c.IsGameOver = false;
        CancelPendingEnd();
        c.GameState = GameState.IN_RUN;
        c.ResurrectsThisRun++;
        c.TimeSinceResurrectStart = 0f;
        // The power meter starts again from empty (the HUD's fill and glow follow the count).
        p.Powers.CoinCountForBonus = 0;
        // Paused and resumed, so the runner stands through the three-second count before running on.
        c.Pause.OnPauseClickedUI();
        c.Pause.Unpause();
        // Not the bubble's float frozen at its first frame: the runner stands ready to run.
        p.Character.HoldRunPoseThroughCountdown();
        GameController.notify?.Info("MovePlayerToNextSafeSpot is True");
        return true;
    }

    /// <summary>The runner is back in the run: no end counting down.</summary>
    public void CancelPendingEnd()
    {
        isEndGamePending = false;
        EndGameDelayTime = 0f;
    }

    /// <summary>A new run: nothing banked yet, the flow not over.</summary>
    public void ResetEndOfRun()
    {
        isEndGamePending = false;
        runBanked = false;
        c.IsRunOver = false;
    }
}
