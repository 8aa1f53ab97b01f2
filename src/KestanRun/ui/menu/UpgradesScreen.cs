/*
 * Fills a list page with three kinds of store item and turns a press on a row into a purchase.
 * Fill loads the stores, writes the current tab's item ids into ids, then hands the list a fill
 * method that looks its item up there by index. A press comes back through OnRowAction, which uses
 * the same ids and Showing to choose the buy method. The buy method asks first when gems would be
 * spent, and Report shows the outcome and refills the rows. The list is thus drawn from the
 * profile again after a purchase, not patched.
 */
using System.Globalization;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Profile;
using KestanRun.Runner;

namespace KestanRun.UI;

/// <summary>
/// The upgrades screen: powers (bought once, then chosen as the runner's power), artifacts (five levels
/// each, and what a gem adds in a run) and consumables (bought one at a time, spent in a run). Every
/// purchase goes through the store, which pays once and saves before the item counts as owned.
/// </summary>
public sealed class UpgradesScreen : MenuPage
{
    public const string PageName = "upgrades";
    /// <summary>
    /// The numbers double as indexes into tabs and must keep the order of the labels in BuildPage,
    /// because ShowTab gets its value by casting the button index.
    /// </summary>
    public enum Tab { Powers = 0, Artifacts = 1, Consumables = 2 }

    /// <summary>
    /// Empty until BuildPage runs, so code that indexes it must have the page built first.
    /// </summary>
    private UIButton[] tabs = Array.Empty<UIButton>();
    private MenuList? list;
    public Tab Showing { get; private set; }
    // The items in the order the rows show them, rebuilt when the page is filled.
    private readonly List<int> ids = new(16);

    public UpgradesScreen(UIRoot ui) : base(ui) { }

    protected override string TitleKey => "Ttl_Upgrades";
    /// <summary>
    /// Root is read for its effect and the value dropped: the line after counts on the page being
    /// built, and tabs would otherwise still be empty and the index would throw.
    /// </summary>
    public UIButton TabButton(Tab t) { _ = Root; return tabs[(int)t]; }
    public MenuList List { get { _ = Root; return list!; } }

    /// <summary>The row showing an item of the current tab, or null when it is not on this page of the list.</summary>
    public MenuRow? RowFor(int id)
    {
        _ = Root;
        // Item is a position in ids, not an id: with ids 4 and 7, the row whose Item is 1 shows
        // item 7. The test for a negative Item must come before the lookup.
        foreach (var r in list!.Rows) if (r.Root.active && r.Item >= 0 && ids[r.Item] == id) return r;
        return null;
    }

    protected override UIButton? FirstFocus => tabs[(int)Showing];

    protected override void BuildPage(UIWidget content)
    {
        tabs = Tabs(content, new[] { "Tab_Powers", "Tab_Artifacts", "Tab_Consumables" }, i => ShowTab((Tab)i));
        // The list is given Refresh as well as the press handler, so it can have its rows filled
        // again without knowing which tab is showing.
        list = new MenuList(content, -62, 6, OnRowAction, Refresh);
    }

    public void ShowTab(Tab t)
    {
        if (Blocked) return;
        // Compared before Showing is overwritten. Pressing the tab already on show gives false, so
        // Fill does not ask the list for its first page.
        bool changed = t != Showing;
        Showing = t;
        SetStatus("");
        Fill(changed);
    }

    protected override void Refresh() => Fill(false);

    private void Fill(bool firstPage)
    {
        // Until BuildPage has made the list there is nothing to fill.
        if (list == null) return;
        PowerStore.EnsureLoaded();
        ArtifactStore.EnsureLoaded();
        ConsumableStore.EnsureLoaded();
        LightTab(tabs, (int)Showing);
        // ids has to be complete before list.Show, since the fill methods read it by row index.
        // Leftovers from another tab would pair a row with the wrong item.
        ids.Clear();
        switch (Showing)
        {
            case Tab.Powers:
                foreach (var r in StoreLists.PowerRows(run)) ids.Add(r.Id);
                list.Show(ids.Count, FillPower, firstPage);
                break;
            case Tab.Artifacts:
                foreach (var a in SortedArtifacts()) ids.Add(a.Id);
                list.Show(ids.Count, FillArtifact, firstPage);
                break;
            default:
                foreach (var r in StoreLists.ConsumableRows(run)) ids.Add(r.Id);
                list.Show(ids.Count, FillConsumable, firstPage);
                break;
        }
        UpdateCurrency();
    }

    /// <summary>
    /// Sorts a copy, so the store's own order stays as it is. List.Sort does not keep equal items
    /// in order, hence the id as tie-break: priority 2 id 5, priority 1 id 9 and priority 2 id 3
    /// come out as 9, 3, 5.
    /// </summary>
    private static List<ArtifactProtoData> SortedArtifacts()
    {
        var all = new List<ArtifactProtoData>(ArtifactStore.Artifacts);
        all.Sort((a, b) => a.SortPriority != b.SortPriority ? a.SortPriority.CompareTo(b.SortPriority) : a.Id.CompareTo(b.Id));
        return all;
    }

