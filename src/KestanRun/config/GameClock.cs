using KestanRun.Engine;

namespace KestanRun.Config;

/// <summary>
/// The wall clock the game reads for dates (daily activities, expiry). Tests set it, so a day's end is
/// reached without waiting; the game never reads DateTime.Now for a rule. A fixed time or zone belongs to
/// the session it was set in (kept with its data folder): another session reads its own clock.
/// </summary>
public static class GameClock
{
    private sealed class Fixed
    {
        // Read and written under the lock: the clock may be asked from a session's worker thread.
        public object Gate { get; } = new();
        public DateTimeOffset? Now { get; set; }
        public TimeZoneInfo? Zone { get; set; }
    }

    private static Fixed Session => PersistentData.Active.Attached(static _ => new Fixed());

    /// <summary>Now, as an instant with the local offset of <see cref="Zone"/>.</summary>
    public static DateTimeOffset Now
    {
        get
        {
            var f = Session;
            DateTimeOffset? fixedNow;
            lock (f.Gate) fixedNow = f.Now;
            var now = fixedNow ?? DateTimeOffset.UtcNow;
            return TimeZoneInfo.ConvertTime(now, Zone);
        }
    }

    /// <summary>The player's time zone: the machine's, or the one a test set.</summary>
    public static TimeZoneInfo Zone
    {
        get
        {
            var f = Session;
            lock (f.Gate) return f.Zone ?? TimeZoneInfo.Local;
        }
    }

    /// <summary>Fixes the clock at an instant (null: the real clock again).</summary>
    public static void Set(DateTimeOffset? now)
    {
        var f = Session;
        lock (f.Gate) f.Now = now;
    }

    /// <summary>Moves a fixed clock on; a real clock becomes fixed at now plus the step.</summary>
    public static void Advance(TimeSpan step)
    {
        var f = Session;
        lock (f.Gate) f.Now = (f.Now ?? DateTimeOffset.UtcNow) + step;
    }

    /// <summary>Changes the time zone (null: the machine's again), as a player who travels would.</summary>
    public static void SetZone(TimeZoneInfo? z)
    {
        var f = Session;
        lock (f.Gate) f.Zone = z;
    }

    public static void Reset()
    {
        var f = Session;
        lock (f.Gate) { f.Now = null; f.Zone = null; }
    }

    /// <summary>The next local midnight after <paramref name="t"/>, in the clock's zone.</summary>
    public static DateTimeOffset NextMidnight(DateTimeOffset t)
    {
        var local = TimeZoneInfo.ConvertTime(t, Zone);
        var midnight = local.Date.AddDays(1);
        // A midnight that a daylight-saving jump skips is taken at the first valid local time after it.
        while (Zone.IsInvalidTime(midnight)) midnight = midnight.AddMinutes(30);
        return new DateTimeOffset(midnight, Zone.GetUtcOffset(midnight));
    }
}
