/*
 * Raises coin and pickup events by hand and ticks the pulses directly, without stepping the
 * session, so each label's scale is read at a known moment of its pulse.
 */
using KestanRun.Tests.Game;
using KestanRun.Track;
using KestanRun.UI;

namespace KestanRun.Tests.UI;

/// <summary>The HUD's counters answer the run's coin and pickup events, and settle back.</summary>
public class CounterPulsesTests
{
    [Fact]
    public void Coins_burst_the_coin_counter_and_a_gem_swells_the_gem_counter_until_they_settle()
    {
        using var f = new SessionFixture(3);
        var hud = f.Run.Screens!.InGameVC!;
        hud.appear();
        var pulses = hud.Pulses!;
        var ev = f.Run.Events!;

        ev.CoinCollected.Raise(2);
        // A tick of zero seconds applies the new scale without ageing the pulse, so the full burst
        // can be read.
        pulses.Tick(0f);
        Assert.Equal(1f + CounterPulses.CoinBurst, hud.CoinLabel!.Scale.X, 4);
        Assert.Equal(1f, hud.GemLabel!.Scale.X, 4);

        // A pickup other than a gem must leave the gem counter still.
        ev.PickupCollected.Raise((int)BonusItemType.Vacuum);
        pulses.Tick(0f);
        Assert.Equal(0f, pulses.GemPulse);
        ev.PickupCollected.Raise((int)BonusItemType.Gem);
        pulses.Tick(0f);
        Assert.Equal(1f + CounterPulses.GemSwell, hud.GemLabel.Scale.X, 4);

        pulses.Tick(CounterPulses.Seconds);
        Assert.Equal(1f, hud.CoinLabel.Scale.X, 4);
        Assert.Equal(1f, hud.GemLabel.Scale.X, 4);
    }
}
