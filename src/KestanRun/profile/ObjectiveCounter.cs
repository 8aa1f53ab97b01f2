/*
 * Bridges the run's event hub to the static counters in ObjectivesDataUpdater. The constructor
 * builds one delegate per event, Awake finds the run, Start subscribes and OnDestroy unsubscribes
 * the same delegates. Each handler turns an event into one or more typed counts, from a general
 * type down to a specific one, and ObjectivesDataUpdater then checks the objectives watching that
 * type. The counts land in whichever environment set is current, so the order of calls in the
 * environment handler matters.
 */
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;
using KestanRun.Track;

namespace KestanRun.Profile;

/// <summary>
/// Turns the run's events into objective counts: coins, pickups, powers, save-mes, stumbles, pieces passed
/// and environment changes. Distance and score are counted where they are measured. Allocates nothing.
/// </summary>
public sealed class ObjectiveCounter : Component
{
    private RunContext run = null!;
    private RunEvents? events;
    /// <summary>
    /// Kept in fields so that Add and Remove receive the same delegate objects and no event needs a
    /// new one.
    /// </summary>
    private readonly Action<int> onCoins, onPickup, onPower, onEnvironment;
    private readonly Action onResurrect, onStumble;
    private readonly OnTrackPieceChangedHandler onPiece;

    public ObjectiveCounter()
    {
        // The flag ends this run's distance without coins, while n raises the coin total by the
        // whole amount collected.
        onCoins = n => { ObjectivesDataUpdater.NoteCoin(); ObjectivesDataUpdater.AddToGenericStat(run, ObjectiveType.CollectCoins, n); };
        onPickup = OnPickup;
        onPower = OnPower;
        onEnvironment = OnEnvironment;
        onResurrect = () => ObjectivesDataUpdater.AddToGenericStat(run, ObjectiveType.Resurrects, 1);
        onStumble = ObjectivesDataUpdater.NoteStumble;
        onPiece = OnPiece;
    }

    protected override void Awake() => run = RunContext.Of(this);

    protected override void Start()
    {
        events = run.Events;
        // Without an event hub nothing is subscribed, and OnDestroy sees the same null and has
        // nothing to undo.
        if (events == null) return;
        events.CoinCollected.Add(onCoins);
        events.PickupCollected.Add(onPickup);
        events.PowerUsed.Add(onPower);
        events.EnvironmentChanged.Add(onEnvironment);
        events.Resurrected.Add(onResurrect);
        events.Stumbled.Add(onStumble);
        events.PieceEntered.Add(onPiece);
    }

    protected override void OnDestroy()
    {
        if (events == null) return;
        events.CoinCollected.Remove(onCoins);
        events.PickupCollected.Remove(onPickup);
        events.PowerUsed.Remove(onPower);
        events.EnvironmentChanged.Remove(onEnvironment);
        events.Resurrected.Remove(onResurrect);
        events.Stumbled.Remove(onStumble);
        events.PieceEntered.Remove(onPiece);
        events = null;
    }

    private void OnPickup(int kind)
    {
        var t = (BonusItemType)kind;
        // Gems leave before NotePowerup, so collecting one neither ends the distance without
        // powerups nor counts as a powerup.
        if (t == BonusItemType.Gem) { ObjectivesDataUpdater.AddToGenericStat(run, ObjectiveType.CollectSpecialCurrency, 1); return; }
        ObjectivesDataUpdater.NotePowerup();
        ObjectivesDataUpdater.AddToGenericStat(run, ObjectiveType.CollectPowerups, 1);
        var specific = t switch
        {
            BonusItemType.MegaCoin => ObjectiveType.PickupCollectedPenniesFromHeaven,
            BonusItemType.Vacuum => ObjectiveType.PickupCollectedMagicMagnet,
            BonusItemType.Poof => ObjectiveType.PickupCollectedPoof,
            BonusItemType.TornadoToken => ObjectiveType.PickupCollectedTobbitsFavor,
            BonusItemType.ScoreBonus => ObjectiveType.PickupCollectedScoreMultiplier,
            _ => ObjectiveType.TotalObjectivesCount,
        };
        // TotalObjectivesCount stands for "no type of its own": such a pickup has only the general
        // count above.
        if (specific != ObjectiveType.TotalObjectivesCount) ObjectivesDataUpdater.AddToGenericStat(run, specific, 1);
    }

