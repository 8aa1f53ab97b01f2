namespace KestanRun.Flow;

/// <summary>Spending the player's consumables in a run.</summary>
public partial class MyGameController
{
    /// <summary>Boost units left above which a head start's distance counts five times over.</summary>
    public const float HeadStartCountedFrom = 120f;
    /// <summary>Consumable slots the number keys reach, in the store's order.</summary>
    public const int ConsumableSlotCount = 5;
    private const int MaxTrackedConsumableIds = 64;

    /// <summary>Consumables spent since the process started.</summary>
    public int ConsumablesUsed;
    // Ids spent in this run: each kind once a run, so a second press never wastes one.
    private readonly bool[] consumableUsedThisRun = new bool[MaxTrackedConsumableIds];
    private readonly int[] slotIds = new int[ConsumableSlotCount];
    private int slotsFilled = -1;

    private void ClearConsumablesOfRun() => Array.Clear(consumableUsedThisRun);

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
        var p = Player;
        var profile = KestanGameProfile.SharedInstance;
        var c = ConsumableStore.ConsumableFromID(id);
        if (c == null || id < 0 || id >= MaxTrackedConsumableIds) return "unknown";
        if (p == null || profile == null || !IsGameStarted || IsGameOver || IsPaused || IsInCountdown || p.IsDead || p.dying) return "not running";
        if (profile.Player.GetConsumableCount(id) <= 0) return "none owned";
        if (consumableUsedThisRun[id]) return "used this run";
        return c.Kind switch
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
        var profile = KestanGameProfile.SharedInstance!;
        if (!profile.Player.PopConsumable(id)) return false;
        // Spent for good at once: a run left unfinished must not give it back.
        profile.Serialize();
        var c = ConsumableStore.ConsumableFromID(id)!;
        consumableUsedThisRun[id] = true;
        ConsumablesUsed++;
        if (c.Kind == ConsumableType.HeadStartConsumable) HeadStartsThisRun++;
        c.Activate();
        NoteConsumableFlags(c);
        RunEvents.SharedInstance?.ConsumableUsed.Raise(id);
        return true;
    }

    public bool UseConsumableSlot(int slot) => UseConsumable(ConsumableIdOfSlot(slot));
}
