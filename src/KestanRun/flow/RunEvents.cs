using KestanRun.Config;
using KestanRun.Enemies;
using KestanRun.Engine;
using KestanRun.Runner;
using KestanRun.Track;

namespace KestanRun.Flow;

/// <summary>
/// The run's events, each raised once where the thing happens. Audio, the interface, objectives,
/// effects and the tallies subscribe here instead of editing the runner or the controller.
/// Raising allocates nothing; handlers are added once (at start) and removed when their owner goes.
/// </summary>
public sealed class RunEvents
{
    /// <summary>A run has been started (level reset, track laid, countdown about to run).</summary>
    public RunEvent Started { get; } = new(nameof(Started));
    /// <summary>The countdown has ended and the runner is released (also after a pause or a save-me).</summary>
    public RunEvent CountdownOver { get; } = new(nameof(CountdownOver));
    public RunEvent Jumped { get; } = new(nameof(Jumped));
    public RunEvent Slid { get; } = new(nameof(Slid));
    public RunEvent Landed { get; } = new(nameof(Landed));
    /// <summary>A turn taken at a corner or junction; the argument is true for a left turn.</summary>
    public RunEvent<bool> Turned { get; } = new(nameof(Turned));
    /// <summary>The controller passed a turn request to the runner (true for left), taken or not.</summary>
    public RunEvent<bool> TurnAsked { get; } = new(nameof(TurnAsked));
    public RunEvent Stumbled { get; } = new(nameof(Stumbled));
    public RunEvent<DeathTypes> Died { get; } = new(nameof(Died));
    public RunEvent Resurrected { get; } = new(nameof(Resurrected));
    /// <summary>The run is over for good (no save-me taken); the results are final.</summary>
    public RunEvent Ended { get; } = new(nameof(Ended));
    /// <summary>The runner moved onto another piece (old, new).</summary>
    public PieceChangedEvent PieceEntered { get; } = new(nameof(PieceEntered));
    /// <summary>A piece reached another of its segments (every segment of every piece).</summary>
    public SegmentEvent NextSegment { get; } = new(nameof(NextSegment));
    /// <summary>A turn piece reached its turning segment.</summary>
    public SegmentEvent DoTurn { get; } = new(nameof(DoTurn));
    /// <summary>A zip line reached the segment where the runner grabs the line.</summary>
    public SegmentEvent DoZipLineGrab { get; } = new(nameof(DoZipLineGrab));
    /// <summary>A zip line reached the segment where the runner hangs from the line.</summary>
    public SegmentEvent DoZipLineHang { get; } = new(nameof(DoZipLineHang));
    /// <summary>A zip line reached the segment where the runner lets go.</summary>
    public SegmentEvent DoZipLineLetGo { get; } = new(nameof(DoZipLineLetGo));
    /// <summary>A zip line reached the segment past its base.</summary>
    public SegmentEvent DoZipLineClearBase { get; } = new(nameof(DoZipLineClearBase));
    /// <summary>The tutorial ended and normal play took over.</summary>
    public RunEvent TutorialEnded { get; } = new(nameof(TutorialEnded));
    /// <summary>Coins collected; the argument is how many.</summary>
    public RunEvent<int> CoinCollected { get; } = new(nameof(CoinCollected));
    /// <summary>A pickup other than a coin collected; the argument is its kind.</summary>
    public RunEvent<int> PickupCollected { get; } = new(nameof(PickupCollected));
    /// <summary>A consumable spent in a run; the argument is its id.</summary>
    public RunEvent<int> ConsumableUsed { get; } = new(nameof(ConsumableUsed));
    /// <summary>An artifact gemmed for this run; the argument is its id.</summary>
    public RunEvent<int> ArtifactGemmed { get; } = new(nameof(ArtifactGemmed));
    /// <summary>A power fired; the argument is its kind.</summary>
    public RunEvent<int> PowerUsed { get; } = new(nameof(PowerUsed));
    /// <summary>A set change moved to another of its states; the arguments are the state and the destination set's id.</summary>
    public RunEvent<EnvironmentSetSwitcher.SwitchState, int> SetChangeStepped { get; } = new(nameof(SetChangeStepped));
    /// <summary>The meter filled and the character's power is ready to fire; the argument is its kind.</summary>
    public RunEvent<int> PowerReady { get; } = new(nameof(PowerReady));
    /// <summary>The game stopped for the pause menu (or the window losing focus).</summary>
    public RunEvent Paused { get; } = new(nameof(Paused));
    /// <summary>The resume countdown shows a number (3, 2, then 1).</summary>
    public RunEvent<int> CountdownCounted { get; } = new(nameof(CountdownCounted));
    /// <summary>The game came back after being away for a long while (two minutes or more).</summary>
    public RunEvent ReturnedAfterLongAbsence { get; } = new(nameof(ReturnedAfterLongAbsence));
    /// <summary>The menus' prompt sequence begins (at the title, before any prompt shows).</summary>
    public RunEvent PromptsStarted { get; } = new(nameof(PromptsStarted));
    /// <summary>The player's quality choice changed; the argument is the new tier's stored id.</summary>
    public RunEvent<int> QualityChanged { get; } = new(nameof(QualityChanged));
    /// <summary>The environment set changed; the argument is the new set's id.</summary>
    public RunEvent<int> EnvironmentChanged { get; } = new(nameof(EnvironmentChanged));
    /// <summary>The runner stepped into the balloon's basket.</summary>
    public RunEvent BalloonBoarded { get; } = new(nameof(BalloonBoarded));
    /// <summary>The basket took a hit that counted; the argument is the ride's hit count so far.</summary>
    public RunEvent<int> BalloonHit { get; } = new(nameof(BalloonHit));
    /// <summary>A failing balloon turned down onto its fall branch.</summary>
    public RunEvent BalloonFell { get; } = new(nameof(BalloonFell));
    /// <summary>The runner left the basket; the argument is true when the ride failed (no landing bonus).</summary>
    public RunEvent<bool> BalloonLeft { get; } = new(nameof(BalloonLeft));
    /// <summary>A fast travel began; the argument is the destination set's id.</summary>
    public RunEvent<int> FastTravelStarted { get; } = new(nameof(FastTravelStarted));
    /// <summary>An objective (level slot, legendary or daily activity) reached its target; the argument is its id.</summary>
    public RunEvent<int> ObjectiveCompleted { get; } = new(nameof(ObjectiveCompleted));
    /// <summary>A weekly or team challenge was completed in the run (its id).</summary>
    public RunEvent<int> ChallengeCompleted { get; } = new(nameof(ChallengeCompleted));
    /// <summary>The run passed a friend's best distance (the metres); the profile service names the friend.</summary>
    public RunEvent<int> FriendPassed { get; } = new(nameof(FriendPassed));
    /// <summary>The run's post gained a place on one of this week's online boards (the board's name, the new place).</summary>
    public RunEvent<string, int> PlaceGained { get; } = new(nameof(PlaceGained));
    /// <summary>An enemy makes a sound (the chasers' fly-in and grab, a monkey's wings, a snap, a hit); the audio listens here.</summary>
    public RunEvent<EnemySound> EnemySounded { get; } = new(nameof(EnemySounded));
    /// <summary>The chasers' chatter loop starts (true) or stops (false); its volume follows <see cref="Enemy.ChatterVolume"/>.</summary>
    public RunEvent<bool> ChaserChatter { get; } = new(nameof(ChaserChatter));
    /// <summary>An enemy was defeated (by the wand); the argument is its kind.</summary>
    public RunEvent<EnemyKind> EnemyDefeated { get; } = new(nameof(EnemyDefeated));
    /// <summary>The companion picked the runner up for a boost.</summary>
    public RunEvent BoostStarted { get; } = new(nameof(BoostStarted));
    /// <summary>The companion's boost is over and the runner is back on foot.</summary>
    public RunEvent BoostEnded { get; } = new(nameof(BoostEnded));
    /// <summary>The magnet started pulling coins in.</summary>
    public RunEvent MagnetStarted { get; } = new(nameof(MagnetStarted));
    /// <summary>The magnet ran out (or was cleared with the run).</summary>
    public RunEvent MagnetEnded { get; } = new(nameof(MagnetEnded));
    /// <summary>The poof shield came up.</summary>
    public RunEvent PoofStarted { get; } = new(nameof(PoofStarted));
    /// <summary>The poof shield broke, ran out or was cleared with the run.</summary>
    public RunEvent PoofEnded { get; } = new(nameof(PoofEnded));
    /// <summary>The protective bubble closed round the runner; the argument is its time in seconds.</summary>
    public RunEvent<float> BubbleStarted { get; } = new(nameof(BubbleStarted));
    /// <summary>A crash or fall began (before the runner is dead); the argument is what it was.</summary>
    public RunEvent<DeathTypes> Crashed { get; } = new(nameof(Crashed));
    /// <summary>The runner ran through a crystal, which never harms.</summary>
    public RunEvent CrystalHit { get; } = new(nameof(CrystalHit));
    /// <summary>The screen starts turning white; the argument is the delay before it does, in seconds.</summary>
    public RunEvent<float> WhiteoutStarted { get; } = new(nameof(WhiteoutStarted));
}

