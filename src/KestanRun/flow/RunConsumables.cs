using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Profile;

namespace KestanRun.Flow;

/// <summary>Spending the player's consumables in a run, and the number keys' slots.</summary>
public sealed class RunConsumables
{
    private readonly GameController c;

    public RunConsumables(GameController controller) => c = controller;

    /// <summary>Boost units left above which a head start's distance counts five times over.</summary>
    public const float HeadStartCountedFrom = 120f;
    /// <summary>Consumable slots the number keys reach, in the store's order.</summary>
    public const int ConsumableSlotCount = 5;
    internal const int MaxTrackedConsumableIds = 64;

    /// <summary>Consumables spent since the process started.</summary>
    public int ConsumablesUsed { get; set; }
    // Ids spent in this run: each kind once a run, so a second press never wastes one.
    private readonly bool[] consumableUsedThisRun = new bool[MaxTrackedConsumableIds];
    private readonly int[] slotIds = new int[ConsumableSlotCount];
    private int slotsFilled = -1;

    /// <summary>A new run: every kind may be spent once again.</summary>
    public void ClearConsumablesOfRun() => Array.Clear(consumableUsedThisRun);

    public bool WasConsumableUsedThisRun(int id) => id >= 0 && id < MaxTrackedConsumableIds && consumableUsedThisRun[id];

    /// <summary>
    /// The consumable id behind a number key: the catalog in store order, fast travel left out (its
    /// buttons belong to the fast-travel screen); -1 past the end.
    /// </summary>
    public int ConsumableIdOfSlot(int slot)
    {
        if (slotsFilled < 0) FillSlots();
        return slot >= 0 && slot < slotsFilled ? slotIds[slot] : -1;
    }

    private void FillSlots()
    {
        ConsumableStore.EnsureLoaded();
        var list = new List<BaseConsumable>(ConsumableStore.consumablesList);
        list.RemoveAll(c => c.Kind == ConsumableType.FastTravelConsumable || c.PID < 0 || c.PID >= MaxTrackedConsumableIds);
        list.Sort((a, b) => a.SortPriority != b.SortPriority ? a.SortPriority.CompareTo(b.SortPriority) : a.PID.CompareTo(b.PID));
        slotsFilled = Math.Min(ConsumableSlotCount, list.Count);
        for (int i = 0; i < slotsFilled; i++) slotIds[i] = list[i].PID;
    }

    /// <summary>Why a consumable cannot be used now; null when it can.</summary>
    public string? ConsumableRefusal(int id)
    {
        var p = c.Player;
        var profile = c.Run.Profile;
        var item = ConsumableStore.ConsumableFromID(id);
        if (item == null || id < 0 || id >= MaxTrackedConsumableIds) return "unknown";
        if (p == null || profile == null || !c.IsGameStarted || c.IsGameOver || c.IsPaused || c.IsInCountdown || p.IsDead || p.Dying) return "not running";
        if (profile.Player.GetConsumableCount(id) <= 0) return "none owned";
        if (consumableUsedThisRun[id]) return "used this run";
        return item.Kind switch
        {
            ConsumableType.HeadStartConsumable when p.HasBoost || p.Powers.HasSuperBoost || p.IsOnBalloon || p.HasFastTravel => "already flying",
            ConsumableType.FastTravelConsumable => "spent by fast travel",
            _ => null,
        };
    }

    /// <summary>Spends one of the consumable and starts its effect. False (nothing spent) when it cannot be used now.</summary>
    public bool UseConsumable(int id)
    {
        if (ConsumableRefusal(id) != null) return false;
        var profile = c.Run.Profile!;
        if (!profile.Player.PopConsumable(id)) return false;
        // Spent for good at once: a run left unfinished must not give it back.
        profile.Serialize();
        var item = ConsumableStore.ConsumableFromID(id)!;
        consumableUsedThisRun[id] = true;
        ConsumablesUsed++;
        if (item.Kind == ConsumableType.HeadStartConsumable) c.HeadStartsThisRun++;
        item.Activate(c.Run);
        NoteConsumableFlags(item);
        c.Run.Events?.ConsumableUsed.Raise(id);
        return true;
    }

    public bool UseConsumableSlot(int slot) => UseConsumable(ConsumableIdOfSlot(slot));

    // A head start of either length counts as both (the two share one objective).
    private void NoteConsumableFlags(BaseConsumable item)
    {
        var powers = c.Powers;
        switch (item.Kind)
        {
            case ConsumableType.HeadStartConsumable: powers.NoteAbilityUsed("Cons1"); powers.NoteAbilityUsed("Cons2"); break;
            case ConsumableType.ExtraMultiplierConsumable: powers.NoteAbilityUsed("Cons3"); break;
            case ConsumableType.NoStumbleConsumable: powers.NoteAbilityUsed("Cons4"); break;
            case ConsumableType.ThirdEyeConsumable: powers.NoteAbilityUsed("Cons5"); break;
        }
    }

    /// <summary>
    /// The settings "debug-bonus-items" and "debug-character": something to press and someone to look at,
    /// without playing for them. Changes this session's profile in memory only until a run's end saves it.
    /// </summary>
    public void ApplyDebugInventory()
    {
        var profile = c.Run.Profile;
        if (profile == null) return;
        int n = Math.Clamp(Settings.Of(c.scene).GetInt("debug-bonus-items", 0), 0, 999);
        if (n > 0)
        {
            ConsumableStore.EnsureLoaded();
            var owned = profile.Player.ConsumablesPurchasedQuantity;
            foreach (var item in ConsumableStore.consumablesList)
            {
                if (item.PID < 0 || item.PID >= MaxTrackedConsumableIds) continue;
                while (owned.Count <= item.PID) owned.Add(0);
                owned[item.PID] = n;
            }
            ArtifactStore.EnsureLoaded();
            foreach (int id in RunButtons.ModifierArtifactIds) if (!profile.Player.IsArtifactPurchased(id)) profile.Player.PurchaseArtifact(id, true, null);
            profile.Player.SpecialCurrencyCount = Math.Max(profile.Player.SpecialCurrencyCount, n);
        }
        int who = Settings.Of(c.scene).GetInt("debug-character", -1);
        if (who < -1 || who >= profile.Characters.Count) { GameController.notify?.Warning($"debug-character {who} is not a character; the chosen one runs"); who = -1; }
        if (who >= 0)
        {
            profile.Characters[who].Unlocked = true;
            profile.Player.ActivePlayerCharacter = who;
        }
    }
}
