using KestanRun.Engine;
using KestanRun.Track;
using KestanRun.UI;

namespace KestanRun.Flow;

/// <summary>The controller's side of the balloon ride: its damage, its difficulty and its tutorial.</summary>
public sealed class RunBalloon
{
    private readonly GameController c;

    public RunBalloon(GameController controller) => c = controller;

    public const string ShowTutorialBalloonDone = "2";
    /// <summary>How near a balloon junction must be for the balloon tutorial's swipe-left hint.</summary>
    public const float BalloonJunctionHintDistance = 8f;
    /// <summary>Seconds after the main tutorial ends before the balloon tutorial may start.</summary>
    public const float BalloonTutorialDelay = 2.5f;

    /// <summary>Times the ride's basket took a counted hit this session (the HUD's damage flash reads it).</summary>
    public int BalloonDamageShown { get; set; }
    /// <summary>A balloon junction was laid and its ride not left yet: the difficulty rows leave the piece difficulty alone.</summary>
    public bool BalloonSpawned { get; set; }
    /// <summary>The balloon tutorial is running; its lean hint has shown.</summary>
    public bool TutorialBalloonOn { get; set; }
    public bool DidShowBalloonTilt { get; set; }
    private float balloonTutorialAt = float.PositiveInfinity;
    private bool balloonPrefUnsaved, balloonForkReached;
    internal TutorialHint BalloonHint { get; } = new(8, Strings.TutBalloon);
    internal TutorialHint BalloonTiltHint { get; } = new(8, Strings.TutBalloonTilt);

    /// <summary>A counted hit on the basket: the HUD shows the damage; in the balloon tutorial it ends the tutorial.</summary>
    public void ShowBalloonDamage()
    {
        // The HUD reads the count: the basket's chip loses a pip and the screen's edges flash red.
        BalloonDamageShown++;
        if (!TutorialBalloonOn) return;
        TutorialBalloonOn = false;
        var tutorial = c.Tutorial;
        if (tutorial.TutorialObjectShowing == BalloonHint || tutorial.TutorialObjectShowing == BalloonTiltHint) tutorial.ForgetTutorialHint();
        // Stored when the run ends: writing the preferences mid-ride would cost a frame its allocations.
        balloonPrefUnsaved = true;
        tutorial.ShowTutorialMessage(Strings.TutSinkBalloon, TutorialMessageType.MSG);
    }

    /// <summary>A balloon junction was laid: its ride's attachments may spawn at the runner's balloon difficulty.</summary>
    public void SetBalloonDifficulty()
    {
        BalloonSpawned = true;
        if (c.Player != null) c.Player.Balloon.BalloonDifficulty = Math.Min(c.Player.Balloon.BalloonDifficulty + 1, 10);
    }

    /// <summary>The runner left the ride's stretch: the difficulty rows apply again.</summary>
    public void ResetBalloonDifficulty() => BalloonSpawned = false;

    /// <summary>The runner entered a piece of the ride; the first one shows the balloon tutorial's lean hint.</summary>
    public void OnBalloonPieceEntered()
    {
        if (!TutorialBalloonOn || DidShowBalloonTilt) return;
        DidShowBalloonTilt = true;
        c.Tutorial.ShowTutorialHint(BalloonTiltHint, 2f);
    }

    /// <summary>The main tutorial is over: the balloon tutorial follows a little later.</summary>
    public void ScheduleBalloonTutorial() => balloonTutorialAt = c.TimeSinceGameStart + BalloonTutorialDelay;

    private void StartBalloonTutorial()
    {
        var tutorial = c.Tutorial;
        if (PlayerPrefs.GetInt(RunTutorial.ShowTutorialBalloonPref, 0) == 2 || TutorialBalloonOn || tutorial.EnvChangeSignAvailable || tutorial.TutorialObjectShowing != null) return;
        TutorialBalloonOn = true;
        tutorial.ShowTutorialHint(BalloonHint, 0f);
        BalloonHint.Alpha = 0f;
    }

    /// <summary>Every frame of a run outside the tutorial: the balloon tutorial's start and its junction hint.</summary>
    public void BalloonTutorialPacing()
    {
        if (c.TimeSinceGameStart >= balloonTutorialAt)
        {
            balloonTutorialAt = float.PositiveInfinity;
            StartBalloonTutorial();
        }
        if (!TutorialBalloonOn) return;
        var p = c.Player;
        if (p == null || p.OnTrackPiece == null) return;
        var tutorial = c.Tutorial;
        // Each balloon hint ends with its part: the fork's once the runner is past the fork, the lean's with the ride.
        if (tutorial.TutorialObjectShowing == BalloonHint)
        {
            if (p.OnTrackPiece.TrackType == PieceType.kTPBalloonJunction) balloonForkReached = true;
            else if (balloonForkReached) tutorial.ForgetTutorialHint();
        }
        else balloonForkReached = false;
        if (tutorial.TutorialObjectShowing == BalloonTiltHint && !p.IsOnBalloon && !p.OnTrackPiece.IsBalloon) tutorial.ForgetTutorialHint();
        if (p.IsOnBalloon) return;
        var junction = p.Movement.FindNearestPieceOfTypeWithInDistance(p.OnTrackPiece, BalloonJunctionHintDistance, PieceType.kTPBalloonJunction);
        if (junction != null && tutorial.TutorialObjectShowing != BalloonHint) tutorial.ShowTutorialHint(BalloonHint, 0f);
    }

    /// <summary>Stores the balloon tutorial's end once the run is over.</summary>
    public void SaveBalloonTutorialPreference()
    {
        if (!balloonPrefUnsaved) return;
        balloonPrefUnsaved = false;
        PlayerPrefs.SetInt(RunTutorial.ShowTutorialBalloonPref, 2);
        PlayerPrefs.Save();
    }
}
