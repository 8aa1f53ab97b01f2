using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Runner;
using KestanRun.Track;
using KestanRun.Track.Segments;
using KestanRun.UI;

namespace KestanRun.Flow;

/// <summary>
/// The tutorial: a step machine over the tutorial segments, one hint per step, a failed step replayed
/// from a short straight, and the hand-over to normal play at its end. Runs only in Glimmerfen.
/// </summary>
public sealed class RunTutorial
{
    private readonly GameController c;
    // The owner's scene clock and generator, under the names the frame code reads.
    private KestanRun.Engine.Time Time => c.Time;
    private KestanRun.Engine.GameRandom GameRandom => c.GameRandom;

    public RunTutorial(GameController controller) => c = controller;

    // The step machine.
    public int TutorialID { get; set; } = -1;
    public int TutorialSegmentID { get; set; }
    public int TutorialTrackPieceCounter { get; set; }
    public bool TutorialPowerUsed { get; set; }
    public bool TobbitPowerUsed { get; set; }
    public bool TutorialEnvOn { get; set; }
    public bool ForceTutorialEnvOn { get; set; }
    public bool ForceTutorialBalloon { get; set; }
    public float MonkeyTrackDisntace { get; set; }
    public bool MonkeyTutorialFailed { get; set; }
    public int ShowEnvHud { get; set; }
    public bool AbilityTutorialPlayed { get; set; }
    public bool AbilityTutorialOn { get; set; }
    public bool UtilityTutorialPlayed { get; set; }
    public bool UtilityTutorialOn { get; set; }
    public bool EnvChangeSignAvailable { get; set; }
    public bool CanShowNextTutorialStep { get; set; } = true;
    public TrackPiece? LastTutorialPiece { get; set; }
    /// <summary>Seconds the showing hint has been up, and the delay before it rises.</summary>
    public float TimeSinceTutorialEnded { get; set; }
    public float TimeSinceTutorialEndedDelay { get; set; }

    /// <summary>Stored preference: 2 once the tutorial is finished or switched off.</summary>
    public const string ShowTutorialPref = "ShowTutorial";
    public const string ShowTutorialBalloonPref = "ShowTutorialBalloon";
    public const string ShowEnvHudPref = "showEnvHud";
    public const int TutorialFinished = 2;
    /// <summary>Units of track ahead searched for the environment-set junction the hint points at.</summary>
    public const float EnvHintLookAhead = 46f;

    /// <summary>The hint panel now showing; null between steps.</summary>
    public TutorialHint? TutorialObjectShowing { get; set; }
    /// <summary>What the showing hint asks for as its piece comes near.</summary>
    public TutorialArrow TutorialArrow { get; set; }
    /// <summary>The message label (success, ready, …): its key, kind and how long it has been up; null key when hidden.</summary>
    public string? TutorialMessageKey { get; set; }
    public TutorialMessageType TutorialMessageKind { get; set; }
    public float TutorialMessageAge { get; set; }
    /// <summary>The environment-change hint: up, and the way its arrow points (+90 or −90 degrees).</summary>
    public bool EnvChangeHintShowing { get; set; }
    public float EnvChangeHintArrowDegrees { get; set; }
    /// <summary>Points the meter step's replay starts with: a full meter at the default fill of 100 coins, and at up to twice that.</summary>
    public const float MeterStepTopUp = 200f;
    private bool tutorialMeterTopUp, envHudPrefUnsaved;
    /// <summary>A host that wants only the freely chosen track (the track dump) leaves the tutorial out.</summary>
    public bool TutorialSuppressed { get; set; }

    /// <summary>The environment-change hint has shown: remembered for good.</summary>
    public void SaveTutorialPreferences()
    {
        c.Balloon.SaveBalloonTutorialPreference();
        if (!envHudPrefUnsaved) return;
        envHudPrefUnsaved = false;
        PlayerPrefs.SetInt(ShowEnvHudPref, 0);
        PlayerPrefs.Save();
    }
    /// <summary>Steps replayed after a death in this session.</summary>
    public int TutorialStepsReplayed { get; set; }

    // One panel per step, made once: showing a hint builds nothing.
    private readonly TutorialHint[] tutorialHints =
    {
        new(0, Strings.TutJump), new(1, Strings.TutCompanion), new(2, Strings.TutTurn), new(3, Strings.TutSlide),
        new(4, Strings.TutAvoid), new(5, Strings.TutTilt), new(6, Strings.TutMeter),
    };