    private void OnPower(int kind)
    {
        ObjectivesDataUpdater.NotePowerup();
        ObjectivesDataUpdater.AddToGenericStat(run, ObjectiveType.UseAbility, 1);
        var t = (PowerType)kind;
        // A shield still counts as an ability used and still ends the distance without powerups;
        // it is left out of this count alone.
        if (t != PowerType.InstaShieldPower) ObjectivesDataUpdater.AddToGenericStat(run, ObjectiveType.UsePowerupOtherThanShield, 1);
        var specific = t switch
        {
            PowerType.InstaPoofPower => ObjectiveType.PowerupUsedPoof,
            PowerType.InstaMagnetPower => ObjectiveType.PowerupUsedMagnet,
            PowerType.InstaBoostPower => ObjectiveType.PowerupUsedBoost,
            PowerType.InstaMagicWandPower => ObjectiveType.PowerupUsedMagicWand,
            PowerType.InstaHypnosis => ObjectiveType.PowerupUsedHypnosis,
            PowerType.InstaScoreBonus => ObjectiveType.PowerupUsedApprentice,
            _ => ObjectiveType.TotalObjectivesCount,
        };
        if (specific != ObjectiveType.TotalObjectivesCount) ObjectivesDataUpdater.AddToGenericStat(run, specific, 1);
    }

    private void OnEnvironment(int id)
    {
        // Read before CurrentEnvironment changes, so the exit counts below go to the set being
        // left.
        int from = ObjectivesDataUpdater.CurrentEnvironment;
        // The set left counts an exit, the set reached a reach.
        ObjectivesDataUpdater.AddToGenericStat(run, ObjectiveType.ExitLocation, 1);
        // Relies on five consecutive enum members: leaving set 3 counts TravelFromEnv1 + 2. A
        // previous set of 0 or -1 has no such type.
        if (from >= 1 && from <= 5) ObjectivesDataUpdater.AddToGenericStat(run, ObjectiveType.TravelFromEnv1 + (from - 1), 1);
        ObjectivesDataUpdater.CurrentEnvironment = id;
        // Lifetime counts for a missing key are dropped, so the new set's row must exist before
        // the counts below. It has to follow the change of set, because the highest id gets a row
        // only while it is current.
        if (run.Profile?.FindPlayerStats(1) is { } p) ObjectivesDataUpdater.EnsureLifetimeKeys(p);
        ObjectivesDataUpdater.AddToGenericStat(run, ObjectiveType.EnvironmentSwitch, 1);
        ObjectivesDataUpdater.AddToGenericStat(run, ObjectiveType.ReachLocation, 1);
        ObjectivesDataUpdater.LogEnvironmentVisited(run, id);
    }

    // The piece left behind was passed: its obstacle was cleared.
    private void OnPiece(TrackPiece? left, TrackPiece? entered)
    {
        // With no piece left behind, or none entered, nothing was passed.
        if (left == null || entered == null) return;
        var c = run.Controller;
        var r = run.Player;
        // Pieces changed before the start, after game over or while the runner is dying earn
        // nothing.
        if (c == null || !c.IsGameStarted || c.IsGameOver || (r != null && (r.Dying || r.IsDead))) return;
        if (left.IsJumpOver) ObjectivesDataUpdater.AddToGenericStat(run, ObjectiveType.JumpOverPassed, 1);
        if (left.IsSlideUnder) ObjectivesDataUpdater.AddToGenericStat(run, ObjectiveType.SlideUnderPassed, 1);
        if (left.IsGap) ObjectivesDataUpdater.AddToGenericStat(run, ObjectiveType.PassGap, 1);
        // One count even when the piece is both an obstacle and a gap, on top of the specific
        // counts above.
        if (left.IsObstacle || left.IsGap) ObjectivesDataUpdater.AddToGenericStat(run, ObjectiveType.PassAnObstacle, 1);
    }
}
