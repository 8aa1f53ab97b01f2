using KestanRun.Config;
using KestanRun.Content.Character;
using KestanRun.Engine;
using KestanRun.Runner;

namespace KestanRun.Flow;

/// <summary>The character's power: made ready when the meter fills, fired by the power button, ticked while it runs.</summary>
public sealed class RunPowers
{
    private readonly GameController c;

    public RunPowers(GameController controller) => c = controller;

    /// <summary>The power every character carries until character records say otherwise.</summary>
    public const int DefaultPowerID = 2;

    /// <summary>The character's power while it is ready or running; null otherwise.</summary>
    public BasePower? ActivePower { get; set; }
    /// <summary>Powers fired in this scene (every run).</summary>
    public int PowersUsed { get; set; }
    /// <summary>The in-run ability flags of this run, for the objectives.</summary>
    public HashSet<string> AbilitiesUsedThisRun { get; } = new(8);

    /// <summary>The setting "debug-power-id": a power every character carries, for trying each one; −1 leaves the character's.</summary>
    public int DebugPowerID { get; set; } = -1;

    /// <summary>
    /// The active character's power id (the debug setting's when set); a character record naming a
    /// look or power that does not exist runs as the default character, power included.
    /// </summary>
    public int ActiveCharacterPowerID() =>
        DebugPowerID >= 0 ? DebugPowerID : CharacterSetup.Resolve(c.Run.Profile)?.PowerID ?? DefaultPowerID;

    public bool IsPowerActive() => ActivePower != null && ActivePower.Active;

    public const string PowerCoinThresholdSetting = "power-coin-threshold";
    private bool warnedPowerCoinThreshold;

    /// <summary>Start-up: the power catalogue read afresh and the debug power checked.</summary>
    public void LoadCatalogue()
    {
        // Read afresh for each scene, so a session never keeps another data folder's catalogue.
        PowerStore.ClearForTests();
        PowerStore.LoadFile();
        DebugPowerID = Settings.Of(c.scene).GetInt("debug-power-id", -1);
        if (DebugPowerID < -1) { GameController.notify?.Warning($"debug-power-id {DebugPowerID} is not a power; the character's power is used"); DebugPowerID = -1; }
    }

    /// <summary>
    /// Points that fill the power meter in a run: the profile's fill count, unless a settings file names a
    /// count of its own (a quicker meter to try powers with). A count below 1 or not a number is not used.
    /// </summary>
    public int PowerMeterThreshold()
    {
        int fill = (int)(c.Profile?.GetCoinMeterFillCount() ?? 100f);
        if (!Settings.Of(c.scene).RawValues.TryGetValue(PowerCoinThresholdSetting, out var raw)) return fill;
        if (int.TryParse(raw.RawString.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int set) && set >= 1)
            return set;
        // Said once: every run start reads it again.
        if (!warnedPowerCoinThreshold)
        {
            GameController.notify?.Warning($"{PowerCoinThresholdSetting} = {Log.Clip(raw.RawString)} is no count of 1 or more; the meter fills at {fill}");
            warnedPowerCoinThreshold = true;
        }
        return fill;
    }

    /// <summary>The meter is full: the character's power becomes ready, or the meter empties when there is none.</summary>
    public void CreateOrShowPower()
    {
        if (ActivePower != null && ActivePower.Active) return;
        int id = ActiveCharacterPowerID();
        var power = id >= 0 ? PowerStore.PowerFromID(id) : null;
        if (power == null)
        {
            if (id >= 0) GameController.notify?.Warning($"power {id} is not in the catalogue; the meter empties");
            ActivePower = null;
            c.Player?.Powers.ResetCoinCountForBonus();
            return;
        }
        power.Active = false;
        power.PowerID = id;
        ActivePower = power;
        // The HUD reads the ready power: its icon, a full meter and the glow.
        // The meter-full sound plays on PowerReady.
        c.Run.Events?.PowerReady.Raise(id);
    }

    /// <summary>The power button (a double tap or the power key): fires the ready power when nothing forbids it.</summary>
    public void UsePower()
    {
        var power = ActivePower;
        var p = c.Player;
        if (power == null || p == null) return;
        if (!CanUsePower(power, p)) return;
        c.Tutorial.TutorialPowerUsed = true;
        c.Tutorial.OnTutorialPowerUsed();
        if (power.Active) return;
        power.activate(c.Run);
        PowersUsed++;
        c.Run.Events?.PowerUsed.Raise(power.PowerID);
    }

    private static bool CanUsePower(BasePower power, PlayerRunner p)
    {
        if (p.Dying || p.IsFalling || p.IsDead) return false;
        int id = power.PowerID;
        bool ballooning = p.IsOnBalloon || p.Animator.IsPlayingBalloonExitAnimation();
        if (ballooning && id is (int)PowerType.InstaGemBonus or (int)PowerType.InstaBoostPower or (int)PowerType.InstaPoofPower) return false;
        if (id == (int)PowerType.InstaBoostPower && p.HasBoost) return false;
        if (p.Powers.CoinCountForBonus < p.Powers.CoinCountForBonusThreshold) return false;
        bool carried = p.HasBoost || p.Powers.HasSuperBoost || (p.OnTrackPiece != null && p.OnTrackPiece.IsTransitionTunnel);
        if (carried && id != (int)PowerType.InstaScoreBonus && id != (int)PowerType.InstaShieldPower) return false;
        return true;
    }

    /// <summary>The power is over (or was lost to a stumble): the meter empties and the power is dropped.</summary>
    public void LosePower()
    {
        if (ActivePower != null) ActivePower.Active = false;
        c.Player?.Powers.ResetCoinCountForBonus();
        ActivePower = null;
    }

    /// <summary>Every frame while the power runs: it says when it is done.</summary>
    public void StepActivePower()
    {
        var power = ActivePower;
        if (power == null || !power.Active) return;
        if (!power.update(c.Run)) LosePower();
    }

    /// <summary>A new run: no power ready and no ability used yet.</summary>
    public void ResetForRun()
    {
        ActivePower = null;
        AbilitiesUsedThisRun.Clear();
    }

    /// <summary>Records an in-run ability flag (no objective counts them across runs, so they are not saved).</summary>
    public void NoteAbilityUsed(string flag) => AbilitiesUsedThisRun.Add(flag);
}
