using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Flow;

/// <summary>
/// Pausing a run (by the player or by the application going to the background) and the resume
/// countdown that takes it back into play.
/// </summary>
public sealed class RunPause
{
    private readonly GameController c;
    // The owner's scene clock and generator, under the names the frame code reads.
    private KestanRun.Engine.Time Time => c.Time;
    private KestanRun.Engine.GameRandom GameRandom => c.GameRandom;

    public RunPause(GameController controller) => c = controller;

    // Countdown.
    public float TimeSinceCountdownStarted { get; set; }
    public bool IsStartOfCountDown { get; set; }
    public bool Has2SoundPlayed { get; set; }
    public bool Has1SoundPlayed { get; set; }
    public bool DoCountdown { get; set; } = true;

    /// <summary>The number the interface shows during the resume countdown; −1 hides it.</summary>
    public int CountdownNumber { get; set; } = -1;

    /// <summary>Seconds the resume countdown lasts.</summary>
    public const float ResumeCountdownSeconds = 3f;
    /// <summary>Seconds the countdown lasts when the application comes back from the background: 7 … 1.</summary>
    public const float ApplicationResumeCountdownSeconds = 7f;

    /// <summary>UTC time of the last application pause; default = never.</summary>
    public DateTime TimePaused { get; set; }

    /// <summary>The run was paused by the application going to the background, not by the player.</summary>
    public bool IsPausedByApplication { get; private set; }

    /// <summary>A run left or restarted: no background pause is waiting to be resumed.</summary>
    public void ClearApplicationPause() => IsPausedByApplication = false;

    /// <summary>
    /// The whole seconds left, each shown for a full second: 3, 2, 1 from a start at 0 (never a 4 on the
    /// first frame), 7 … 1 from a start 4 s earlier. Never below 1 while counting.
    /// </summary>
    public static int CountdownNumberAt(float timeSinceStart) =>
        Math.Max(1, (int)MathF.Ceiling(ResumeCountdownSeconds - timeSinceStart));

    public void OnPauseClickedUI()
    {
        if (c.IsInCountdown)
        {
            // The count stops where it is; resuming counts 3-2-1 again.
            c.IsInCountdown = false;
            CountdownNumber = -1;
            Time.timeScale = 0f;
            c.Buttons.EnableBonusButtons(false);
            return;
        }
        if (c.IsPaused) return;
        c.IsPaused = true;
        Time.timeScale = 0f;
        c.Buttons.EnableBonusButtons(false);
        // The audio lowers the music and stops the loops on Paused.
        c.Run.Events?.Paused.Raise();
    }

    public void Unpause()
    {
        // Only a paused game resumes: a countdown over a running game would stop the controller
        // while the runner runs on.
        if (!c.IsPaused || c.IsInCountdown) return;
        IsPausedByApplication = false;
        var player = c.Player;
        if (player != null && player.IsDead)
        {
            // Paused over the save-me offer: nothing to count down to, the offer's time runs again.
            c.IsPaused = false;
            Time.timeScale = 1f;
            return;
        }
        TimeSinceCountdownStarted = 0f;
        Has2SoundPlayed = Has1SoundPlayed = false;
        IsStartOfCountDown = true;
        c.IsInCountdown = true;
        // The camera goes back behind the runner at its former height and horizontal distance.
        var cam = c.MainCamera;
        var focus = c.Run.Camera?.FocusTarget;
        if (cam != null && player != null)
        {
            var target = focus != null ? focus.position : player.transform.position;
            var cp = cam.transform.position;
            float height = cp.Y - target.Y;
            float horizontal = new Vector2(cp.X - target.X, cp.Z - target.Z).Length();
            var fwd = player.transform.forward;
            var back = target - new Vector3(fwd.X, 0, fwd.Z) * horizontal;
            cam.transform.position = new Vector3(back.X, target.Y + height, back.Z);
        }
    }

    /// <summary>
    /// The application goes to the background (the window loses focus or is minimised) and comes back.
    /// A run in play pauses, and a resume countdown under way is held; coming back resumes that run
    /// through the longer countdown. A run the player had paused stays paused.
    /// </summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            TimePaused = DateTime.UtcNow;
            var player = c.Player;
            bool inPlay = c.IsGameStarted && !c.IsGameOver && player != null && !player.IsDead;
            if (inPlay && !IsPausedByApplication && (!c.IsPaused || c.IsInCountdown))
            {
                if (c.IsInCountdown)
                {
                    // Held where it is; the countdown starts afresh on return.
                    c.IsInCountdown = false;
                    CountdownNumber = -1;
                    Time.timeScale = 0f;
                }
                else OnPauseClickedUI();
                IsPausedByApplication = true;
            }
            // Leaving the game ends its session: the deaths counted for it start again.
            if (c.Run.Profile is { } profile) profile.DeathsPerSession = 0;
            // A run in play paused above, which the audio hears as Paused; in the menus the music plays on.
            return;
        }
        if (IsPausedByApplication && c.IsPaused && !c.IsInCountdown)
        {
            Unpause();
            // Longer than a plain resume, for the player to find their place again.
            TimeSinceCountdownStarted = ResumeCountdownSeconds - ApplicationResumeCountdownSeconds;
        }
        IsPausedByApplication = false;
        if (TimePaused != default && DateTime.UtcNow - TimePaused >= TimeSpan.FromMinutes(2))
        {
            // The check-in asks for the weekly challenges again (ServerCheckIn listens).
            c.Run.Events?.ReturnedAfterLongAbsence.Raise();
        }
    }

    /// <summary>One step of the resume countdown, in real time.</summary>
    public void CountdownStep()
    {
        if (IsStartOfCountDown)
        {
            // The audio stops the loops at the 3 and plays each number's sound (CountdownCounted).
            Has2SoundPlayed = Has1SoundPlayed = false;
            IsStartOfCountDown = false;
            c.Run.Events?.CountdownCounted.Raise(3);
        }
        else TimeSinceCountdownStarted += Time.unscaledDeltaTime;
        CountdownNumber = CountdownNumberAt(TimeSinceCountdownStarted);
        var p = c.Player;
        bool cutShort = p != null && (p.Dying || p.IsFalling);
        if (cutShort)
        {
            // Nothing to count down to: the fall or death goes on at once.
            TimeSinceCountdownStarted = ResumeCountdownSeconds;
            Has2SoundPlayed = Has1SoundPlayed = true;
        }
        else
        {
            if (TimeSinceCountdownStarted > 1f && !Has2SoundPlayed) { Has2SoundPlayed = true; c.Run.Events?.CountdownCounted.Raise(2); }
            if (TimeSinceCountdownStarted > 2f && !Has1SoundPlayed) { Has1SoundPlayed = true; c.Run.Events?.CountdownCounted.Raise(1); }
        }
        if (!cutShort && TimeSinceCountdownStarted <= ResumeCountdownSeconds && DoCountdown) return;
        c.IsInCountdown = false;
        c.IsPaused = false;
        CountdownNumber = -1;
        Time.timeScale = 1f;
        // The music comes back up and the runner's loops sound again on CountdownOver (AudioManager).
        c.Buttons.EnableBonusButtons(c.IsGameStarted && !c.IsGameOver);
        DoCountdown = true;
        p?.Character.OnResumeCountdownOver();
        c.Run.Events?.CountdownOver.Raise();
    }
}
