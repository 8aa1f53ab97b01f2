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

    // One key per line, kept in key order so parallel additions merge cleanly.
    private static readonly Dictionary<string, string> english = new(StringComparer.Ordinal)
    {
        ["Btn_Back"] = "Back",
        ["Btn_Buy"] = "Buy",
        ["Btn_Collect"] = "Collect",
        ["Btn_Home"] = "Home",
        ["Btn_Menu"] = "Menu",
        ["Btn_Next"] = "Next",
        ["Btn_No"] = "No",
        ["Btn_Objectives"] = "Objectives",
        ["Btn_Ok"] = "OK",
        ["Btn_Pause"] = "Pause",
        ["Btn_Pick"] = "Pick",
        ["Btn_Play"] = "Play",
        ["Btn_PlayAgain"] = "Play again",
        ["Btn_Power"] = "Power",
        ["Btn_Previous"] = "Previous",
        ["Btn_QuitToTitle"] = "Quit to title",
        ["Btn_Records"] = "Records",
        ["Btn_Restart"] = "Restart",
        ["Btn_Resume"] = "Resume",
        ["Btn_Settings"] = "Settings",
        ["Btn_Stats"] = "Statistics",
        ["Btn_Upgrade"] = "Upgrade",
        ["Btn_Upgrades"] = "Upgrades",
        ["Btn_Use"] = "Use",
        ["Btn_World"] = "World",
        ["Btn_Yes"] = "Yes",
        ["Lbl_ActivityEnds"] = "A new activity comes at midnight.",
        ["Lbl_ArtifactDetail"] = "Level {0} of {1}. {2}",
        ["Lbl_Bought"] = "Bought: {0}",
        ["Lbl_CharacterPower"] = "Power: {0}",
        ["Lbl_Coins"] = "Coins",
        ["Lbl_Collected"] = "Collected",
        ["Lbl_ConsumableDetail"] = "You have {0}. {1}",
        ["Lbl_Dialogue_MoreGems_Prompt"] = "Not enough gems. Get more?",
        ["Lbl_DiscoveredAtLevel"] = "Found when you reach level {0}",
        ["Lbl_Done"] = "Done",
        ["Lbl_Env_0"] = "Vavav",
        ["Lbl_Env_1"] = "Glimmerfen",
        ["Lbl_Env_2"] = "Voru Dovora",
        ["Lbl_Env_3"] = "Quarryline",
        ["Lbl_Env_4"] = "Spirehold",
        ["Lbl_Equipped"] = "Now in use: {0}",
        ["Lbl_GemInRun"] = "In a run, a gem makes it {0}",
        ["Lbl_Gems"] = "Gems",
        ["Lbl_InUse"] = "In use",
        ["Lbl_LandPicked"] = "Your next run starts in {0}",
        ["Lbl_Level"] = "Level {0}",
        ["Lbl_Locked"] = "Locked",
        ["Lbl_MaxLevel"] = "Max level",
        ["Lbl_MeterAb"] = "Power ready!",
        ["Lbl_NeedCoins"] = "{0:N0} more needed",
        ["Lbl_NeedGems"] = "{0:N0} more needed",
        ["Lbl_NextLevelReward"] = "Finish all three to reach level {0}: {1}",
        ["Lbl_NextRunHere"] = "Next run",
        ["Lbl_NoActivity"] = "No activity today.",
        ["Lbl_NotAvailable"] = "That page is not available yet.",
        ["Lbl_NotEnoughCoins"] = "Not enough coins: runs and objectives earn more.",
        ["Lbl_NotEnoughGems"] = "Not enough gems: pick them up in runs and earn them with objectives.",
        ["Lbl_Owned"] = "Owned",
        ["Lbl_PageOf"] = "Page {0} of {1}",
        ["Lbl_Paused"] = "Paused",
        ["Lbl_RewardCollected"] = "Reward collected: {0}",
        ["Lbl_Reward_Coins"] = "{0:N0} coins",
        ["Lbl_Reward_Gem"] = "{0} gem",
        ["Lbl_Reward_Gems"] = "{0} gems",
        ["Lbl_Reward_HeadStart"] = "{0} head start",
        ["Lbl_Reward_MegaHeadStart"] = "{0} mega head start",
        ["Lbl_Reward_Multiplier"] = "+{0} score multiplier",
        ["Lbl_Reward_ScoreBooster"] = "{0} score booster",
        ["Lbl_Reward_SureFoot"] = "{0} sure foot",
        ["Lbl_Reward_ThirdEye"] = "{0} third eye",
        ["Lbl_SaveFailed"] = "The save could not be written: nothing was bought.",
        ["Lbl_Score"] = "Score",
        ["Lbl_Title"] = "Kestan Run",
        ["Lbl_Undiscovered"] = "Undiscovered",
        ["Lbl_WeeklyNotBuilt"] = "Weekly challenges are not in the game yet.\nThis page will list them when they arrive.",
        ["Lbl_WithReward"] = "{0}. Reward: {1}",
        ["Msg_LeaveGame"] = "Leave Kestan Run?",
        ["Msg_NeedConnect"] = "This needs an internet connection.",
        ["Msg_QuitGame"] = "Quit this run and go back to the title?",
        ["Msg_Restart"] = "Restart this run?",
        ["Msg_SpendGems"] = "Spend {0:N0} gems on {1}?",
        ["Tab_Artifacts"] = "Artifacts",
        ["Tab_Characters"] = "Characters",
        ["Tab_Consumables"] = "Consumables",
        ["Tab_Daily"] = "Daily",
        ["Tab_Lands"] = "Lands",
        ["Tab_Legendary"] = "Legendary",
        ["Tab_Level"] = "Level",
        ["Tab_Powers"] = "Powers",
        ["Tab_Weekly"] = "Weekly",
        ["Ttl_Menu2"] = "Menu",
        ["Ttl_Objectives"] = "Objectives",
        ["Ttl_Settings"] = "Settings",
        ["Ttl_Stats"] = "Statistics",
        ["Ttl_Upgrades"] = "Upgrades",
        ["Ttl_World"] = "World",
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