    // Seconds the message label stays up, by kind: a rise and a fade for success, a slower rise for a message.
    private static float MessageSeconds(TutorialMessageType kind) => kind == TutorialMessageType.MSG ? 4f : 2f;

    public bool TutorialMessageShowing => TutorialMessageKey != null;

    /// <summary>
    /// The tutorial switch the settings screen will show: off once finished, or by the "tutorial-off" setting.
    /// Read when the scene starts, so a run's start reads no file.
    /// </summary>
    public bool TutorialSwitchedOn { get; private set; }

    public void ReadTutorialPreferences()
    {
        TutorialSwitchedOn = !Settings.Of(c.scene).GetBool("tutorial-off", false)
            && PlayerPrefs.GetInt(ShowTutorialPref, Settings.Of(c.scene).GetInt("default-tutorial-status", 0)) != TutorialFinished;
    }

    /// <summary>Switches the tutorial on (played again from the start of the next run in Glimmerfen) or off.</summary>
    public void SetTutorialOn(bool on)
    {
        TutorialSwitchedOn = on;
        PlayerPrefs.SetInt(ShowTutorialPref, on ? 0 : TutorialFinished);
        PlayerPrefs.Save();
        PreferenceSaves++;
    }

    /// <summary>Preference writes this session: a frame that writes one is a save frame, measured on its own.</summary>
    public int PreferenceSaves { get; private set; }

    // The run start's decision: the tutorial runs when switched on, with no debug segment, in Glimmerfen only.
    public void DecideTutorialMode()
    {
        c.IsTutorialMode = ForceTutorialEnvOn = ForceTutorialBalloon = false;
        var b = c.Run.Builder;
        if (TutorialSuppressed || !TutorialSwitchedOn || b == null || b.HasDebugSegment) return;
        if (b.CurrentEnvironmentSetId != EnvironmentSetIds.Glimmerfen) return;
        c.IsTutorialMode = ForceTutorialEnvOn = ForceTutorialBalloon = true;
        Time.timeScale = 1f;
        TutorialPowerUsed = TobbitPowerUsed = MonkeyTutorialFailed = tutorialMeterTopUp = false;
        ForgetTutorialHint();
        TutorialMessageKey = null;
        LastTutorialPiece = null;
    }

    public void ForgetTutorialHint()
    {
        TutorialObjectShowing?.Reset();
        TutorialObjectShowing = null;
        TutorialArrow = TutorialArrow.None;
        tutorialHintHeldDown = false;
    }

    // A missed step's hint stays down until its step starts again, so the replay's straights show nothing stale.
    private bool tutorialHintHeldDown;

    /// <summary>Units of track ahead within which a step's obstacle brings its hint up (about three seconds at the tutorial's pace).</summary>
    public const float HintLookAhead = 45f;

    /// <summary>Seconds the "Try again" message of a missed step shows before the step is laid again.</summary>
    public const float TutorialMissDelay = 1.1f;

    /// <summary>The runner missed the step's move: the hint goes down and the message says so before the replay.</summary>
    public void OnTutorialStepMissed()
    {
        TutorialObjectShowing?.Reset();
        tutorialHintHeldDown = true;
        TutorialArrow = TutorialArrow.None;
        ShowTutorialMessage(Strings.TutTryAgain, TutorialMessageType.FAIL);
    }

    // The pieces a step's hint is about; steps without one (the chaser, leaning, the meter) show theirs at once.
    private static bool IsStepObstacle(int step, PieceType t) => step switch
    {
        0 => t is PieceType.kTPForestJumpOver or PieceType.kTPForestJumpOverSlightLeft or PieceType.kTPForestSmallGap,
        1 => t is PieceType.kTPForestLargeGap,
        2 => t is PieceType.kTPForestTurnRight or PieceType.kTPForestTurnLeft,
        3 => t is PieceType.kTPForestSlideUnder or PieceType.kTPForestAnimatedJumpOrSlide,
        _ => true,
    };

