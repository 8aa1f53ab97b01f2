using KestanRun.Engine;

namespace KestanRun.Flow;

/// <summary>
/// The in-run side buttons as the controller sees them: shown at a run's start, switched off around
/// pauses and the countdown, hidden at the end. Clicks, the number keys and the shoulder buttons all
/// come through here, so a press the controller has switched off spends nothing whatever made it.
/// </summary>
public partial class MyGameController
{
    /// <summary>Modifier slots in the panel, top to bottom.</summary>
    public const int ModifierSlotCount = 5;

    /// <summary>
    /// The artifacts a modifier button gems, in slot order: coin-meter speed, double coins, luck,
    /// head-start discount and power duration (the shipped table's ids).
    /// </summary>
    public static readonly int[] ModifierArtifactIds = { 2, 3, 4, 8, 0 };
    private static readonly string[] modifierFlags = { "Mod1", "Mod2", "Mod3", "Mod4", "Mod5" };
    /// <summary>The slot of the head-start discount: offered only once a head start has been used.</summary>
    public const int DiscountModifierSlot = 3;

    /// <summary>Whether the side buttons take presses now (off while paused, counting down or out of play).</summary>
    public bool BonusButtonsEnabled { get; private set; }

    /// <summary>Switches every side button on or off, and the panel's touch with it.</summary>
    public void EnableBonusButtons(bool on)
    {
        BonusButtonsEnabled = on;
        BonusButtons.main?.EnableAllButtons(on);
    }

    // Run start: the buttons slide in and take presses. A countdown switches them off again until it ends.
    private void ShowBonusButtons()
    {
        EnableBonusButtons(!IsInCountdown && !IsPaused);
        BonusButtons.main?.ShowAllButtons();
    }

    private void HideBonusButtons()
    {
        EnableBonusButtons(false);
        BonusButtons.main?.HideConsumableAndModifierButtonsNow();
    }

    /// <summary>A consumable button (click, number key or shoulder button): one spent, or nothing when off or refused.</summary>
    public bool PressConsumableButton(int slot)
    {
        if (!BonusButtonsEnabled) return false;
        return UseConsumableSlot(slot);
    }

    /// <summary>A modifier button: gems its artifact for this run, paying one gem. False when off, not owned or unaffordable.</summary>
    public bool PressModifierButton(int slot)
    {
        if (!BonusButtonsEnabled || slot < 0 || slot >= ModifierSlotCount || IsPaused) return false;
        var profile = KestanGameProfile.SharedInstance;
        var p = Player;
        if (profile == null || p == null || p.dying || p.IsDead || !IsGameStarted || IsGameOver) return false;
        int id = ModifierArtifactIds[slot];
        ArtifactStore.EnsureLoaded();
        var proto = ArtifactStore.GetArtifactProtoData(id);
        if (proto == null || !profile.Player.IsArtifactPurchased(id)) return false;
        if (!profile.Player.CanAffordArtifactGem(id, proto))
        {
            // Gems cannot be bought mid-run here: the panel says so instead of pausing to sell some.
            notify?.Info($"not enough gems to gem artifact {id}");
            BonusButtons.main?.ShowOutOfGems();
            return false;
        }
        if (!profile.Player.GemArtifact(id, proto)) return false;
        // The gem is spent for good at once, as a consumable is.
        profile.Serialize();
        // Double and triple coins start from the gemmed distances.
        if (slot == 1 && BonusItemProtoData.SharedInstance is { } bonus)
        {
            bonus.DistanceToChangeDoubleCoins = profile.GetDoubleCoinsDistance();
            bonus.DistanceToChangeTripleCoins = profile.GetTripleCoinsDistance();
        }
        NoteAbilityUsed(modifierFlags[slot]);
        RunEvents.SharedInstance?.ArtifactGemmed.Raise(id);
        return true;
    }

    /// <summary>
    /// A fast-travel button: the ticket takes the run to the next set played here after the one it is in
    /// (the shipped table has one ticket for every destination). False, and nothing spent, when refused.
    /// </summary>
    public bool FastTravelButtonPressed(int consumableId)
    {
        if (!BonusButtonsEnabled) return false;
        int current = TrackBuilder.SharedInstance?.CurrentEnvironmentSetId ?? EnvironmentSetIds.Glimmerfen;
        for (int step = 1; step <= 4; step++)
        {
            int set = 1 + (Math.Max(0, current - 1) + step) % 4;
            if (set != current && IsEnvironmentSetAvailable(set)) return FastTravelTo(set);
        }
        return FastTravelTo(-1);
    }

    // A head start of either length counts as both (the two share one objective).
    private void NoteConsumableFlags(BaseConsumable c)
    {
        switch (c.Kind)
        {
            case ConsumableType.HeadStartConsumable: NoteAbilityUsed("Cons1"); NoteAbilityUsed("Cons2"); break;
            case ConsumableType.ExtraMultiplierConsumable: NoteAbilityUsed("Cons3"); break;
            case ConsumableType.NoStumbleConsumable: NoteAbilityUsed("Cons4"); break;
            case ConsumableType.ThirdEyeConsumable: NoteAbilityUsed("Cons5"); break;
        }
    }

    // The settings "debug-bonus-items" and "debug-character": something to press and someone to look at,
    // without playing for them. Changes this session's profile in memory only until a run's end saves it.
    private void ApplyDebugInventory()
    {
        var profile = KestanGameProfile.SharedInstance;
        if (profile == null) return;
        int n = Math.Clamp(Settings.GetInt("debug-bonus-items", 0), 0, 999);
        if (n > 0)
        {
            ConsumableStore.EnsureLoaded();
            var owned = profile.Player.consumablesPurchasedQuantity;
            foreach (var c in ConsumableStore.consumablesList)
            {
                if (c.PID < 0 || c.PID >= MaxTrackedConsumableIds) continue;
                while (owned.Count <= c.PID) owned.Add(0);
                owned[c.PID] = n;
            }
            ArtifactStore.EnsureLoaded();
            foreach (int id in ModifierArtifactIds) if (!profile.Player.IsArtifactPurchased(id)) profile.Player.PurchaseArtifact(id, true, null);
            profile.Player.specialCurrencyCount = Math.Max(profile.Player.specialCurrencyCount, n);
        }
        int who = Settings.GetInt("debug-character", -1);
        if (who < -1 || who >= profile.Characters.Count) { notify?.Warning($"debug-character {who} is not a character; the chosen one runs"); who = -1; }
        if (who >= 0)
        {
            profile.Characters[who].unlocked = true;
            profile.Player.activePlayerCharacter = who;
        }
    }
}
