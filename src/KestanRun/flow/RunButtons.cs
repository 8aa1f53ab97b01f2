using KestanRun.Engine;
using KestanRun.Profile;
using KestanRun.Track;
using KestanRun.UI;

namespace KestanRun.Flow;

/// <summary>
/// The in-run side buttons as the controller sees them: shown at a run's start, switched off around
/// pauses and the countdown, hidden at the end. Clicks, the number keys and the shoulder buttons all
/// come through here, so a press the controller has switched off spends nothing whatever made it.
/// </summary>
public sealed class RunButtons
{
    private readonly GameController c;

    public RunButtons(GameController controller) => c = controller;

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

    // The HUD's side-button panel, when the scene has a HUD.
    private BonusButtons? Panel => c.Run.Screens?.InGameVC?.Buttons;

    /// <summary>Whether the side buttons take presses now (off while paused, counting down or out of play).</summary>
    public bool BonusButtonsEnabled { get; private set; }

    /// <summary>Switches every side button on or off, and the panel's touch with it.</summary>
    public void EnableBonusButtons(bool on)
    {
        BonusButtonsEnabled = on;
        Panel?.EnableAllButtons(on);
    }

    /// <summary>Run start: the buttons slide in and take presses. A countdown switches them off again until it ends.</summary>
    public void ShowBonusButtons()
    {
        EnableBonusButtons(!c.IsInCountdown && !c.IsPaused);
        Panel?.ShowAllButtons();
    }

    public void HideBonusButtons()
    {
        EnableBonusButtons(false);
        Panel?.HideConsumableAndModifierButtonsNow();
    }

    /// <summary>A consumable button (click, number key or shoulder button): one spent, or nothing when off or refused.</summary>
    public bool PressConsumableButton(int slot)
    {
        if (!BonusButtonsEnabled) return false;
        return c.Consumables.UseConsumableSlot(slot);
    }

    /// <summary>A modifier button: gems its artifact for this run, paying one gem. False when off, not owned or unaffordable.</summary>
    public bool PressModifierButton(int slot)
    {
        if (!BonusButtonsEnabled || slot < 0 || slot >= ModifierSlotCount || c.IsPaused) return false;
        var profile = c.Run.Profile;
        var p = c.Player;
        if (profile == null || p == null || p.Dying || p.IsDead || !c.IsGameStarted || c.IsGameOver) return false;
        int id = ModifierArtifactIds[slot];
        ArtifactStore.EnsureLoaded();
        var proto = ArtifactStore.GetArtifactProtoData(id);
        if (proto == null || !profile.Player.IsArtifactPurchased(id)) return false;
        if (!profile.Player.CanAffordArtifactGem(id, proto))
        {
            // Gems cannot be bought mid-run here: the panel says so instead of pausing to sell some.
            GameController.notify?.Info($"not enough gems to gem artifact {id}");
            Panel?.ShowOutOfGems();
            return false;
        }
        if (!profile.Player.GemArtifact(id, proto)) return false;
        // The gem is spent for good at once, as a consumable is.
        profile.Serialize();
        // Double and triple coins start from the gemmed distances.
        if (slot == 1 && c.Run.BonusItems is { } bonus)
        {
            bonus.DistanceToChangeDoubleCoins = profile.GetDoubleCoinsDistance();
            bonus.DistanceToChangeTripleCoins = profile.GetTripleCoinsDistance();
        }
        c.Powers.NoteAbilityUsed(modifierFlags[slot]);
        c.Run.Events?.ArtifactGemmed.Raise(id);
        return true;
    }

    /// <summary>
    /// A fast-travel button: the ticket takes the run to the next set played here after the one it is in
    /// (the shipped table has one ticket for every destination). False, and nothing spent, when refused.
    /// </summary>
    public bool FastTravelButtonPressed(int consumableId)
    {
        if (!BonusButtonsEnabled) return false;
        var travel = c.Environments;
        int current = c.Run.Builder?.CurrentEnvironmentSetId ?? EnvironmentSetIds.Glimmerfen;
        for (int step = 1; step <= 4; step++)
        {
            int set = 1 + (Math.Max(0, current - 1) + step) % 4;
            if (set != current && travel.IsEnvironmentSetAvailable(set)) return travel.FastTravelTo(set);
        }
        return travel.FastTravelTo(-1);
    }
}
