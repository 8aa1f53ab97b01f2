using System.Numerics;
using KestanRun.Engine.UI;
using KestanRun.Flow;
using KestanRun.Track;

namespace KestanRun.UI;

/// <summary>
/// The HUD's answer to a pickup: the coin counter bursts as coins come in and the gem counter swells as a gem
/// arrives, then both settle back. Reacts to the run's events; the handlers are made once, so a pickup
/// allocates nothing.
/// </summary>
public sealed class CounterPulses
{
    /// <summary>How much bigger a counter is at the height of its pulse.</summary>
    public const float CoinBurst = 0.25f, GemSwell = 0.45f;
    /// <summary>Seconds a pulse takes to settle.</summary>
    public const float Seconds = 0.35f;

    private readonly UIWidget coins, gems;
    private readonly Action<int> onCoins, onPickup;
    private RunEvents? events;

    public float CoinPulse { get; private set; }
    public float GemPulse { get; private set; }

    public CounterPulses(UIWidget coins, UIWidget gems)
    {
        this.coins = coins;
        this.gems = gems;
        onCoins = _ => CoinPulse = 1f;
        onPickup = kind => { if (kind == (int)BonusItemType.Gem) GemPulse = 1f; };
    }

    public void Listen(RunEvents? hub)
    {
        if (hub == events) return;
        Unlisten();
        events = hub;
        hub?.CoinCollected.Add(onCoins);
        hub?.PickupCollected.Add(onPickup);
    }

    public void Unlisten()
    {
        events?.CoinCollected.Remove(onCoins);
        events?.PickupCollected.Remove(onPickup);
        events = null;
    }

    /// <summary>Settles the pulses by a frame's unscaled time (the counters move while the game is slowed).</summary>
    public void Tick(float dt)
    {
        CoinPulse = MathF.Max(0f, CoinPulse - dt / Seconds);
        GemPulse = MathF.Max(0f, GemPulse - dt / Seconds);
        coins.Scale = new Vector2(1f + CoinBurst * CoinPulse);
        gems.Scale = new Vector2(1f + GemSwell * GemPulse);
    }

    /// <summary>A new run starts with the counters at rest.</summary>
    public void Reset()
    {
        CoinPulse = GemPulse = 0f;
        coins.Scale = gems.Scale = Vector2.One;
    }
}
