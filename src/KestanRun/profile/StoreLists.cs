using KestanRun.Flow;
using KestanRun.Runner;

namespace KestanRun.Profile;

public enum StoreItemKind { Power, Consumable, Character }

/// <summary>
/// One cell of a store list. <see cref="OldPrice"/> is above 0 when the cell shows a sale (the old
/// price struck through beside <see cref="Price"/>); an equipped item shows no price.
/// </summary>
public readonly record struct StoreRow(StoreItemKind Kind, int Id, string Title, int Price, CostType CostType,
    int OldPrice, bool Owned, bool Equipped, bool Affordable, int Count);

/// <summary>What a buy button did.</summary>
public enum BuyOutcome
{
    /// <summary>Paid, owned and saved.</summary>
    Bought,
    /// <summary>Not enough of the currency: the "more coins" question is asked.</summary>
    NeedMore,
    /// <summary>An owned item became the one in use, and was saved.</summary>
    Equipped,
    /// <summary>Nothing to do (already in use, unknown id).</summary>
    Nothing,
    /// <summary>The save failed: nothing was paid or given, the player can try again.</summary>
    SaveFailed,
}

/// <summary>
/// The store's lists and buy buttons, apart from how they are drawn. Only coins and gems are sold for:
/// gems come from play alone on the desktop, so there are no rows for items bought with real money.
/// </summary>
public static class StoreLists
{
    public const string MoreCoinsPrompt = "Lbl_Dialogue_MoreCoins_Prompt";

    public static List<StoreRow> PowerRows(RunContext run)
    {
        var rows = new List<StoreRow>();
        var profile = run.Profile;
        if (profile == null) return rows;
        var player = profile.Player;
        int equipped = profile.GetActiveCharacter()?.PowerID ?? -1;
        foreach (var p in PowerStore.Powers)
        {
            bool owned = profile.HasPower(p.PowerID);
            int old = p.ServerCost > 0 && p.ServerCost < p.Cost ? p.Cost : 0;
            rows.Add(new StoreRow(StoreItemKind.Power, p.PowerID, p.Title, p.GetFinalCost(), p.CostType, old, owned,
                p.PowerID == equipped, !owned && player.CanAffordPower(p.PowerID), 0));
        }
        rows.Sort((a, b) => SortOf(profile, a).CompareTo(SortOf(profile, b)));
        return rows;
    }

    private static int SortOf(PlayerProfile profile, StoreRow r) => r.Kind switch
    {
        StoreItemKind.Power => PowerStore.PowerFromID(r.Id)?.SortPriority ?? 0,
        StoreItemKind.Consumable => ConsumableStore.ConsumableFromID(r.Id)?.SortPriority ?? 0,
        _ => profile.Characters[r.Id].SortPriority,
    };

    public static List<StoreRow> ConsumableRows(RunContext run)
    {
        var rows = new List<StoreRow>();
        var profile = run.Profile;
        if (profile == null) return rows;
        var player = profile.Player;
        foreach (var c in ConsumableStore.consumablesList)
        {
            int price = c.GetFinalCost(profile);
            int old = c.ServerCost >= 1 && price < c.ActualCost(profile) ? c.ActualCost(profile) : 0;
            rows.Add(new StoreRow(StoreItemKind.Consumable, c.PID, c.Title, price, c.CostType, old, player.GetConsumableCount(c.PID) > 0,
                false, player.CanAffordConsumable(c.PID), player.GetConsumableCount(c.PID)));
        }
        rows.Sort((a, b) => SortOf(profile, a).CompareTo(SortOf(profile, b)));
        return rows;
    }

    public static List<StoreRow> CharacterRows(RunContext run)
    {
        var rows = new List<StoreRow>();
        var profile = run.Profile;
        if (profile == null) return rows;
        var player = profile.Player;
        int active = profile.GetActiveCharacter()?.CharacterId ?? -1;
        foreach (int index in profile.CharacterOrder)
        {
            if (index < 0 || index >= profile.Characters.Count) continue;
            var c = profile.Characters[index];
            int old = c.ServerCost > 0 && c.ServerCost < c.UnlockCost ? c.UnlockCost : 0;
            rows.Add(new StoreRow(StoreItemKind.Character, index, c.DisplayName, c.GetFinalCost(), c.UnlockCostType, old, c.Unlocked,
                c.CharacterId == active, player.CanAffordHero(index), 0));
        }
        return rows;
    }

    /// <summary>
    /// An unowned power is bought at once when affordable; an owned one not in use becomes every
    /// character's power.
    /// </summary>
    public static BuyOutcome BuyPower(RunContext run, int powerID)
    {
        var profile = run.Profile;
        if (profile == null || PowerStore.PowerFromID(powerID) == null) return BuyOutcome.Nothing;
        var player = profile.Player;
        // A character comes with its power: the one in use is never sold to its owner.
        if (profile.GetActiveCharacter()?.PowerID == powerID) return BuyOutcome.Nothing;
        if (!profile.HasPower(powerID))
        {
            if (!player.CanAffordPower(powerID)) return BuyOutcome.NeedMore;
            return player.PurchasePower(powerID) ? BuyOutcome.Bought : BuyOutcome.SaveFailed;
        }
        Span<int> before = stackalloc int[profile.Characters.Count];
        for (int i = 0; i < profile.Characters.Count; i++) { before[i] = profile.Characters[i].PowerID; profile.Characters[i].PowerID = powerID; }
        if (profile.Serialize()) return BuyOutcome.Equipped;
        for (int i = 0; i < profile.Characters.Count; i++) profile.Characters[i].PowerID = before[i];
        return BuyOutcome.SaveFailed;
    }

    public static BuyOutcome BuyConsumable(RunContext run, int consumableID)
    {
        var profile = run.Profile;
        var c = ConsumableStore.ConsumableFromID(consumableID);
        if (profile == null || c == null || profile.Player.IsConsumableMaxedOut(consumableID)) return BuyOutcome.Nothing;
        // TODO(content packages): fast travel first checks that every location's content is present, here before the
        // purchase; the tracker hears of a trip through RunEvents.FastTravelStarted.
        if (!profile.Player.CanAffordConsumable(consumableID)) return BuyOutcome.NeedMore;
        return profile.Player.PurchaseConsumable(consumableID) ? BuyOutcome.Bought : BuyOutcome.SaveFailed;
    }

    /// <summary>An unowned character is bought when affordable; an owned one becomes the runner of the next run.</summary>
    public static BuyOutcome BuyCharacter(RunContext run, int characterID)
    {
        var profile = run.Profile;
        if (profile == null || characterID < 0 || characterID >= profile.Characters.Count) return BuyOutcome.Nothing;
        var player = profile.Player;
        if (!player.IsHeroPurchased(characterID))
        {
            if (!player.CanAffordHero(characterID)) return BuyOutcome.NeedMore;
            return player.PurchaseHero(characterID) ? BuyOutcome.Bought : BuyOutcome.SaveFailed;
        }
        if (player.ActivePlayerCharacter == characterID) return BuyOutcome.Nothing;
        int before = player.ActivePlayerCharacter;
        player.ActivePlayerCharacter = characterID;
        if (profile.Serialize())
        {
            // The runner on the title changes at once, so the pick shows before the next run.
            run.Player?.Character.SetupCharacter();
            return BuyOutcome.Equipped;
        }
        player.ActivePlayerCharacter = before;
        return BuyOutcome.SaveFailed;
    }
}
