/*
 * Turns text keys into the English wording shown on screen, from one in-memory table that is
 * filled at type initialisation and only read afterwards. Get is the usual way in: a hit returns
 * the stored text unchanged, while a miss returns the key and logs a warning, remembered in a set
 * attached to the active PersistentData. Has and Keys inspect the table without that reporting.
 * The constants are keys, not texts, and still have to go through Get. GetISO1LanguageCode only
 * passes on the settings page's choice and has no influence on which text Get returns.
 */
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
    /// <summary>
    /// The value must match a table key exactly, including case, because the table compares
    /// ordinally. If only one side is renamed the code still compiles, and the player sees
    /// "Tut_Companion" instead of the hint.
    /// </summary>
    public const string TutCompanion = "Tut_Companion";
    /// <summary>
    /// Its text names the Left and Right keys literally. Get substitutes nothing, so a changed
    /// binding leaves the hint as written.
    /// </summary>
    public const string TutTurn = "Tut_Turn";
    /// <summary>
    /// Shares the Down key with TutAvoid but has its own wording, so a change of that default key
    /// has to be made in both texts.
    /// </summary>
    public const string TutSlide = "Tut_Slide";
    /// <summary>
    /// Kept apart from TutSlide because the reason differs: here the player ducks from a pursuer
    /// rather than passing under an obstacle.
    /// </summary>
    public const string TutAvoid = "Tut_Avoid";
    /// <summary>
    /// The text names A and D, as do the TutBalloonTilt hint and the tip Lbl_Tips_3; the three need
    /// to stay in agreement.
    /// </summary>
    public const string TutTilt = "Tut_Tilt";
    /// <summary>
    /// Explains both filling the meter and spending it with Space. Lbl_Tips_5 names the same key,
    /// so the two texts change together.
    /// </summary>
    public const string TutMeter = "Tut_Meter";
    /// <summary>
    /// The text says to turn left at the fork. That side is fixed in the wording, so the hint is
    /// only right where the balloon branch lies on the left.
    /// </summary>
    public const string TutBalloon = "Tut_Balloon";
    /// <summary>
    /// Covers steering once aboard, whereas TutBalloon covers getting there; the two are separate
    /// keys so that each can be shown at its own moment.
    /// </summary>
    public const string TutBalloonTilt = "Tut_BalloonTilt";
    /// <summary>
    /// Praise rather than an instruction: its text names no key or direction, so it fits after any
    /// step.
    /// </summary>
    public const string TutSuccess = "Tut_Success";
    /// <summary>
    /// The counterpart of TutSuccess, equally free of step details, so one text serves whichever
    /// step went wrong.
    /// </summary>
    public const string TutTryAgain = "Tut_TryAgain";
    /// <summary>
    /// Wording that closes the lesson and sends the player off, so it only reads correctly after
    /// the last hint.
    /// </summary>
    public const string TutReady = "Tut_Ready";
    /// <summary>
    /// Says "turn here" without naming a side, unlike TutBalloon, so it holds for a left or a right
    /// turn.
    /// </summary>
    public const string TutNewLocation = "Tut_NewLocation";
    /// <summary>
    /// Warns of what a hit does to the balloon and names no key; the steering itself is explained
    /// by TutBalloonTilt.
    /// </summary>
    public const string TutSinkBalloon = "Tut_SinkBalloon";
    // Fast travel's refusals: the ticket is kept.
    public const string MsgFastTravelUnavailable = "Msg_FastTravelUnavailable";
    /// <summary>
    /// For a player who has no ticket left. The text therefore makes no promise about keeping one,
    /// which the wording for MsgFastTravelUnavailable does.
    /// </summary>
    public const string MsgFastTravelNone = "Msg_FastTravelNone";
    /// <summary>
    /// Refuses because of the moment, not the land or the ticket count, so its text leaves open
    /// that a later try may work.
    /// </summary>
    public const string MsgFastTravelNotNow = "Msg_FastTravelNotNow";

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
        ["Btn_Minus"] = "-",
        ["Btn_Off"] = "Off",
        ["Btn_Ok"] = "OK",
        ["Btn_On"] = "On",
        ["Btn_Pause"] = "Pause",
        ["Btn_Pick"] = "Pick",
        ["Btn_Play"] = "Play",
        ["Btn_PlayAgain"] = "Play again",
        ["Btn_Plus"] = "+",
        ["Btn_Power"] = "Power",
        ["Btn_Previous"] = "Previous",
        ["Btn_QuitToTitle"] = "Quit to title",
        ["Btn_Records"] = "Records",
        ["Btn_Restart"] = "Restart",
        ["Btn_Resume"] = "Resume",
        ["Btn_Settings"] = "Settings",
        ["Btn_Stats"] = "Statistics",
        ["Btn_StatsToggle"] = "Stats",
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
        ["Btn_Privacy"] = "Privacy",
        ["Btn_QualityHigh"] = "High",
        ["Btn_QualityLow"] = "Low",
        ["Btn_QualityMedium"] = "Medium",
        ["Btn_Rate"] = "Rate",
        ["Btn_SpeedUp"] = ">>",
        ["Btn_Support"] = "Support",
        ["Btn_Terms"] = "Terms",
        ["Lbl_BestRun"] = "Best run: ",
        ["Lbl_BestScore"] = "Best score: ",
        ["Lbl_Death_Caught"] = "Caught!",
        ["Lbl_Death_Fall"] = "Fell off the track",
        ["Lbl_Death_Stunned"] = "Ran into it",
        ["Lbl_Distance"] = "Distance",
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
        ["Lbl_Games"] = "Runs played",
        ["Lbl_HighScore"] = "Best score",
        ["Lbl_Lang_English"] = "English",
        ["Lbl_Language"] = "Language",
        ["Lbl_LevelUp"] = "Level up! Now level ",
        ["Lbl_Lifetime"] = "All runs",
        ["Lbl_Links"] = "About",
        ["Lbl_LongestRun"] = "Longest run!",
        ["Lbl_LongestRunStat"] = "Longest run",
        ["Lbl_MostCoins"] = "Most coins",
        ["Lbl_MostGems"] = "Most gems",
        ["Lbl_Multiplier"] = "Multiplier",
        ["Lbl_MusicVolume"] = "Music",
        ["Lbl_NewHighScore"] = "New high score!",
        ["Lbl_NoRecords"] = "No runs yet",
        ["Lbl_ObjectiveComplete"] = " objective complete!",
        ["Lbl_ObjectivesComplete"] = " objectives complete!",
        ["Lbl_ObjectivesDone"] = "Completed this run",
        ["Lbl_ObjectivesOpen"] = "Your objectives",
        ["Lbl_Quality"] = "Graphics",
        ["Lbl_RecentDistance"] = "Distance",
        ["Lbl_RecentRun"] = "Last run",
        ["Lbl_RecentScore"] = "Score",
        ["Lbl_Score"] = "Score",
        ["Lbl_SingleRun"] = "Best single run",
        ["Lbl_SoundVolume"] = "Sound",
        ["Lbl_Tip"] = "Tip",
        ["Lbl_Tips_1"] = "Jump over barriers, slide under bars",
        ["Lbl_Tips_10"] = "Upgrades make powers last longer",
        ["Lbl_Tips_11"] = "The magnet pulls in nearby coins",
        ["Lbl_Tips_12"] = "A shield takes one stumble for you",
        ["Lbl_Tips_13"] = "The poof clears one hit away",
        ["Lbl_Tips_14"] = "Boost flies you past every hazard",
        ["Lbl_Tips_15"] = "Slow motion gives you time to think",
        ["Lbl_Tips_16"] = "Mega coins are worth 25 coins",
        ["Lbl_Tips_17"] = "Stars add bonus score",
        ["Lbl_Tips_18"] = "Chance tokens open prize cards",
        ["Lbl_Tips_19"] = "Try every environment set",
        ["Lbl_Tips_2"] = "Turn a moment before the corner",
        ["Lbl_Tips_20"] = "Each runner carries a power",
        ["Lbl_Tips_21"] = "Pick a new runner in the world",
        ["Lbl_Tips_22"] = "A stumble slows you: a second ends it",
        ["Lbl_Tips_23"] = "Look ahead: the track is built in sight",
        ["Lbl_Tips_24"] = "Watch for gaps on the far side",
        ["Lbl_Tips_25"] = "Hold a lean to stay in a lane",
        ["Lbl_Tips_26"] = "Swipe early at a junction",
        ["Lbl_Tips_27"] = "Head starts skip the easy part",
        ["Lbl_Tips_28"] = "Score boosters raise your multiplier",
        ["Lbl_Tips_29"] = "Sure foot forgives one misstep",
        ["Lbl_Tips_3"] = "Lean with A and D to gather coins",
        ["Lbl_Tips_30"] = "Third eye shows the way ahead",
        ["Lbl_Tips_31"] = "Daily activities pay extra coins",
        ["Lbl_Tips_32"] = "Legendary objectives pay big",
        ["Lbl_Tips_33"] = "Your records live on the records page",
        ["Lbl_Tips_34"] = "Esc pauses the run at any time",
        ["Lbl_Tips_35"] = "A gamepad works everywhere",
        ["Lbl_Tips_36"] = "Turn the tutorial on in settings",
        ["Lbl_Tips_37"] = "The run speeds up as you go",
        ["Lbl_Tips_38"] = "Coins in arcs follow a jump",
        ["Lbl_Tips_39"] = "Keep running: every metre counts",
        ["Lbl_Tips_4"] = "Coins fill your power meter",
        ["Lbl_Tips_5"] = "Press Space when the meter glows",
        ["Lbl_Tips_6"] = "Gems pay for a save-me",
        ["Lbl_Tips_7"] = "A save-me costs more each time",
        ["Lbl_Tips_8"] = "Objectives raise your level",
        ["Lbl_Tips_9"] = "Each level adds to your multiplier",
        ["Lbl_Title"] = "Kestan Run",
        ["Lbl_Undiscovered"] = "Undiscovered",
        ["Lbl_WeeklyNotBuilt"] = "Weekly challenges are not in the game yet.\nThis page will list them when they arrive.",
        ["Lbl_ChallengesOffline"] = "Weekly challenges come from the game server.\nSet server-url (or start with --server URL) to play them.",
        ["Lbl_NoChallenges"] = "No challenges are running right now.\nNew ones come every week.",
        ["Lbl_NoTeam"] = "You are in no team.\nSet team-code in device-settings.txt to join one.",
        ["Lbl_ChallengesNeedUpdate"] = "This week's challenges need a newer version of the game.",
        ["Lbl_ChallengeEnds"] = "Ends in {0}",
        ["Lbl_TeamLine"] = "Team {0}: {1}",
        ["Msg_WeeklyChallCompleted"] = "Weekly challenge complete!",
        ["Msg_TeamComplete"] = "Team challenge complete!",
        ["Lbl_PassedFriend"] = "Passed {0}'s best, {1:N0} m",
        ["Lbl_OnlineRecords"] = "This week online",
        ["Lbl_OnlineLongest"] = "longest run",
        ["Lbl_OnlineHighest"] = "Highest score",
        ["Lbl_OnlineTop"] = "top:",
        ["Lbl_OnlineTeam"] = "team best",
        ["Lbl_LevelReward"] = "Reward:",
        ["Lbl_WithReward"] = "{0}. Reward: {1}",
        ["Lbl_TopDistances"] = "Top distances",
        ["Lbl_TopScores"] = "Top scores",
        ["Lbl_TotalCoins"] = "Coins collected",
        ["Lbl_TotalDistance"] = "Distance run",
        ["Lbl_TotalGems"] = "Gems collected",
        ["Lbl_Tutorial"] = "Tutorial",
        ["Msg_FastTravelNone"] = "No fast-travel ticket left",
        ["Msg_FastTravelNotNow"] = "Fast travel is not possible right now",
        ["Msg_FastTravelUnavailable"] = "That land is not available yet: your ticket is kept",
        ["Msg_LeaveGame"] = "Leave Kestan Run?",
        ["Msg_NeedConnect"] = "This needs an internet connection.",
        ["Msg_QuitGame"] = "Quit this run and go back to the title?",
        ["Msg_Restart"] = "Restart this run?",
        ["Msg_SpendGems"] = "Spend {0:N0} gems on {1}?",
        ["Tab_Artifacts"] = "Artifacts",
        ["Tab_Characters"] = "Characters",
        ["Tab_Consumables"] = "Consumables",
        ["Tab_Daily"] = "Daily",
        ["Tab_Team"] = "Team",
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
        ["Msg_RestartQuality"] = "Change the graphics quality?",
        ["Pkp_DestinyCard"] = "Chance token!",
        ["Pkp_Gem"] = "Gem!",
        ["Pkp_MegaCoin"] = "Mega coin!",
        ["Pkp_ScoreBonus"] = "Score bonus!",
        ["Pkp_Shield"] = "Shield!",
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
        ["Tut_Tilt"] = "The path narrows: lean with A and D to stay on it",
        ["Tut_TryAgain"] = "Try again",
        ["Tut_Turn"] = "Press Left or Right to turn at a corner",
        ["Ttl_Records"] = "Records",
        ["Ttl_RunOver"] = "Run over",
        ["Ttl_Weekly"] = "Weekly challenges",
        ["Upg_Powerup_2_Title"] = "Poof!",
        ["Upg_Powerup_3_Title"] = "Boost!",
        ["Upg_Powerup_4_Title"] = "Magnet!",
    };

    // The keys found missing, told once a session: kept with the session's data folder.
    private sealed class Reported { public readonly HashSet<string> Keys = new(StringComparer.Ordinal); }

    /// <summary>The text of <paramref name="key"/>; the key itself when the table has none.</summary>
    /// <summary>The game's language as the server's two-letter code ("en"; "zh", "zht", "pt", ... as languages arrive).</summary>
    public static string GetISO1LanguageCode() => SettingsPage.CurrentLanguage();

    /// <summary>
    /// Returns the stored text exactly, without formatting. Callers fill placeholders themselves:
    /// Lbl_PageOf comes back as "Page {0} of {1}". Spaces at the ends belong to the text too:
    /// StatsPage passes "Best score: " as the prefix of a number, so trimming it would join the
    /// two. A key with no entry gives back the key, so a page still gets something to show, but a
    /// null key throws from the dictionary lookup.
    /// </summary>
    public static string Get(string key)
    {
        // The common path ends here, without a lock or any use of PersistentData. Reading without
        // a lock is sound because the table is never changed after initialisation; adding entries
        // at run time would break that. Entries are set through the indexer, so a key listed twice
        // raises no error and the later text wins.
        if (english.TryGetValue(key, out var text)) return text;
        // Declared outside the lock so that the result can be carried out of it and the logging
        // done afterwards.
        bool first;
        // Only a miss gets this far, so only a miss needs an active PersistentData. The set hangs
        // on that object instead of a static field here, which ties how long a key counts as
        // reported to the object's own life. The lambda is static and captures nothing, so
        // repeated misses allocate no closure.
        var reported = PersistentData.Active.Attached(static _ => new Reported()).Keys;
        // HashSet is not made for concurrent writes, hence the lock. Add returns true only for a
        // key not yet in the set, so if two threads miss the same key together, exactly one gets
        // true and logs. Testing with Contains before adding, outside the lock, would lose that.
        lock (reported) first = reported.Add(key);
        // Pages may ask for the same key again and again, and without this test each request would
        // add a line to the log. Logging after the lock is released keeps other threads from
        // waiting on it.
        if (first) Log.Warning($"Strings: no text for key '{key}'; showing the key");
        // Reached on every miss, reported or not. For example, Get("Lbl_Tips_40") returns
        // "Lbl_Tips_40", as the tips end at 39. A returned key holds no placeholders, so a caller
        // that formats it gets the bare key and its arguments do not appear.
        return key;
    }

    /// <summary>
    /// Tests for a key without marking it as missing or logging, so it suits keys put together at
    /// run time, such as "Lbl_Tips_" plus a number, where absence is an expected answer. Case
    /// counts: "btn_back" gives false although "Btn_Back" exists. Null throws here as it does in
    /// Get.
    /// </summary>
    public static bool Has(string key) => english.ContainsKey(key);

    /// <summary>Every key in the table.</summary>
    public static IEnumerable<string> Keys => english.Keys;
}
