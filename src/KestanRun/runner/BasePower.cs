using System.Globalization;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Profile;

namespace KestanRun.Runner;

/// <summary>
/// A power of the catalogue: its store data and, during a run, what firing it does. The kinds below
/// set their own texts and duration; a catalogue record then overrides what it names. The power-use
/// objective counts come from the hub's PowerUsed (ObjectiveCounter), raised once the power has fired.
/// </summary>
public class BasePower
{
    /// <summary>A duration in seconds, or the amount for the instant bonuses (the record's "Value").</summary>
    public double Duration { get; set; } = 1.0;
    public string Title { get; set; } = "Empty";
    public string Description { get; set; } = "Empty";
    public string Type { get; set; } = "";
    public string BuffDescription { get; set; } = "Make better with Gems";
    public string IconName { get; set; } = "";
    public bool Active { get; set; }
    public int Cost { get; set; } = 1;
    public CostType CostType { get; set; } = CostType.Coin;
    public int ServerCost { get; set; }
    public int SortPriority { get; set; }
    public int DefaultSortPriority { get; set; }
    public int PowerID { get; set; }
    /// <summary>How fast coins fill the meter for this power.</summary>
    public float FillRateMultiplier { get; set; } = 1f;
    public Buff ProtoBuff { get; set; } = new();

    public BasePower() { Type = GetType().Name; }

    public int GetFinalCost() => ServerCost > 0 ? ServerCost : Cost;

    public virtual void activate(RunContext run)
    {
        Active = true;
        // The objectives count a use from the run's PowerUsed event.
    }

    public virtual void deactivate(RunContext run)
    {
        Active = false;
        run.Profile?.Player.ConsumeBuffUse(BuffType.Powerup, PowerID);
    }

    /// <summary>True while the power keeps running.</summary>
    public virtual bool update(RunContext run) => false;

    /// <summary>The player's active buff for this power changes the value.</summary>
    public double ApplyBuff(RunContext run, double v) => run.Profile?.Player.findActiveBuff(BuffType.Powerup, PowerID)?.Apply(v) ?? v;

    /// <summary>The power's gem upgrade: only artifacts are gemmed, so a power's value is unchanged.</summary>
    public double ApplyGemmedUpgrade(double v) => v;