    /// <summary>Whether the showing step's obstacle is on the runner's piece or within <see cref="HintLookAhead"/> ahead.</summary>
    private bool StepObstacleAhead(int step)
    {
        var p = c.Player;
        if (p == null || step < 0 || step > 3) return true;
        float sum = 0f;
        for (var piece = p.OnTrackPiece; piece != null; piece = piece.NextTrackPiece)
        {
            if (IsStepObstacle(step, piece.TrackType)) return true;
            sum += piece.GeneratedPathLength;
            if (sum > HintLookAhead) return false;
        }
        return false;
    }

    private TutorialHint? HintFor(int step) => step >= 0 && step < tutorialHints.Length ? tutorialHints[step] : null;

    public void ShowTutorialHint(TutorialHint hint, float delay)
    {
        TimeSinceTutorialEndedDelay = delay;
        hint.Reset();
        TutorialObjectShowing = hint;
        TimeSinceTutorialEnded = 0f;
        CanShowNextTutorialStep = true;
    }

    public void ShowTutorialMessage(string key, TutorialMessageType kind)
    {
        TutorialMessageKey = key;
        TutorialMessageKind = kind;
        TutorialMessageAge = 0f;
    }

    /// <summary>Tutorial pacing, each frame in tutorial mode outside the opening, on a piece.</summary>
    public void TutorialPacing(float dt)
    {
        var p = c.Player;
        var piece = p?.OnTrackPiece;
        if (p == null || piece == null || c.IsIntroScene || p.Dying || p.IsDead) return;
        if (TutorialID == 1 && p.HasBoost) TobbitPowerUsed = true;
        if (piece.IsTutorialPiece)
        {
            if (TutorialMessageShowing) return;
            if (TutorialObjectShowing == null)
            {
                var hint = HintFor(TutorialID);
                if (TutorialID == 4) MonkeyTrackDisntace = 681f;
                if (hint != null) ShowTutorialHint(hint, TutorialID == 0 ? 2f : 0f);
                else CanShowNextTutorialStep = true;
            }
            else if (!tutorialHintHeldDown) TutorialTriggerCheck(p, dt);
        }
        else if (TutorialID != 7) ShowNextTutorialStep();
    }

    // Help arrows as the step's piece comes near; the companion step ends a run that skipped its boost.
    private void TutorialTriggerCheck(PlayerRunner p, float dt)
    {
        switch (TutorialID)
        {
            case 0:
                if (Near(p, PieceType.kTPForestJumpOver, 5f) != null || Near(p, PieceType.kTPForestJumpOverSlightLeft, 5f) != null
                    || Near(p, PieceType.kTPForestSmallGap, 5f) != null) TutorialArrow = TutorialArrow.SwipeUp;
                break;
            case 1:
                if (Near(p, PieceType.kTPForestLargeGap, 14f) != null) TutorialArrow = TutorialArrow.SwipeUp;
                else if (Near(p, PieceType.kTPForestTurnRight, 15f) != null && !TobbitPowerUsed) p.Collisions.Kill(DeathTypes.Fall, 0f);
                break;
            case 2:
                if (Near(p, PieceType.kTPForestTurnRight, 5f) != null) TutorialArrow = TutorialArrow.SwipeRight;
                else if (Near(p, PieceType.kTPForestTurnLeft, 5f) != null) TutorialArrow = TutorialArrow.SwipeLeft;
                break;
            case 3:
                if (Near(p, PieceType.kTPForestSlideUnder, 5f) != null || Near(p, PieceType.kTPForestStraight, 5f) != null
                    || Near(p, PieceType.kTPForestAnimatedJumpOrSlide, 5f) != null) TutorialArrow = TutorialArrow.SwipeDown;
                break;
            case 4:
                MonkeyTrackDisntace += p.getRunVelocity() * dt;
                float m = MonkeyTrackDisntace;
                bool inWindow = (m > 698f && m < 703f) || (MonkeyTutorialFailed && m > 725f && m < 732f);
                TutorialArrow = inWindow ? TutorialArrow.SwipeDown : TutorialArrow.None;
                break;
            case 6:
                if (Near(p, PieceType.kTPForestStraightShort, 5f) != null) TutorialArrow = TutorialArrow.MeterFinger;
                break;
        }
    }

    // The nearest piece of a type ahead, searched from the last one found.
    private TrackPiece? Near(PlayerRunner p, PieceType t, float d)
    {
        var found = p.Movement.FindNearestPieceOfTypeWithInDistance(LastTutorialPiece ?? p.OnTrackPiece, d, t);
        if (found != null) LastTutorialPiece = found;
        return found;
    }

