using KestanRun.Engine;

namespace KestanRun.Runner;

/// <summary>The magnet's hold on the coins: while it lasts, coins in range fly to the runner.</summary>
public partial class KestanPlayer
{
    /// <summary>Game time (scaled, so a pause stops the clock) at which the magnet lets go.</summary>
    public float MagnetActiveUntil = float.NegativeInfinity;

    /// <summary>Coins are pulled until the game clock reaches <paramref name="time"/>; a later end wins over an earlier one.</summary>
    public void StartMagnetUntil(float time)
    {
        if (float.IsNaN(time)) return;
        if (time > MagnetActiveUntil) MagnetActiveUntil = time;
    }

    /// <summary>Coins are pulled for the next <paramref name="seconds"/> of game time.</summary>
    public void StartMagnetFor(float seconds)
    {
        if (!(seconds > 0f)) return;
        StartMagnetUntil(Time.time + MathF.Min(seconds, 3600f));
    }

    public void StopMagnet() { MagnetActiveUntil = float.NegativeInfinity; HasVacuum = false; }

    /// <summary>Whether the magnet pulls coins now: a timed pull, or a power that holds the flag.</summary>
    public bool IsMagnetPulling => HasVacuum || Time.time < MagnetActiveUntil;
}
