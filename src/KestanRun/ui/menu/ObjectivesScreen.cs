/*
 * Gathers the chosen tab's objectives into one working list and draws it through a paged MenuList.
 * Fill is the hub: appearing, paging, changing tab and collecting a reward end there, and it
 * rebuilds the list, sets the note and has MenuList call FillRow for the rows in view. A row
 * carries only an index into that list, which OnRowAction uses to find the objective again, so the
 * two must change together. BuildPage has to run before tabs or rows are touched, which is why the
 * public accessors read Root first.
 */
using System.Globalization;
using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Profile;

namespace KestanRun.UI;

/// <summary>
/// The objectives screen: the player's level with the three objectives that lead to the next one and
/// its reward, the legendary objectives, today's activity, and the game server's weekly and team challenges
/// with the time left to do them. Completed rewards are collected here.
/// </summary>
public sealed class ObjectivesScreen : MenuPage
{
    public const string PageName = "objectives";
    /// <summary>
    /// The values double as indexes into the tab buttons, so they must stay consecutive from 0 and
    /// in the order of the captions in BuildPage.
    /// </summary>
    public enum Tab { Level = 0, Legendary = 1, Daily = 2, Weekly = 3, Team = 4 }

    private UIButton[] tabs = Array.Empty<UIButton>();
    private MenuList? list;
    private UILabel? note;
    public Tab Showing { get; private set; }
    /// <summary>
    /// What the current tab lists, over all its pages; a null entry is drawn as the player's level
    /// instead of an objective.
    /// </summary>
    private readonly List<ObjectiveProtoData?> shown = new(20);

    public ObjectivesScreen(UIRoot ui) : base(ui) { }

    protected override string TitleKey => "Ttl_Objectives";
    public UIButton TabButton(Tab t) { _ = Root; return tabs[(int)t]; }
    public MenuList List { get { _ = Root; return list!; } }
    /// <summary>The line under the list (the weekly page's whole content).</summary>
    public string NoteText => note?.text ?? "";

    protected override UIButton? FirstFocus => tabs[(int)Showing];

    protected override void BuildPage(UIWidget content)
    {
        // A button hands back its index, which is cast straight to Tab, so this order has to match
        // the enum.
        tabs = Tabs(content, new[] { "Tab_Level", "Tab_Legendary", "Tab_Daily", "Tab_Weekly", "Tab_Team" }, i => ShowTab((Tab)i));
        // The top of -62 clears the 50-high tabs by 12. Six rows of 66 + 6 end at -494, which
        // leaves room for the paging buttons inside the 560-high content.
        list = new MenuList(content, -62, 6, OnRowAction, Refresh);
        note = content.Add(UIArt.Text("Note", "", 24f, UIArt.SoftText));
        note.Anchor = UIAnchor.Top; note.Pivot = new Vector2(0.5f, 1); note.Position = new Vector2(0, -100);
    }

    public void ShowTab(Tab t)
    {
        if (Blocked) return;
        // Only a real change of tab returns to the first page; pressing the lit tab again refills
        // the page the player is on.
        bool changed = t != Showing;
        Showing = t;
        SetStatus("");
        Fill(changed);
    }

    protected override void Refresh() => Fill(false);

    private PlayerStats? Player => run.Profile?.Player;