    /// <summary>Moves the tutorial on by one step (or ends it); a step left without its power is replayed.</summary>
    public void ShowNextTutorialStep()
    {
        if (TutorialID > 8 && !TutorialMessageShowing) { EndTutorial(); return; }
        if (!CanShowNextTutorialStep) return;
        int s = TutorialID;
        TutorialID = s + 1;
        switch (s)
        {
            case -1:
                if (c.Run.Builder is { } b) TrackSegment.QueueSegmentWithType(SegmentType.TutorialJump, b.QueuedPiecesToAdd, b);
                break;
            case 1 or 2 or 3 or 5:
                if (Time.time - c.TimeOfDeath > 4f || c.TimeOfDeath <= 0f) ShowTutorialMessage(Strings.TutSuccess, TutorialMessageType.SUCCESS);
                break;
            case 6:
                if (!TutorialPowerUsed)
                {
                    // Replayed with 200 points in the meter (given when the runner comes back), so the power is there the second time.
                    c.Player?.Collisions.Kill(DeathTypes.Fall, 0f);
                    tutorialMeterTopUp = true;
                    return;
                }
                if (c.TimeSinceGameStart > 0.2f) ShowTutorialMessage(Strings.TutSuccess, TutorialMessageType.SUCCESS);
                TutorialID++;
                break;
        }
        ForgetTutorialHint();
        CanShowNextTutorialStep = false;
    }

    // The power in the meter step moves the tutorial on at once.
    public void OnTutorialPowerUsed()
    {
        if (!c.IsTutorialMode || TutorialID != 6) return;
        CanShowNextTutorialStep = true;
        if (TutorialObjectShowing != null) TimeSinceTutorialEnded = MathF.Max(TimeSinceTutorialEnded, TimeSinceTutorialEndedDelay + 1.5f);
        ShowNextTutorialStep();
    }

    /// <summary>The end of the tutorial: normal play from a fresh distance, remembered in the preferences.</summary>
    public void EndTutorial()
    {
        c.IsTutorialMode = false;
        ForgetTutorialHint();
        LastTutorialPiece = null;
        CanShowNextTutorialStep = true;
        SetTutorialOn(false);
        c.DistanceTraveled = 29f;
        c.DistanceTraveledSinceLastTurnSection = 0f;
        c.DifficultyDistanceTraveled = 0f;
        // The tutorial counted no score, so the score on the HUD carries on as it is; its practice coins go.
        if (c.Player != null) c.Player.CoinCountTotal = 0;
        if (c.Run.BonusItems is { } bonus) bonus.AllowCoins = true;
        if (c.Run.Builder is { } builder) { builder.AllowTurns = true; builder.AllowObstacles = true; }
        // Normal play starts from the first difficulty row.
        c.CurrentBalanceState = null;
        c.CurrentBalanceRow = -1;
        if (c.TimeSinceGameStart > 3f) ShowTutorialMessage(Strings.TutReady, TutorialMessageType.SUCCESS);
        c.Balloon.ScheduleBalloonTutorial();
        c.Run.Events?.TutorialEnded.Raise();
    }

