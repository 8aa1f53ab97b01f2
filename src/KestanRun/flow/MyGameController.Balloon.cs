using KestanRun.Engine;

namespace KestanRun.Flow;

/// <summary>The controller's side of the balloon ride (damage, difficulty, its tutorial) and of fast travel.</summary>
public partial class MyGameController
{
    public const string ShowTutorialBalloonDone = "2";
    /// <summary>How near a balloon junction must be for the balloon tutorial's swipe-left hint.</summary>
    public const float BalloonJunctionHintDistance = 8f;
    /// <summary>Seconds after the main tutorial ends before the balloon tutorial may start.</summary>
    public const float BalloonTutorialDelay = 2.5f;

    /// <summary>Times the ride's basket took a counted hit this session (the HUD's damage flash reads it).</summary>
    public int BalloonDamageShown;
    private float balloonTutorialAt = float.PositiveInfinity;
    private bool balloonPrefUnsaved, balloonForkReached;

    /// <summary>Why the last fast travel was refused (a message key), or null.</summary>
    public string? FastTravelRefusal { get; private set; }

    /// <summary>A counted hit on the basket: the HUD shows the damage; in the balloon tutorial it ends the tutorial.</summary>
    public void ShowBalloonDamage()
    {
        // The HUD reads the count: the basket's chip loses a pip and the screen's edges flash red.
        BalloonDamageShown++;
        if (!tutorialBalloonOn) return;
        tutorialBalloonOn = false;
        if (tutorialObjectShowing == balloonHint || tutorialObjectShowing == balloonTiltHint) ForgetTutorialHint();
        // Stored when the run ends: writing the preferences mid-ride would cost a frame its allocations.
        balloonPrefUnsaved = true;
        ShowTutorialMessage(Strings.TutSinkBalloon, TutorialMessageType.MSG);
    }

    /// <summary>A balloon junction was laid: its ride's attachments may spawn at the runner's balloon difficulty.</summary>
    public void SetBalloonDifficulty()
    {
        balloonSpawned = true;
        if (Player != null) Player.Balloon.balloonDifficulty = Math.Min(Player.Balloon.balloonDifficulty + 1, 10);
    }

    /// <summary>The runner left the ride's stretch: the difficulty rows apply again.</summary>
    public void ResetBalloonDifficulty() => balloonSpawned = false;

    /// <summary>The runner entered a piece of the ride; the first one shows the balloon tutorial's lean hint.</summary>
    public void OnBalloonPieceEntered()
    {
        if (!tutorialBalloonOn || didShowBalloonTilt) return;
        didShowBalloonTilt = true;
        ShowTutorialHint(balloonTiltHint, 2f);
    }

    /// <summary>The main tutorial is over: the balloon tutorial follows a little later.</summary>
    private void ScheduleBalloonTutorial() => balloonTutorialAt = TimeSinceGameStart + BalloonTutorialDelay;

    private void StartBalloonTutorial()
    {
        if (PlayerPrefs.GetInt(ShowTutorialBalloonPref, 0) == 2 || tutorialBalloonOn || envChangeSignAvailable || tutorialObjectShowing != null) return;
        tutorialBalloonOn = true;
        ShowTutorialHint(balloonHint, 0f);
        balloonHint.alpha = 0f;
    }

    /// <summary>Every frame of a run outside the tutorial: the balloon tutorial's start and its junction hint.</summary>
    private void BalloonTutorialPacing()
    {
        if (TimeSinceGameStart >= balloonTutorialAt)
        {
            balloonTutorialAt = float.PositiveInfinity;
            StartBalloonTutorial();
        }
        if (!tutorialBalloonOn) return;
        var p = Player;
        if (p == null || p.OnTrackPiece == null) return;
        // Each balloon hint ends with its part: the fork's once the runner is past the fork, the lean's with the ride.
        if (tutorialObjectShowing == balloonHint)
        {
            if (p.OnTrackPiece.TrackType == PieceType.kTPBalloonJunction) balloonForkReached = true;
            else if (balloonForkReached) ForgetTutorialHint();
        }
        else balloonForkReached = false;
        if (tutorialObjectShowing == balloonTiltHint && !p.IsOnBalloon && !p.OnTrackPiece.IsBalloon) ForgetTutorialHint();
        if (p.IsOnBalloon) return;
        var junction = p.Movement.FindNearestPieceOfTypeWithInDistance(p.OnTrackPiece, BalloonJunctionHintDistance, PieceType.kTPBalloonJunction);
        if (junction != null && tutorialObjectShowing != balloonHint) ShowTutorialHint(balloonHint, 0f);
    }