    private void Fill(bool firstPage)
    {
        // Both are null until BuildPage has run, and there is nothing to fill before that.
        if (list == null || note == null) return;
        LightTab(tabs, (int)Showing);
        // Cleared before the switch because every case only adds to the list, and several leave
        // the note untouched.
        shown.Clear();
        note.text = "";
        var player = Player;
        switch (Showing)
        {
            case Tab.Level:
                // The level itself first, then its three objectives.
                shown.Add(null);
                for (int s = 0; s < PlayerStats.ObjectiveSlots; s++) shown.Add(player?.GetActiveObjectiveFromIndex(s));
                break;
            case Tab.Legendary:
                foreach (var o in ObjectivesManager.LegendaryObjectives) if (!o.Hidden) shown.Add(o);
                break;
            case Tab.Daily:
                foreach (var o in ObjectivesManager.ActivityObjectives) shown.Add(o);
                // With something to show, the note moves under one row: -62 - 72 - 14 = -148.
                if (shown.Count == 0) note.text = Strings.Get("Lbl_NoActivity");
                else note.Position = new Vector2(0, -62 - (MenuRow.Height + 6f) - 14f);
                break;
            default:
                FillChallenges(Showing == Tab.Team);
                break;
        }
        if (Showing == Tab.Daily && shown.Count > 0) note.text = Strings.Get("Lbl_ActivityEnds");
        // Runs FillRow at once for the rows in view, so the list must be complete by now. MenuList
        // also clamps the page, in case the new list is shorter.
        list.Show(shown.Count, FillRow, firstPage);
        UpdateCurrency();
    }

    // One row per challenge id, soonest to end first; the note under them says how long is left, or why there are none.
    private void FillChallenges(bool team)
    {
        var weekly = run.Profile?.Weekly;
        var checkIn = run.CheckIn;
        note!.Position = new Vector2(0, -100);
        if (weekly == null) return;
        var list = team ? weekly.TeamObjectiveList : weekly.GetWeeklyObjectives();
        // Without a check-in the version is not tested and the stored challenges are still listed.
        if (checkIn != null && !checkIn.IsBuildVersionPassThreshold()) { note.text = Strings.Get("Lbl_ChallengesNeedUpdate"); return; }
        foreach (var o in list)
        {
            bool seen = false;
            // The first entry with an id wins; later ones with the same id are dropped.
            foreach (var s in shown) if (s != null && s.Id == o.Id) seen = true;
            if (!seen) shown.Add(o);
        }
        // List.Sort is not stable, so equal end dates are settled by id to keep rows from swapping
        // between refills. It also puts the soonest end at index 0, which the note reads below.
        shown.Sort((a, b) => a!.EndDate != b!.EndDate ? a.EndDate.CompareTo(b.EndDate) : a.Id.CompareTo(b.Id));
        if (shown.Count == 0)
        {
            // The most basic cause is named first: offline, then no team, then simply no
            // challenges. A missing check-in counts as offline, since null is not true.
            note.text = Strings.Get(checkIn?.Online != true ? "Lbl_ChallengesOffline" : team && run.ServerPlayer?.TeamCode == null ? "Lbl_NoTeam" : "Lbl_NoChallenges");
            return;
        }
        // Follows the number of rows: two challenges give -62 - 144 - 14 = -220.
        note.Position = new Vector2(0, -62 - shown.Count * (MenuRow.Height + 6f) - 14f);
        var ends = string.Format(CultureInfo.InvariantCulture, Strings.Get("Lbl_ChallengeEnds"), TimeLeftText(shown[0]!.EndDate - KestanRun.Config.GameClock.Now));
        note.text = team && run.ServerPlayer?.TeamCode is { } code ? string.Format(CultureInfo.InvariantCulture, Strings.Get("Lbl_TeamLine"), code, ends) : ends;
    }

