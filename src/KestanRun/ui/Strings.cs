namespace KestanRun.UI;

/// <summary>
/// The game's texts by localisation key, in English. One table for the whole game: screens ask for a key and
/// show what comes back, so the translated tables can replace this one without touching a screen.
/// </summary>
public static class Strings
{
    // Tutorial hints, one per step, and its messages.
    public const string TutJump = "Tut_Jump";
    public const string TutCompanion = "Tut_Companion";
    public const string TutTurn = "Tut_Turn";
    public const string TutSlide = "Tut_Slide";
    public const string TutAvoid = "Tut_Avoid";
    public const string TutTilt = "Tut_Tilt";
    public const string TutMeter = "Tut_Meter";
    public const string TutBalloon = "Tut_Balloon";
    public const string TutBalloonTilt = "Tut_BalloonTilt";
    public const string TutSuccess = "Tut_Success";
    public const string TutReady = "Tut_Ready";
    public const string TutNewLocation = "Tut_NewLocation";
    public const string TutSinkBalloon = "Tut_SinkBalloon";

    private static readonly Dictionary<string, string> English = new(StringComparer.Ordinal)
    {
        [TutJump] = "Swipe up to jump",
        [TutCompanion] = "Grab the chevrons: your companion carries you over the gap",
        [TutTurn] = "Swipe left or right to turn at a corner",
        [TutSlide] = "Swipe down to slide under",
        [TutAvoid] = "Something is chasing you: swipe down to duck",
        [TutTilt] = "Lean left and right to collect coins",
        [TutMeter] = "Coins fill your power meter: double tap to use your power",
        [TutBalloon] = "Swipe left at the fork to ride the balloon",
        [TutBalloonTilt] = "Lean to steer the balloon",
        [TutSuccess] = "Well done!",
        [TutReady] = "You're ready. Run!",
        [TutNewLocation] = "Turn here for a new land",
        [TutSinkBalloon] = "Watch out: a hit sinks the balloon",
    };

    /// <summary>The text for <paramref name="key"/>; the key itself when the table has none, so a missing text shows, not vanishes.</summary>
    public static string Get(string key) => English.TryGetValue(key, out var s) ? s : key;

    public static bool Has(string key) => English.ContainsKey(key);
}