    /// <summary>
    /// A death in the tutorial: back one step, onto a fresh straight, and on again. False when there is no
    /// safe spot to come back on (the run then ends as any other).
    /// </summary>
    public bool ReplayFailedTutorialStep()
    {
        var b = c.Run.Builder;
        var p = c.Player;
        if (b == null || p == null) return false;
        int step = TutorialID;
        if (step == 4) MonkeyTutorialFailed = true;
        TutorialID = TutorialSegmentID = step - 1;
        p.Movement.ClearOldPieces();
        // The pieces go back to the pool and the new root may be one of them: the runner must not leave it as an old piece.
        p.OnTrackPiece = null;
        p.LastTrackPiece = null;
        b.ClearTrack();
        b.QueuedPiecesToAdd.Clear();
        var root = b.LayTrackRoot(PieceType.kTPForestStraight);
        if (root == null) return false;
        root.IsTutorialPiece = true;
        if (TutorialID < 0)
        {
            TutorialID = 0;
            ForgetTutorialHint();
            TrackSegment.QueueSegmentWithType(SegmentType.TutorialJump, b.QueuedPiecesToAdd, b);
            TutorialSegmentID = 0;
        }
        else
        {
            b.QueuedPiecesToAdd.Add(PieceType.kTPForestStraight);
            b.QueuedPiecesToAdd.Add(PieceType.kTPForestStraight);
        }
        int queued = b.QueuedPiecesToAdd.Count;
        for (int i = 0; i < queued; i++)
        {
            var last = root;
            while (last.NextTrackPiece != null) last = last.NextTrackPiece;
            last.AttachRandomPiece(false, b.QueuedPiecesToAdd, 0);
        }
        p.transform.SetParent(null, true);
        p.Movement.ChooseNextTrackPiece(root);
        if (!p.Collisions.MovePlayerToNextSafeSpot())
        {
            GameController.notify?.Warning($"tutorial step {step}: no safe spot to replay it from (root next {root.NextTrackPiece?.TrackType})");
            return false;
        }
        p.SetPlayerVelocity(c.Run.Profile?.GetMinSpeed() ?? RunStarter.RunStartSpeedFloorFallback);
        p.IsDead = p.Dying = false;
        p.SetVisible(true);
        p.Movement.ResetForce();
        p.Powers.ResetCoinCountForBonus();
        if (tutorialMeterTopUp) p.Powers.AddPointsToPowerMeter(MeterStepTopUp);
        tutorialMeterTopUp = false;
        c.IsHandlingEndGame = c.IsGameOver = false;
        c.EndOfRun.CancelPendingEnd();
        c.GameState = GameState.IN_RUN;
        c.Run.Camera?.reset();
        c.EndOfRun.AutoRestart = false;
        TutorialStepsReplayed++;
        c.NeedSetTrackVisibility = true;
        return true;
    }

    // Hint and message fading, after the distance step. A hint rises from D + 0.15 s once its obstacle is near and
    // stays up until its step is over: a hint that left before the move it asks for taught nothing.
    public void FadeTutorialHint(float dt)
    {
        if (TutorialMessageKey != null)
        {
            TutorialMessageAge += dt;
            if (TutorialMessageAge > MessageSeconds(TutorialMessageKind)) TutorialMessageKey = null;
        }
        var hint = TutorialObjectShowing;
        if (c.IsIntroScene || hint == null) return;
        // The meter step's move may come early (the power fired on the replay's straights): its hint has nothing left to ask.
        bool done = c.IsTutorialMode && TutorialID == 6 && TutorialPowerUsed;
        if (!(c.IsTutorialMode || TutorialEnvOn || c.Balloon.TutorialBalloonOn) || tutorialHintHeldDown || done) { hint.Reset(); return; }
        TimeSinceTutorialEnded += dt;
        float d = TimeSinceTutorialEndedDelay, t = TimeSinceTutorialEnded;
        if (hint.Active) hint.Alpha = MathF.Min(1f, hint.Alpha + 8f * dt);
        else if (t > d + 0.15f && (!c.IsTutorialMode || StepObstacleAhead(TutorialID)))
        {
            hint.Active = true;
            hint.Alpha = MathF.Min(1f, hint.Alpha + 8f * dt);
        }
    }

    /// <summary>
    /// The environment-change hint: the first time a run comes within reach of an environment-set junction,
    /// once per installation.
    /// </summary>
    public void EnvironmentChangeHint()
    {
        var p = c.Player;
        if (!EnvChangeSignAvailable || p == null || p.IsOnBalloon || ShowEnvHud != 1) return;
        var junction = p.Movement.FindNearestPieceOfTypeWithInDistance(LastTutorialPiece ?? p.OnTrackPiece, EnvHintLookAhead, PieceType.kTPEnvSetJunction);
        if (junction == null) return;
        // Stored when the run ends: writing the preferences mid-run would cost a frame its allocations.
        ShowEnvHud = 0;
        envHudPrefUnsaved = true;
        EnvChangeSignAvailable = false;
        EnvChangeHintShowing = true;
        // The arrow points to the signposted branch: the left (main) exit unless the sign marked the right one.
        EnvChangeHintArrowDegrees = junction.TransitionSignDestinationId >= 0 && !junction.MainLeftGoesToTransitionTunnel ? -90f : 90f;
        ShowTutorialMessage(Strings.TutNewLocation, TutorialMessageType.MSG);
    }
}