    /// <summary>
    /// Read from the run at each use and may be null. The fill methods then show nothing owned and
    /// nothing affordable, and the buy methods return without acting.
    /// </summary>
    private PlayerProfile? Profile => run.Profile;
    private PlayerStats? Player => Profile?.Player;

    private void FillPower(MenuRow row, int index)
    {
        int id = ids[index];
        var p = PowerStore.PowerFromID(id)!;
        var player = Player;
        var profile = Profile;
        bool owned = profile?.HasPower(id) ?? false;
        // Without a profile or an active character the left side is null, which equals no id, so
        // the row is not marked as in use.
        bool equipped = profile?.GetActiveCharacter()?.PowerID == id;
        // The number stands for the picture. Powers count from 1000, artifacts from 2000 and
        // consumables from 3000, because the same list rows serve the three tabs.
        row.SetIcon(1000 + id, () => UIArt.PowerIcon("PowerIcon", id, 46f));
        row.Title.text = p.Title;
        row.Detail.text = p.Description;
        if (equipped) { row.ShowState(Strings.Get("Lbl_InUse"), UIArt.Chosen); row.ShowAction(null); }
        else if (owned) { row.ShowState(Strings.Get("Lbl_Owned"), UIArt.SoftText); row.ShowAction("Btn_Use"); }
        else
        {
            // A player who can't pay still sees the price and the button; can is false for both,
            // and a missing player counts as unable to pay.
            bool can = player?.CanAffordPower(id) ?? false;
            row.ShowPrice(p.GetFinalCost(), p.CostType != CostType.Coin, can, player?.BalanceFor(p.CostType) ?? 0);
            row.ShowAction("Btn_Buy", can);
        }
    }

    private void FillArtifact(MenuRow row, int index)
    {
        int id = ids[index];
        var a = ArtifactStore.GetArtifactProtoData(id)!;
        var player = Player;
        int level = player?.GetArtifactLevel(id) ?? 0;
        bool discovered = player?.IsArtifactDiscovered(id, true, a) ?? false;
        // The number covers what the picture depends on: id, level and whether it is discovered.
        // Artifact 3 at level 2 gives 2000 + 24 + 2 = 2026, and undiscovered at level 0 gives
        // 2030, below the 2032 where artifact 4 begins. The picture itself gets -1 for an
        // undiscovered artifact, so it does not give the item away.
        row.SetIcon(2000 + id * 8 + level + (discovered ? 0 : 6), () => UIArt.ArtifactIcon("ArtifactIcon", discovered ? id : -1, level, 46f));
        row.Title.text = discovered ? a.Title : Strings.Get("Lbl_Undiscovered");
        if (!discovered)
        {
            // A required rank of 0 is shown as level 1.
            row.Detail.text = string.Format(CultureInfo.InvariantCulture, Strings.Get("Lbl_DiscoveredAtLevel"), Math.Max(1, a.RequiredRank));
            row.ShowState(Strings.Get("Lbl_Locked"), UIArt.Greyed);
            row.ShowAction(null);
            // Leaves before the price and the gem line, so a locked row shows neither.
            return;
        }
        row.Detail.text = string.Format(CultureInfo.InvariantCulture, Strings.Get("Lbl_ArtifactDetail"), level, ArtifactStore.maxOfEachArtifact, a.Description);
        if (level >= ArtifactStore.maxOfEachArtifact)
        {
            row.ShowState(Strings.Get("Lbl_MaxLevel"), UIArt.Chosen);
            row.ShowAction(null);
        }
        else
        {
            bool can = player?.CanAffordArtifact(id, a) ?? false;
            // The fallback price is used when there is no player. Level is 0 then, so it asks for
            // the cost of level 1.
            row.ShowPrice(player?.GetCostForLevel(a) ?? a.GetFinalCost(level + 1), a.CostType != CostType.Coin, can, player?.BalanceFor(a.CostType) ?? 0);
            row.ShowAction(level == 0 ? "Btn_Buy" : "Btn_Upgrade", can);
        }
        // A gem is spent in a run, from the run's own buttons: the row says what it adds.
        if (level > 0 && row.Reason.text.Length == 0)
            row.Reason.text = string.Format(CultureInfo.InvariantCulture, Strings.Get("Lbl_GemInRun"), a.GemmedTitle);
    }

    private void FillConsumable(MenuRow row, int index)
    {
        int id = ids[index];
        var c = ConsumableStore.ConsumableFromID(id)!;
        var player = Player;
        int owned = player?.GetConsumableCount(id) ?? 0;
        // The count owned is not part of the number, because the picture does not change with it.
        row.SetIcon(3000 + id, () => UIArt.ConsumableIcon("ConsumableIcon", c.Kind, c is HeadStartConsumable h && h.IsMega, 46f));
        row.Title.text = c.Title;
        row.Detail.text = string.Format(CultureInfo.InvariantCulture, Strings.Get("Lbl_ConsumableDetail"), owned, c.Subtitle);
        bool can = player?.CanAffordConsumable(id) ?? false;
        // The price is worked out with the profile, unlike that of powers and artifacts, so it may
        // be null here too.
        row.ShowPrice(c.GetFinalCost(Profile), c.CostType != CostType.Coin, can, player?.BalanceFor(c.CostType) ?? 0);
        row.ShowAction("Btn_Buy", can);
    }