    /// <summary>Days, hours, minutes and seconds, two digits each, joined by ":"; "00:00:00:00" once over.</summary>
    public static string TimeLeftText(TimeSpan left) => left <= TimeSpan.Zero ? "00:00:00:00"
        : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}:{3:00}", Math.Min(99, (int)left.TotalDays), left.Hours, left.Minutes, left.Seconds);

    /// <summary>
    /// Rows are reused across tabs and pages, so each path sets the icon, texts, state and button
    /// anew; anything skipped would keep the previous objective's look.
    /// </summary>
    private void FillRow(MenuRow row, int index)
    {
        var player = Player;
        var o = shown[index];
        if (o == null)
        {
            FillLevel(row, player);
            return;
        }
        var c = o.First;
        int target = c?.StatValue ?? 0;
        bool challenge = Showing is Tab.Weekly or Tab.Team;
        // Challenges keep their progress in WeeklyChallenges, the other objectives in their first
        // condition; with no condition it is 0.
        long progress = challenge ? WeeklyChallenges.Progress(o) : c?.EarnedStatValue ?? 0;
        // Capped at the target while still a long, so 130 of 100 reads 100 / 100 and a huge
        // progress does not overflow the int.
        int earned = (int)Math.Min(progress, Math.Max(target, 0));
        // A challenge also counts as done once its id is in the earned list, whatever its progress
        // says now. An objective without a condition is never done.
        bool done = c != null && (challenge ? progress >= target || IsEarnedChallenge(o) : c.IsComplete);
        bool unclaimed = player != null && player.ObjectivesUnclaimed.Contains(o.Id);
        bool claimed = Showing == Tab.Legendary && player != null && player.LegendaryObjectivesEarned.Contains(o.Id);
        // The key has to change with completion or SetIcon keeps the old picture: id 7 gives 5014
        // while open and 5015 when done.
        row.SetIcon(5000 + o.Id * 2 + (done ? 1 : 0), () => ObjectiveIcon(o.Category, done));
        // Words from the shipped table: a saved objective keeps the wording of the version that saved it.
        var words = Showing == Tab.Level ? Shipped(o) : o;
        row.Title.text = words.Title;
        string reward = RewardText(o.RewardType, o.RewardValue);
        string what = words.DescriptionPreEarned ?? words.DescriptionEarned ?? "";
        // Level objectives show no reward of their own, as it belongs to the level row. Elsewhere
        // the closing full stop goes so the reward can follow the text.
        row.Detail.text = Showing == Tab.Level || reward.Length == 0 ? what
            : string.Format(CultureInfo.InvariantCulture, Strings.Get("Lbl_WithReward"), what.TrimEnd('.'), reward);
        // Tested before claimed and done, because a finished objective still waiting for its
        // reward must offer the Collect button.
        if (unclaimed)
        {
            row.ShowState(Strings.Get("Lbl_Done"), UIArt.Chosen);
            row.ShowAction("Btn_Collect");
        }
        else if (claimed || done)
        {
            row.ShowState(Strings.Get(claimed ? "Lbl_Collected" : "Lbl_Done"), UIArt.Chosen);
            row.ShowAction(null);
        }
        else
        {
            row.ShowState(string.Format(CultureInfo.InvariantCulture, "{0:N0} / {1:N0}", earned, target), Color.White);
            row.ShowAction(null);
        }
    }

    /// <summary>
    /// The objective's own GuildChallenge flag picks the list to search, not the tab that is open.
    /// </summary>
    private bool IsEarnedChallenge(ObjectiveProtoData o) =>
        run.Profile?.Weekly is { } w && (o.GuildChallenge ? w.EarnedTeamObjectiveList : w.EarnedWeeklyObjectiveList).Contains(o.Id);

    /// <summary>The level objective as the shipped table words it.</summary>
    internal static ObjectiveProtoData Shipped(ObjectiveProtoData o) => ObjectivesManager.FindObjectiveByID(o.Id) ?? o;

    private static void FillLevel(MenuRow row, PlayerStats? player)
    {
        int level = player?.GetCurrentRank() ?? 1;
        row.SetIcon(4000 + level, () => LevelBadge(level));
        row.Title.text = string.Format(CultureInfo.InvariantCulture, Strings.Get("Lbl_Level"), level);
        // The reward of the level after this one: its row in the level table is this level's number.
        string reward = RewardText(PlayerStats.GetRankRewardTypeForLevel(level), PlayerStats.GetRankRewardQuanityOrItemForLevel(level));
        // At level 4 the reward comes from table row 4 and the caption names level 5.
        row.Detail.text = string.Format(CultureInfo.InvariantCulture, Strings.Get("Lbl_NextLevelReward"), level + 1, reward);
        int done = 0;
        for (int s = 0; s < PlayerStats.ObjectiveSlots; s++) if (player?.IsObjectiveComplete(s) == true) done++;
        row.ShowState(string.Format(CultureInfo.InvariantCulture, "{0} / {1}", done, PlayerStats.ObjectiveSlots), UIArt.Gold);
        row.ShowAction(null);
    }

    internal static string RewardText(RankRewardType type, int amount)
    {
        // The empty string tells FillRow to leave the reward out of the detail line.
        if (amount <= 0) return "";
        string key = type switch
        {
            RankRewardType.Coins => "Lbl_Reward_Coins",
            RankRewardType.Gems => amount == 1 ? "Lbl_Reward_Gem" : "Lbl_Reward_Gems",
            RankRewardType.Multipliers => "Lbl_Reward_Multiplier",
            RankRewardType.HeadStartConsumables => "Lbl_Reward_HeadStart",
            RankRewardType.MegaHeadStartConsumables => "Lbl_Reward_MegaHeadStart",
            RankRewardType.ExtraMultiplierConsumables => "Lbl_Reward_ScoreBooster",
            RankRewardType.NoStumbleConsumables => "Lbl_Reward_SureFoot",
            _ => "Lbl_Reward_ThirdEye",
        };
        return string.Format(CultureInfo.InvariantCulture, Strings.Get(key), amount);
    }

    private static UIWidget LevelBadge(int level)
    {
        var w = new UIPanel("LevelBadge") { Size = new Vector2(46, 46), color = UIArt.Shade(UIArt.Gold, 0.7f), CornerRadius = 23f };
        w.Add(new UIPanel("Face") { Size = new Vector2(38, 38), color = UIArt.Gold, CornerRadius = 19f });
        w.Add(new UILabel("Number", level.ToString(CultureInfo.InvariantCulture), 22f) { color = UIArt.Ink, BlocksPointer = false });
        return w;
    }

    private static UIWidget ObjectiveIcon(ObjectiveCategory category, bool done)
    {
        // Completion overrides the category's colour.
        var c = done ? UIArt.Chosen : category switch
        {
            ObjectiveCategory.Distance => Color.Hex("#58b8e8"),
            ObjectiveCategory.Coin => UIArt.Gold,
            ObjectiveCategory.Score => Color.Hex("#c65bd6"),
            _ => Color.Hex("#f08a2e"),
        };
        var w = new UIPanel("ObjectiveIcon") { Size = new Vector2(44, 44), color = UIArt.Shade(c, 0.55f), CornerRadius = 10f };
        w.Add(new UIPanel("Face") { Size = new Vector2(36, 36), color = c, CornerRadius = 8f });
        if (done)
        {
            // A tick.
            w.Add(new UIPanel("Short") { Size = new Vector2(6, 14), color = Color.White, Rotation = -45f, Position = new Vector2(-6, -2), CornerRadius = 2f });
            w.Add(new UIPanel("Long") { Size = new Vector2(6, 24), color = Color.White, Rotation = 40f, Position = new Vector2(4, 2), CornerRadius = 2f });
        }
        else w.Add(new UIPanel("Dot") { Size = new Vector2(14, 14), color = new Color(1, 1, 1, 0.85f), CornerRadius = 7f });
        return w;
    }

    private void OnRowAction(int rowIndex)
    {
        // Once comes last, so a press refused by the earlier tests does not use up the frame's
        // single action.
        if (!IsShown || Blocked || list == null || !Once()) return;
        int item = list.Rows[rowIndex].Item;
        // Turns away hidden rows, whose Item is -1, and the level row, whose entry is null.
        if (item < 0 || item >= shown.Count || shown[item] is not { } o) return;
        var profile = run.Profile;
        if (profile == null) return;
        SetStatus(profile.CollectObjectiveReward(o.Id) ? string.Format(CultureInfo.InvariantCulture, Strings.Get("Lbl_RewardCollected"), o.Title) : "");
        // Reads the profile again after collecting, so the row's state and the coin and gem
        // counters follow, on the same page.
        Fill(false);
    }
}