    /// <summary>Stores the balloon tutorial's end once the run is over.</summary>
    private void SaveBalloonTutorialPreference()
    {
        if (!balloonPrefUnsaved) return;
        balloonPrefUnsaved = false;
        PlayerPrefs.SetInt(ShowTutorialBalloonPref, 2);
        PlayerPrefs.Save();
    }

    // ---------------------------------------------------------------- fast travel

    /// <summary>Whether a set can be travelled to now: a themed set played here, not the one the run is in.</summary>
    public bool IsEnvironmentSetAvailable(int setId)
    {
        if (setId is < 1 or > 4) return false;
        var builder = TrackBuilder.SharedInstance;
        if (builder != null && builder.CurrentEnvironmentSetId == setId) return false;
        var manager = EnvironmentSetManager.SharedInstance;
        if (manager != null) return manager.IsLocallyAvailable(setId);
        return KestanRun.Track.Catalog.TrackPieceCatalogs.ForEnvironmentSet(setId) != null;
    }

    /// <summary>The fast-travel consumable that takes the runner to <paramref name="setId"/>; -1 when the catalog has none.</summary>
    public static int FastTravelConsumableId(int setId)
    {
        ConsumableStore.EnsureLoaded();
        // One ticket serves every destination in the shipped table.
        foreach (var c in ConsumableStore.consumablesList)
            if (c.Kind == ConsumableType.FastTravelConsumable) return c.PID;
        return -1;
    }

    /// <summary>Why a fast travel to <paramref name="setId"/> cannot start now (a message key); null when it can.</summary>
    public string? FastTravelRefusalFor(int setId)
    {
        var p = Player;
        var profile = KestanGameProfile.SharedInstance;
        if (p == null || profile == null || !IsGameStarted || IsGameOver || IsPaused || IsInCountdown || p.IsDead || p.dying) return Strings.MsgFastTravelNotNow;
        if (p.HasFastTravel || p.IsOnBalloon || p.Powers.HasSuperBoost) return Strings.MsgFastTravelNotNow;
        if (p.OnTrackPiece != null && p.OnTrackPiece.IsTransitionTunnel) return Strings.MsgFastTravelNotNow;
        // A change already asked for or under way (a signposted tunnel ahead, or inside one) goes first.
        var switcher = EnvironmentSetSwitcher.SharedInstance;
        if (switcher != null && (switcher.WantNewEnvironmentSet || !EnvironmentSetSwitcher.IsInactive())) return Strings.MsgFastTravelNotNow;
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
            ShowTutorialMessage(FastTravelRefusal, TutorialMessageType.MSG);
            return false;
        }
        var profile = KestanGameProfile.SharedInstance!;
        if (!profile.Player.PopConsumable(FastTravelConsumableId(setId))) return false;
        profile.Serialize();
        ConsumablesUsed++;
        Player!.Powers.StartFastTravel(setId);
        return true;
    }

    /// <summary>While travelling: once far enough, the switch to the destination is asked for.</summary>
    private void FastTravelPacing()
    {
        var p = Player;
        if (p == null || !p.HasFastTravel) return;
        // The carry ends as the tunnel begins: the switcher has left its idle state.
        if (!EnvironmentSetSwitcher.IsInactive()) { p.Powers.EndFastTravelCarry(); return; }
        var data = TrackBuilder.SharedInstance?.CurrentEnvironmentSetData;
        float buffer = data?.TunnelBufferDistance ?? 0f;
        if (DistanceTraveled <= p.Powers.FastTravelDistance - buffer) return;
        RequestFastTravelSetChange(p.Powers.FastTravelDestinationEnvironmentSetId);
    }

    /// <summary>The switcher's tunnel into the destination (it asks once: a change already wanted is kept).</summary>
    private static void RequestFastTravelSetChange(int destinationSetId) => EnvironmentSetSwitcher.SharedInstance?.FastTravelTo(destinationSetId);
}