/// <summary>
/// A list of handlers raised without allocating. Adding or removing copies the list, so a handler
/// may unsubscribe (or subscribe another) while the event is being raised.
/// </summary>
public abstract class RunEventBase<THandler> where THandler : Delegate
{
    public string Name { get; }
    protected THandler[] handlers = Array.Empty<THandler>();

    protected RunEventBase(string name) { Name = name; }

    public int Count => handlers.Length;

    public void Add(THandler handler)
    {
        if (Array.IndexOf(handlers, handler) >= 0) return;
        var next = new THandler[handlers.Length + 1];
        handlers.CopyTo(next, 0);
        next[^1] = handler;
        handlers = next;
    }

    public void Remove(THandler handler)
    {
        int i = Array.IndexOf(handlers, handler);
        if (i < 0) return;
        var next = new THandler[handlers.Length - 1];
        Array.Copy(handlers, 0, next, 0, i);
        Array.Copy(handlers, i + 1, next, i, handlers.Length - i - 1);
        handlers = next;
    }

    // A failing subscriber (a sound, a counter) must not cut short the step that raised the event.
    protected void Failed(Delegate handler, Exception e) =>
        Logger.Error($"{Name} handler of {handler.Target?.GetType().Name ?? "a static method"} failed: {e}");

    private static Notify? logger;
    private static Notify Logger => LazyInitializer.EnsureInitialized(ref logger, static () => new Notify("RunEvents"));

