using KestanRun.Config;
using KestanRun.Runner;

namespace KestanRun.Profile;

/// <summary>
/// Buying with coins and gems: powers, power gems, consumables and characters. Every purchase is paid
/// once and saved before it counts as owned; when the save fails the record goes back to how it was,
/// so the player can try again without paying twice or keeping an unpaid item.
/// </summary>
public sealed class PlayerPurchases
{
    private readonly PlayerStats stats;

    public PlayerPurchases(PlayerStats stats) => this.stats = stats;

    private static Notify? storeLog;
    private static Notify StoreLog => LazyInitializer.EnsureInitialized(ref storeLog, static () => new Notify("Store"));

    /// <summary>Coins pay coin prices; every other cost type is paid in gems.</summary>
    public int BalanceFor(CostType type) => type == CostType.Coin ? stats.CoinCount : stats.SpecialCurrencyCount;

    internal void Pay(CostType type, int price)
    {
        // A negative price in a table is still a price, never a gift.
        int amount = price == int.MinValue ? int.MaxValue : Math.Abs(price);
        if (type == CostType.Coin) stats.CoinCount -= amount;
        else stats.SpecialCurrencyCount -= amount;
    }

    /// <summary>
    /// Saves the profile after a change; false (and the change undone by the caller) when there is no
    /// profile or the files could not be written.
    /// </summary>
    internal bool SaveAfterPurchase(string what)
    {
        var profile = stats.Owner;
        if (profile != null && profile.Serialize()) return true;
        StoreLog.Warning($"{what}: the save failed; nothing was bought");
        return false;
    }

    // The parts of the record a purchase may change, to put back when its save fails.
    internal (int Coins, int Gems) Wallet() => (stats.CoinCount, stats.SpecialCurrencyCount);
    internal void Restore((int Coins, int Gems) w) { stats.CoinCount = w.Coins; stats.SpecialCurrencyCount = w.Gems; }

    // ---------------------------------------------------------------- powers

    public bool IsPowerPurchased(int powerID) => stats.PowersPurchased.Contains(powerID);
    public bool IsPowerGemmed(int powerID) => stats.PowersGemmed.Contains(powerID);

    public bool CanAffordPower(int powerID)
    {
        if (powerID < 0 || IsPowerPurchased(powerID)) return false;
        var power = PowerStore.PowerFromID(powerID);
        if (power == null) return false;
        int cost = power.GetFinalCost();
        return cost >= 0 && BalanceFor(power.CostType) >= cost;
    }

    /// <summary>True when the power is now owned, paid for and saved.</summary>
    public bool PurchasePower(int powerID)
    {
        if (powerID < 0 || !CanAffordPower(powerID)) return false;
        var power = PowerStore.PowerFromID(powerID)!;
        var wallet = Wallet();
        stats.PowersPurchased.Add(powerID);
        Pay(power.CostType, power.GetFinalCost());
        // The objectives read UnlockPowerups from the owned list itself.
        if (SaveAfterPurchase("power " + powerID)) return true;
        stats.PowersPurchased.Remove(powerID);
        Restore(wallet);
        return false;
    }

    public bool CanAffordPowerGem(int powerID) => powerID >= 0 && !IsPowerGemmed(powerID) && IsPowerPurchased(powerID) && stats.SpecialCurrencyCount > 0;

    public bool GemPower(int powerID)
    {
        if (powerID < 0 || !CanAffordPowerGem(powerID)) return false;
        stats.PowersGemmed.Add(powerID);
        stats.SpecialCurrencyCount -= 1;
        if (SaveAfterPurchase("power gem " + powerID)) return true;
        stats.PowersGemmed.Remove(powerID);
        stats.SpecialCurrencyCount += 1;
        return false;
    }

    // ---------------------------------------------------------------- consumables

    public bool CanAffordConsumable(int consumableID)
    {
        if (consumableID < 0 || stats.IsConsumableMaxedOut(consumableID)) return false;
        var c = ConsumableStore.ConsumableFromID(consumableID);
        return c != null && c.ActualCost(stats.Owner) >= 0 && BalanceFor(c.CostType) >= c.GetFinalCost(stats.Owner);
    }

    /// <summary>One more of the consumable, paid and saved; false when it was not bought.</summary>
    public bool PurchaseConsumable(int consumableID)
    {
        if (consumableID < 0 || !CanAffordConsumable(consumableID)) return false;
        var c = ConsumableStore.ConsumableFromID(consumableID)!;
        var wallet = Wallet();
        EnsureConsumableSlot(consumableID);
        stats.ConsumablesPurchasedQuantity[consumableID]++;
        Pay(c.CostType, c.GetFinalCost(stats.Owner));
        // The objectives read UnlockConsumables from the owned counts themselves.
        if (SaveAfterPurchase("consumable " + consumableID)) return true;
        stats.ConsumablesPurchasedQuantity[consumableID]--;
        Restore(wallet);
        return false;
    }

    /// <summary>A reward of consumables: added (never past the most one can hold) and saved.</summary>
    public void EarnConsumable(int consumableID, int quantity)
    {
        if (consumableID < 0 || consumableID > ConsumableStore.HighestId() || quantity <= 0) return;
        EnsureConsumableSlot(consumableID);
        long sum = (long)stats.ConsumablesPurchasedQuantity[consumableID] + quantity;
        stats.ConsumablesPurchasedQuantity[consumableID] = (int)Math.Min(sum, ConsumableStore.maxOfEachConsumable);
        stats.Owner?.Serialize();
    }

    // A catalog grown since the save was made has ids past the saved counts.
    private void EnsureConsumableSlot(int id)
    {
        while (stats.ConsumablesPurchasedQuantity.Count <= id) stats.ConsumablesPurchasedQuantity.Add(0);
    }

    // ---------------------------------------------------------------- characters

    private CharacterStats? Character(int characterID)
    {
        var chars = stats.Owner?.Characters;
        return chars != null && characterID >= 0 && characterID < chars.Count ? chars[characterID] : null;
    }

    public bool IsHeroPurchased(int characterID) => Character(characterID)?.Unlocked ?? false;

    public bool CanAffordHero(int characterID)
    {
        var c = Character(characterID);
        if (c == null || c.Unlocked) return false;
        int cost = c.GetFinalCost();
        return cost >= 0 && BalanceFor(c.UnlockCostType) >= cost;
    }

    public bool PurchaseHero(int characterID)
    {
        if (!CanAffordHero(characterID)) return false;
        var c = Character(characterID)!;
        var wallet = Wallet();
        c.Unlocked = true;
        Pay(c.UnlockCostType, c.GetFinalCost());
        ObjectivesDataUpdater.Add(stats.Run, ObjectiveType.UnlockCharacters, 1);
        if (SaveAfterPurchase("character " + characterID)) return true;
        c.Unlocked = false;
        Restore(wallet);
        return false;
    }
}