    /// <summary>Reads a catalogue record; each key only when present and of its type.</summary>
    public void SetDataFromDictionary(OrderedDictionary<string, object?> record)
    {
        if (record.TryGetValue("Title", out var v) && v is string title) Title = title;
        if (record.TryGetValue("Description", out v) && v is string desc) Description = desc;
        if (record.TryGetValue("Type", out v) && v is string type) Type = type;
        if (record.TryGetValue("BuffDescription", out v) && v is string bd) BuffDescription = bd;
        if (record.TryGetValue("IconName", out v) && v is string icon) IconName = icon;
        if (record.TryGetValue("PID", out v) && v is long) PowerID = JSONTools.ReadInt(v);
        if (record.TryGetValue("Value", out v) && v is long or double) Duration = JSONTools.ReadDouble(v);
        if (record.TryGetValue("Cost", out v) && v is long or double) Cost = (int)Math.Clamp(JSONTools.ReadDouble(v), int.MinValue, int.MaxValue);
        if (record.TryGetValue("DiscountCost", out v) && v is long or double) ServerCost = (int)Math.Clamp(JSONTools.ReadDouble(v), int.MinValue, int.MaxValue);
        CostType = record.TryGetValue("CostType", out v) && v is string ct && !int.TryParse(ct, out _)
            && Enum.TryParse<CostType>(ct, false, out var c) && Enum.IsDefined(c) ? c : CostType.Coin;
        ProtoBuff = record.TryGetValue("ProtoBuff", out v) && v is OrderedDictionary<string, object?> buff ? new Buff(buff) : new Buff();
        SortPriority = record.TryGetValue("SortPriority", out v) && v is string sp
            && int.TryParse(sp, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 0;
        DefaultSortPriority = SortPriority;
        FillRateMultiplier = record.TryGetValue("fillRateMultiplier", out v) && v is string fr
            && float.TryParse(fr, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) && f >= 0f ? f : 1f;
        Active = false;
    }

    public OrderedDictionary<string, object?> ToDict() => new()
    {
        ["Title"] = Title,
        ["IconName"] = IconName,
        ["Type"] = Type,
        ["Description"] = Description,
        ["BuffDescription"] = BuffDescription,
        ["Cost"] = (long)Cost,
        ["Value"] = Duration,
        ["CostType"] = CostType.ToString(),
        ["ProtoBuff"] = ProtoBuff.ToDict(),
        ["SortPriority"] = SortPriority.ToString(CultureInfo.InvariantCulture),
        ["PID"] = (long)PowerID,
        ["fillRateMultiplier"] = FillRateMultiplier.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>The HUD meter runs from full to empty over this time (it reads the runner's power time left).</summary>
    protected static void EmptyMeterOver(float seconds) { }

    /// <summary>Sets the kind's own texts, icon and duration, at the price every kind starts from.</summary>
    protected void Set(string title, string description, string icon, double duration)
    {
        Title = title; Description = description; IconName = icon; Duration = duration; Cost = 1000;
    }
}

public sealed class InstaScoreBonus : BasePower
{
    public const int addScore = 1000;
    public InstaScoreBonus() { Set("Score Bonus", "Instant Boost when you fill the meter.", "storeItemBoost@2x", 0); PowerID = 0; }

    public override void activate(RunContext run)
    {
        base.activate(run);
        run.Player?.AddScore(addScore, false);
        // The score-bonus sound, the sparkle on the runner (RunFeedback) and the points beside the score (ScoreBonusPopup) answer PowerUsed.
        EmptyMeterOver(0.5f);
        run.Controller?.Powers.NoteAbilityUsed("Pow1");
    }
}

public sealed class InstaCoinBonus : BasePower
{
    public InstaCoinBonus() { Set("Coin Bonus", "Instant Boost when you fill the meter.", "storeItemBoost@2x", 0); PowerID = 1; }

    public override void activate(RunContext run)
    {
        base.activate(run);
        run.Player?.AddCoinsToScore((int)Math.Clamp(Math.Floor(Duration), 0, int.MaxValue));
        // The object-grab sparkle answers PowerUsed (RunFeedback).
        EmptyMeterOver(0.5f);
        run.Controller?.Powers.NoteAbilityUsed("Pow2");
    }
}

public sealed class InstaGemBonus : BasePower
{
    public const int addGems = 5;
    public InstaGemBonus() { Set("Gem Bonus", "Instant Gem Bonus when you fill the meter.", "storeItemBoost@2x", 0); PowerID = 2; }

    public override void activate(RunContext run)
    {
        base.activate(run);
        Duration = ApplyGemmedUpgrade(Duration);
        run.Player?.AddGemsToScore(addGems);
        // The level-up sound and the object-grab sparkle (RunFeedback) answer PowerUsed.
    }
}

public sealed class InstaBoostPower : BasePower
{
    public const float boostDistance = 500f;
    public InstaBoostPower() { Set("Instant Boost", "Instant Boost when you fill the meter.", "storeItemBoost@2x", 5); PowerID = 3; }

    public override void activate(RunContext run)
    {
        base.activate(run);
        var p = run.Player;
        if (p == null || p.IsOnBalloon) return;
        float distance = run.Profile?.GetBoostDistance() ?? boostDistance;
        float top = p.Movement.GetModifiedMaxRunVelocity();
        Duration = top > 0f ? distance / top : 0;
        p.Powers.StartBoost(distance);
        EmptyMeterOver((float)Duration);
        p.Powers.SetPowerUsed((float)Duration);
        run.Controller?.Powers.NoteAbilityUsed("Pow4");
    }

    public override bool update(RunContext run)
    {
        if (run.Player?.HasBoost ?? false) return true;
        deactivate(run);
        return false;
    }
}

public sealed class InstaMagnetPower : BasePower
{
    public InstaMagnetPower() { Set("Instant Magnet", "Instant Magnet when you fill the meter.", "storeItemVacuum@2x", 5); PowerID = 4; }

    public override void activate(RunContext run)
    {
        base.activate(run);
        var p = run.Player;
        if (p == null) return;
        Duration = run.Profile?.GetMagnetDuration() ?? Duration;
        p.Powers.StartVacuum((float)Duration);
        EmptyMeterOver((float)Duration);
        p.Powers.SetPowerUsed((float)Duration);
        run.Controller?.Powers.NoteAbilityUsed("Pow5");
    }

    public override bool update(RunContext run)
    {
        if (run.Player?.HasVacuum ?? false) return true;
        deactivate(run);
        return false;
    }
}

public sealed class InstaPoofPower : BasePower
{
    public InstaPoofPower() { Set("Instant Poof", "Instant Poof when you fill the meter.", "storeItemPoof@2x", 10); PowerID = 5; }

    public override void activate(RunContext run)
    {
        base.activate(run);
        var p = run.Player;
        if (p == null) return;
        Duration = run.Profile?.GetPoofDuration() ?? Duration;
        p.Powers.StartPoof((float)Duration);
        EmptyMeterOver((float)Duration);
        p.Powers.SetPowerUsed((float)Duration);
        run.Controller?.Powers.NoteAbilityUsed("Pow3");
    }

    public override bool update(RunContext run)
    {
        if (run.Player?.HasPoof ?? false) return true;
        deactivate(run);
        return false;
    }
}

public sealed class InstaShieldPower : BasePower
{
    public InstaShieldPower() { Set("Shield", "Helps protect you from obstacles", "storeItemVacuum@2x", 5); PowerID = 6; }

    public override void activate(RunContext run)
    {
        base.activate(run);
        var p = run.Player;
        if (p == null) return;
        p.Powers.StartShield();
        // The power's own duration, after its buff, is the base the profile's shield stat works on.
        double baseDuration = ApplyBuff(run, Duration);
        Duration = run.Profile?.GetStatValue(StatType.ShieldDuration, (float)baseDuration) ?? baseDuration;
        p.Powers.ShieldDuration = (float)Duration;
    }

    public override bool update(RunContext run)
    {
        if (run.Player?.HasShield ?? false) return true;
        deactivate(run);
        return false;
    }
}

public sealed class InstaHypnosis : BasePower
{
    // The runner's scene clock, which the hypnosis slows.
    private Time? clock;

    public InstaHypnosis() { Set("Instant Hypnosis", "Instant Hypnosis when you fill the meter.", "storeItemHypnosis@2x", 15); PowerID = 7; }

    public override void activate(RunContext run)
    {
        base.activate(run);
        var p = run.Player;
        if (p == null) return;
        // The clock sound plays on PowerUsed.
        Duration = run.Profile?.GetHypnosisDuration() ?? Duration;
        p.Powers.Hypnotize((float)Duration);
        clock = p.scene.Time;
        EmptyMeterOver(clock.timeScale * (float)Duration);
        p.Powers.SetPowerUsed(clock.timeScale * (float)Duration);
    }

    public override bool update(RunContext run)
    {
        if ((clock?.timeScale ?? 1f) != 1f) return true;
        deactivate(run);
        return false;
    }
}

public sealed class InstaMagicWandPower : BasePower
{
    public const float ShootDist = 35f;
    public InstaMagicWandPower() { Set("Magic Wand", "Magic Wand that destroys baboons.", "storeItemBoost@2x", 0); PowerID = 8; }

    public override void activate(RunContext run)
    {
        base.activate(run);
        var p = run.Player;
        if (p == null) return;
        // The wand sound plays on PowerUsed.
        p.Powers.ShootMagicWand();
        EmptyMeterOver(0.5f);
        run.Controller?.Powers.NoteAbilityUsed("Pow6");
    }
}