    public override string ToString() => Name;
}

public sealed class RunEvent : RunEventBase<Action>
{
    public RunEvent(string name) : base(name) { }

    public void Raise()
    {
        var h = handlers;
        for (int i = 0; i < h.Length; i++)
        {
            try { h[i](); }
            catch (Exception e) { Failed(h[i], e); }
        }
    }
}

public sealed class RunEvent<T> : RunEventBase<Action<T>>
{
    public RunEvent(string name) : base(name) { }

    public void Raise(T value)
    {
        var h = handlers;
        for (int i = 0; i < h.Length; i++)
        {
            try { h[i](value); }
            catch (Exception e) { Failed(h[i], e); }
        }
    }
}

public sealed class RunEvent<T1, T2> : RunEventBase<Action<T1, T2>>
{
    public RunEvent(string name) : base(name) { }

    public void Raise(T1 first, T2 second)
    {
        var h = handlers;
        for (int i = 0; i < h.Length; i++)
        {
            try { h[i](first, second); }
            catch (Exception e) { Failed(h[i], e); }
        }
    }
}

public sealed class PieceChangedEvent : RunEventBase<OnTrackPieceChangedHandler>
{
    public PieceChangedEvent(string name) : base(name) { }

    public void Raise(TrackPiece? oldPiece, TrackPiece? newPiece)
    {
        var h = handlers;
        for (int i = 0; i < h.Length; i++)
        {
            try { h[i](oldPiece, newPiece); }
            catch (Exception e) { Failed(h[i], e); }
        }
    }
}

public sealed class SegmentEvent : RunEventBase<TrackPieceSegmentHandler>
{
    public SegmentEvent(string name) : base(name) { }

    public void Raise(TrackPiece piece, int segment)
    {
        var h = handlers;
        for (int i = 0; i < h.Length; i++)
        {
            try { h[i](piece, segment); }
            catch (Exception e) { Failed(h[i], e); }
        }
    }
}