    private void OnRowAction(int rowIndex)
    {
        // Once() is asked last, so a press already turned away by the earlier checks never reaches
        // it.
        if (!IsShown || Blocked || list == null || !Once()) return;
        int item = list.Rows[rowIndex].Item;
        // Guards against a row without an item and against a position beyond the current ids.
        if (item < 0 || item >= ids.Count) return;
        int id = ids[item];
        switch (Showing)
        {
            case Tab.Powers: BuyPower(id); break;
            case Tab.Artifacts: BuyArtifact(id); break;
            default: BuyConsumable(id); break;
        }
    }

    /// <summary>
    /// Serves both "Btn_Buy" and "Btn_Use": an owned power takes the direct path below and is never
    /// put to the gem question.
    /// </summary>
    public void BuyPower(int id)
    {
        var p = PowerStore.PowerFromID(id);
        var player = Player;
        if (p == null || player == null) return;
        // The question is asked when gems would really be spent. A player short of gems goes
        // straight to the store, so the shortage is reported instead of a confirmation that must
        // fail.
        if (!(Profile?.HasPower(id) ?? false) && p.CostType != CostType.Coin && player.CanAffordPower(id))
        {
            ConfirmGems(GemQuestion(p.GetFinalCost(), p.Title), () => Report(StoreLists.BuyPower(run, id), p.Title, p.CostType));
            return;
        }
        Report(StoreLists.BuyPower(run, id), p.Title, p.CostType);
    }

    public void BuyArtifact(int id)
    {
        var a = ArtifactStore.GetArtifactProtoData(id);
        var player = Player;
        // Checked here as well as in the row, since this method is public and can be called
        // without a press.
        if (a == null || player == null || !player.IsArtifactDiscovered(id, true, a)) return;
        // Runs when the purchase is made, which for gems is after the answer to the question, so
        // the level limit and the balance are tested against the state at that moment.
        BuyOutcome Buy()
        {
            if (player.IsArtifactMaxedOut(id)) return BuyOutcome.Nothing;
            if (!player.CanAffordArtifact(id, a)) return BuyOutcome.NeedMore;
            // The two refusals above are ruled out by now, so a false result is reported as a
            // failed save.
            return player.PurchaseArtifact(id, false, a) ? BuyOutcome.Bought : BuyOutcome.SaveFailed;
        }
        if (a.CostType != CostType.Coin && player.CanAffordArtifact(id, a))
        {
            ConfirmGems(GemQuestion(player.GetCostForLevel(a), a.Title), () => Report(Buy(), a.Title, a.CostType));
            return;
        }
        Report(Buy(), a.Title, a.CostType);
    }

    public void BuyConsumable(int id)
    {
        var c = ConsumableStore.ConsumableFromID(id);
        var player = Player;
        if (c == null || player == null) return;
        // Owning some already makes no difference: consumables have no owned or in-use case, and a
        // gem price is asked about for each purchase.
        if (c.CostType != CostType.Coin && player.CanAffordConsumable(id))
        {
            ConfirmGems(GemQuestion(c.GetFinalCost(Profile), c.Title), () => Report(StoreLists.BuyConsumable(run, id), c.Title, c.CostType));
            return;
        }
        Report(StoreLists.BuyConsumable(run, id), c.Title, c.CostType);
    }

    /// <summary>
    /// The text is given the price as argument 0 and the name as argument 1. WorldScreen asks its
    /// gem question through this too.
    /// </summary>
    internal static string GemQuestion(int price, string what) =>
        string.Format(CultureInfo.InvariantCulture, Strings.Get("Msg_SpendGems"), price, what);

    /// <summary>Says what the press did and fills the page again from the profile.</summary>
    internal void Report(BuyOutcome outcome, string what, CostType currency)
    {
        // The status is set before the refill, and Fill leaves it alone, so the message stays
        // beside the new rows.
        SetStatus(StatusFor(outcome, what, currency));
        Fill(false);
    }

    /// <summary>
    /// Outcomes without an arm of their own, such as Nothing, give an empty text, which clears the
    /// previous message. For NeedMore the item's currency picks the wording. WorldScreen shares
    /// this.
    /// </summary>
    internal static string StatusFor(BuyOutcome outcome, string what, CostType currency) => outcome switch
    {
        BuyOutcome.Bought => string.Format(CultureInfo.InvariantCulture, Strings.Get("Lbl_Bought"), what),
        BuyOutcome.Equipped => string.Format(CultureInfo.InvariantCulture, Strings.Get("Lbl_Equipped"), what),
        BuyOutcome.NeedMore => Strings.Get(currency == CostType.Coin ? "Lbl_NotEnoughCoins" : "Lbl_NotEnoughGems"),
        BuyOutcome.SaveFailed => Strings.Get("Lbl_SaveFailed"),
        _ => "",
    };
}
