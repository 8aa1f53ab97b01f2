namespace KestanRun.Config;

/// <summary>
/// The wall clock the game reads for dates (daily activities, expiry). Tests set it, so a day's end is
/// reached without waiting; the game never reads DateTime.Now for a rule.
/// </summary>
public static class GameClock
{
    private static DateTimeOffset? fixedNow;
    private static TimeZoneInfo? zone;

    /// <summary>Now, as an instant with the local offset of <see cref="Zone"/>.</summary>
    public static DateTimeOffset Now
    {
        get
        {
            var now = fixedNow ?? DateTimeOffset.UtcNow;
            return TimeZoneInfo.ConvertTime(now, Zone);
        }
    }

    /// <summary>The player's time zone: the machine's, or the one a test set.</summary>
    public static TimeZoneInfo Zone => zone ?? TimeZoneInfo.Local;

    /// <summary>Fixes the clock at an instant (null: the real clock again).</summary>
    public static void Set(DateTimeOffset? now) => fixedNow = now;

    /// <summary>Moves a fixed clock on; a real clock becomes fixed at now plus the step.</summary>
    public static void Advance(TimeSpan step) => fixedNow = (fixedNow ?? DateTimeOffset.UtcNow) + step;

    /// <summary>Changes the time zone (null: the machine's again), as a player who travels would.</summary>
    public static void SetZone(TimeZoneInfo? z) => zone = z;

    public static void Reset() { fixedNow = null; zone = null; }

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
