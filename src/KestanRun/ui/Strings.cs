using KestanRun.Engine;

namespace KestanRun.UI;

/// <summary>
/// The interface's texts by their localisation keys, English for now. A language adds a table of the
/// same keys; a key missing from the table shows as itself, and is logged once.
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
    // Fast travel's refusals: the ticket is kept.
    public const string MsgFastTravelUnavailable = "Msg_FastTravelUnavailable";
    public const string MsgFastTravelNone = "Msg_FastTravelNone";
    public const string MsgFastTravelNotNow = "Msg_FastTravelNotNow";

    // One key per line, kept in key order so parallel additions merge cleanly.
    private static readonly Dictionary<string, string> english = new(StringComparer.Ordinal)
    {
        ["Btn_Back"] = "Back",
        ["Btn_Home"] = "Home",
        ["Btn_Menu"] = "Menu",
        ["Btn_No"] = "No",
        ["Btn_Ok"] = "OK",
        ["Btn_Pause"] = "Pause",
        ["Btn_Play"] = "Play",
        ["Btn_PlayAgain"] = "Play again",
        ["Btn_Power"] = "Power",
        ["Btn_QuitToTitle"] = "Quit to title",
        ["Btn_Restart"] = "Restart",
        ["Btn_Resume"] = "Resume",
        ["Btn_Yes"] = "Yes",
        ["Lbl_Coins"] = "Coins",
        ["Lbl_Dialogue_MoreGems_Prompt"] = "Not enough gems. Get more?",
        ["Lbl_Env_1"] = "Glimmerfen",
        ["Lbl_Env_2"] = "Voru Dovora",
        ["Lbl_Env_3"] = "Quarryline",
        ["Lbl_Env_4"] = "Spirehold",
        ["Lbl_Gems"] = "Gems",
        ["Lbl_MeterAb"] = "Power ready!",
        ["Lbl_Paused"] = "Paused",
        ["Lbl_Score"] = "Score",
        ["Lbl_Title"] = "Kestan Run",
        ["Msg_FastTravelNone"] = "No fast-travel ticket left",
        ["Msg_FastTravelNotNow"] = "Fast travel is not possible right now",
        ["Msg_FastTravelUnavailable"] = "That land is not available yet: your ticket is kept",
        ["Msg_LeaveGame"] = "Leave Kestan Run?",
        ["Msg_NeedConnect"] = "This needs an internet connection.",
        ["Msg_QuitGame"] = "Quit this run and go back to the title?",
        ["Msg_Restart"] = "Restart this run?",
        // The desktop's keys, not a phone's swipes (the bindings are settings; these are their defaults).
        ["Tut_Avoid"] = "Something is chasing you: press Down to duck",
        ["Tut_Balloon"] = "Turn left at the fork to ride the balloon",
        ["Tut_BalloonTilt"] = "Lean with A and D to steer the balloon",
        ["Tut_Companion"] = "Grab the chevrons: your companion carries you over the gap",
        ["Tut_Jump"] = "Press Up to jump",
        ["Tut_Meter"] = "Coins fill your power meter: press Space to use your power",
        ["Tut_NewLocation"] = "Turn here for a new land",
        ["Tut_Ready"] = "You're ready. Run!",
        ["Tut_SinkBalloon"] = "Watch out: a hit sinks the balloon",
        ["Tut_Slide"] = "Press Down to slide under",
        ["Tut_Success"] = "Well done!",
        ["Tut_Tilt"] = "Lean with A and D to collect coins",
        ["Tut_Turn"] = "Press Left or Right to turn at a corner",
        ["Ttl_Menu2"] = "Menu",
        ["Ttl_Settings"] = "Settings",
        ["Ttl_Stats"] = "Statistics",
    };

    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    /// <summary>The text of <paramref name="key"/>; the key itself when the table has none.</summary>
    public static string Get(string key)
    {
        if (english.TryGetValue(key, out var text)) return text;
        bool first;
        lock (gate) first = reported.Add(key);
        if (first) Log.Warning($"Strings: no text for key '{key}'; showing the key");
        return key;
    }

    public static bool Has(string key) => english.ContainsKey(key);

    /// <summary>Every key in the table.</summary>
    public static IEnumerable<string> Keys => english.Keys;
}
