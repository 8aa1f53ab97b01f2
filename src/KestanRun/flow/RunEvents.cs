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
    public readonly RunEvent Started = new(nameof(Started));
    /// <summary>The countdown has ended and the runner is released (also after a pause or a save-me).</summary>
    public readonly RunEvent CountdownOver = new(nameof(CountdownOver));
    public readonly RunEvent Jumped = new(nameof(Jumped));
    public readonly RunEvent Slid = new(nameof(Slid));
    public readonly RunEvent Landed = new(nameof(Landed));
    /// <summary>A turn taken at a corner or junction; the argument is true for a left turn.</summary>
    public readonly RunEvent<bool> Turned = new(nameof(Turned));
    /// <summary>The controller passed a turn request to the runner (true for left), taken or not.</summary>
    public readonly RunEvent<bool> TurnAsked = new(nameof(TurnAsked));
    public readonly RunEvent Stumbled = new(nameof(Stumbled));
    public readonly RunEvent<DeathTypes> Died = new(nameof(Died));
    public readonly RunEvent Resurrected = new(nameof(Resurrected));
    /// <summary>The run is over for good (no save-me taken); the results are final.</summary>
    public readonly RunEvent Ended = new(nameof(Ended));
    /// <summary>The runner moved onto another piece (old, new).</summary>
    public readonly PieceChangedEvent PieceEntered = new(nameof(PieceEntered));
    /// <summary>A piece reached another of its segments (every segment of every piece).</summary>
    public readonly SegmentEvent NextSegment = new(nameof(NextSegment));
    /// <summary>A turn piece reached its turning segment.</summary>
    public readonly SegmentEvent DoTurn = new(nameof(DoTurn));
    /// <summary>A zip line reached the segment where the runner grabs the line.</summary>
    public readonly SegmentEvent DoZipLineGrab = new(nameof(DoZipLineGrab));
    /// <summary>A zip line reached the segment where the runner hangs from the line.</summary>
    public readonly SegmentEvent DoZipLineHang = new(nameof(DoZipLineHang));
    /// <summary>A zip line reached the segment where the runner lets go.</summary>
    public readonly SegmentEvent DoZipLineLetGo = new(nameof(DoZipLineLetGo));
    /// <summary>A zip line reached the segment past its base.</summary>
    public readonly SegmentEvent DoZipLineClearBase = new(nameof(DoZipLineClearBase));
    /// <summary>The tutorial ended and normal play took over.</summary>
    public readonly RunEvent TutorialEnded = new(nameof(TutorialEnded));
    /// <summary>Coins collected; the argument is how many.</summary>
    public readonly RunEvent<int> CoinCollected = new(nameof(CoinCollected));
    /// <summary>A pickup other than a coin collected; the argument is its kind.</summary>
    public readonly RunEvent<int> PickupCollected = new(nameof(PickupCollected));
    /// <summary>A consumable spent in a run; the argument is its id.</summary>
    public readonly RunEvent<int> ConsumableUsed = new(nameof(ConsumableUsed));
    /// <summary>An artifact gemmed for this run; the argument is its id.</summary>
    public readonly RunEvent<int> ArtifactGemmed = new(nameof(ArtifactGemmed));
    /// <summary>A power fired; the argument is its kind.</summary>
    public readonly RunEvent<int> PowerUsed = new(nameof(PowerUsed));
    /// <summary>A set change moved to another of its states; the arguments are the state and the destination set's id.</summary>
    public readonly RunEvent<EnvironmentSetSwitcher.SwitchState, int> SetChangeStepped = new(nameof(SetChangeStepped));
    /// <summary>The meter filled and the character's power is ready to fire; the argument is its kind.</summary>
    public readonly RunEvent<int> PowerReady = new(nameof(PowerReady));
    /// <summary>The game stopped for the pause menu (or the window losing focus).</summary>
    public readonly RunEvent Paused = new(nameof(Paused));
    /// <summary>The resume countdown shows a number (3, 2, then 1).</summary>
    public readonly RunEvent<int> CountdownCounted = new(nameof(CountdownCounted));
    /// <summary>The game came back after being away for a long while (two minutes or more).</summary>
    public readonly RunEvent ReturnedAfterLongAbsence = new(nameof(ReturnedAfterLongAbsence));
    /// <summary>The menus' prompt sequence begins (at the title, before any prompt shows).</summary>
    public readonly RunEvent PromptsStarted = new(nameof(PromptsStarted));
    /// <summary>The player's quality choice changed; the argument is the new tier's stored id.</summary>
    public readonly RunEvent<int> QualityChanged = new(nameof(QualityChanged));
    /// <summary>The environment set changed; the argument is the new set's id.</summary>
    public readonly RunEvent<int> EnvironmentChanged = new(nameof(EnvironmentChanged));
    /// <summary>The runner stepped into the balloon's basket.</summary>
    public readonly RunEvent BalloonBoarded = new(nameof(BalloonBoarded));
    /// <summary>The basket took a hit that counted; the argument is the ride's hit count so far.</summary>
    public readonly RunEvent<int> BalloonHit = new(nameof(BalloonHit));
    /// <summary>A failing balloon turned down onto its fall branch.</summary>
    public readonly RunEvent BalloonFell = new(nameof(BalloonFell));
    /// <summary>The runner left the basket; the argument is true when the ride failed (no landing bonus).</summary>
    public readonly RunEvent<bool> BalloonLeft = new(nameof(BalloonLeft));
    /// <summary>A fast travel began; the argument is the destination set's id.</summary>
    public readonly RunEvent<int> FastTravelStarted = new(nameof(FastTravelStarted));
    /// <summary>An objective (level slot, legendary or daily activity) reached its target; the argument is its id.</summary>
    public readonly RunEvent<int> ObjectiveCompleted = new(nameof(ObjectiveCompleted));
    /// <summary>A weekly or team challenge was completed in the run (its id).</summary>
    public readonly RunEvent<int> ChallengeCompleted = new(nameof(ChallengeCompleted));
    /// <summary>The run passed a friend's best distance (the metres); the profile service names the friend.</summary>
    public readonly RunEvent<int> FriendPassed = new(nameof(FriendPassed));
    /// <summary>The run's post gained a place on one of this week's online boards (the board's name, the new place).</summary>
    public readonly RunEvent<string, int> PlaceGained = new(nameof(PlaceGained));
    /// <summary>An enemy makes a sound (the chasers' fly-in and grab, a monkey's wings, a snap, a hit); the audio listens here.</summary>
    public readonly RunEvent<EnemySound> EnemySounded = new(nameof(EnemySounded));
    /// <summary>The chasers' chatter loop starts (true) or stops (false); its volume follows <see cref="Enemy.ChatterVolume"/>.</summary>
    public readonly RunEvent<bool> ChaserChatter = new(nameof(ChaserChatter));
    /// <summary>An enemy was defeated (by the wand); the argument is its kind.</summary>
    public readonly RunEvent<EnemyKind> EnemyDefeated = new(nameof(EnemyDefeated));
    /// <summary>The companion picked the runner up for a boost.</summary>
    public readonly RunEvent BoostStarted = new(nameof(BoostStarted));
    /// <summary>The companion's boost is over and the runner is back on foot.</summary>
    public readonly RunEvent BoostEnded = new(nameof(BoostEnded));
    /// <summary>The magnet started pulling coins in.</summary>
    public readonly RunEvent MagnetStarted = new(nameof(MagnetStarted));
    /// <summary>The magnet ran out (or was cleared with the run).</summary>
    public readonly RunEvent MagnetEnded = new(nameof(MagnetEnded));
    /// <summary>The poof shield came up.</summary>
    public readonly RunEvent PoofStarted = new(nameof(PoofStarted));
    /// <summary>The poof shield broke, ran out or was cleared with the run.</summary>
    public readonly RunEvent PoofEnded = new(nameof(PoofEnded));
    /// <summary>The protective bubble closed round the runner; the argument is its time in seconds.</summary>
    public readonly RunEvent<float> BubbleStarted = new(nameof(BubbleStarted));
    /// <summary>A crash or fall began (before the runner is dead); the argument is what it was.</summary>
    public readonly RunEvent<DeathTypes> Crashed = new(nameof(Crashed));
    /// <summary>The runner ran through a crystal, which never harms.</summary>
    public readonly RunEvent CrystalHit = new(nameof(CrystalHit));
    /// <summary>The screen starts turning white; the argument is the delay before it does, in seconds.</summary>
    public readonly RunEvent<float> WhiteoutStarted = new(nameof(WhiteoutStarted));
}

/// <summary>
/// A list of handlers raised without allocating. Adding or removing copies the list, so a handler
/// may unsubscribe (or subscribe another) while the event is being raised.
/// </summary>
public abstract class RunEventBase<THandler> where THandler : Delegate
{
    public readonly string Name;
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
