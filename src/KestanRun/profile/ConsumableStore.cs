using System.Globalization;
using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Track;

namespace KestanRun.Profile;

public enum ConsumableType { BaseConsumable = 0, HeadStartConsumable = 1, ExtraMultiplierConsumable = 2, NoStumbleConsumable = 3, ThirdEyeConsumable = 4, FastTravelConsumable = 5 }

/// <summary>
/// A single-use item of the store. The record holds the catalog's data; what each kind does in a run
/// comes with the consumables themselves.
/// </summary>
public class BaseConsumable
{
    public string Type { get; set; }
    public string Title { get; set; } = "";
    public string Subtitle { get; set; } = "";
    public string Description { get; set; } = "";
    public string IconName { get; set; } = "";
    public int Cost { get; set; }
    public CostType CostType { get; set; } = CostType.Coin;
    public int ServerCost { get; set; }
    public int SortPriority { get; set; }
    public int DefaultSortPriority { get; set; }
    public float Value { get; set; }
    public float Duration { get; set; }
    public int PID { get; set; }
    public bool Active { get; set; }

    public BaseConsumable() { Type = GetType().Name; }

    public virtual ConsumableType Kind => ConsumableType.BaseConsumable;

    /// <summary>Head starts and fast travel follow the profile's head-start discount.</summary>
    protected virtual bool Discounted => false;

    private float DiscountFactor(PlayerProfile? profile) => Discounted && profile != null ? profile.GetHeadStartDiscount() : 1f;
    /// <summary>The prices for the player of <paramref name="profile"/>, whose artifacts may discount them.</summary>
    public int ActualCost(PlayerProfile? profile) => (int)(Cost * DiscountFactor(profile));
    public int DiscountCost(PlayerProfile? profile) => (int)(ServerCost * DiscountFactor(profile));
    public int GetFinalCost(PlayerProfile? profile) => ServerCost >= 1 ? DiscountCost(profile) : ActualCost(profile);

    /// <summary>The effect in a run; the inventory has been spent by the caller.</summary>
    public virtual void Activate(RunContext run)
    {
        ObjectivesDataUpdater.Add(run, ObjectiveType.UseConsumable, 1);
        Active = true;
    }
    public virtual void Deactivate() { Active = false; }
    public virtual bool Update() => false;

    /// <summary>Takes every key present; values are text (the cost type a name). Absent or unreadable keys leave the field.</summary>
    public void SetDataFromDictionary(OrderedDictionary<string, object?> d)
    {
        if (d.GetValueOrDefault("Type") is string t) Type = t;
        if (d.GetValueOrDefault("Title") is string title) Title = title;
        if (d.GetValueOrDefault("Subtitle") is string sub) Subtitle = sub;
        if (d.GetValueOrDefault("Description") is string desc) Description = desc;
        if (d.GetValueOrDefault("IconName") is string icon) IconName = icon;
        if (Int(d, "Cost") is int cost) Cost = cost;
        if (d.ContainsKey("CostType")) CostType = EnumText.Named(d["CostType"], CostType);
        if (Float(d, "Value") is float value) Value = value;
        if (Float(d, "Duration") is float duration) Duration = duration;
        if (Int(d, "SortPriority") is int sort) { SortPriority = sort; DefaultSortPriority = sort; }
        if (Int(d, "PID") is int pid) PID = pid;
    }

    private static int? Int(OrderedDictionary<string, object?> d, string key) =>
        d.GetValueOrDefault(key) is string s && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : null;

    private static float? Float(OrderedDictionary<string, object?> d, string key) =>
        d.GetValueOrDefault(key) is string s && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : null;

    public OrderedDictionary<string, object?> ToDict() => new()
    {
        ["Type"] = Type, ["Title"] = Title, ["Subtitle"] = Subtitle, ["Description"] = Description, ["IconName"] = IconName,
        ["Cost"] = Cost.ToString(CultureInfo.InvariantCulture), ["CostType"] = CostType,
        ["Value"] = Value.ToString(CultureInfo.InvariantCulture), ["Duration"] = Duration.ToString(CultureInfo.InvariantCulture),
        ["SortPriority"] = SortPriority.ToString(CultureInfo.InvariantCulture), ["PID"] = PID.ToString(CultureInfo.InvariantCulture),
    };

    public string ToJson() => JsonText.Write(ToDict());
}

public sealed class HeadStartConsumable : BaseConsumable
{
    public override ConsumableType Kind => ConsumableType.HeadStartConsumable;
    protected override bool Discounted => true;
    /// <summary>More than 1000 units is the mega head start.</summary>
    public bool IsMega => Value > 1000f;

    /// <summary>The flying companion carries the runner <see cref="Value"/> units ahead.</summary>
    public override void Activate(RunContext run)
    {
        base.Activate(run);
        var p = run.Player;
        if (p == null) return;
        p.Powers.StartBoost(Value);
        p.Powers.HasSuperBoost = true;
        ObjectivesDataUpdater.Add(run, IsMega ? ObjectiveType.UseConsumableMegaHeadStart : ObjectiveType.UseConsumableHeadStart, 1);
    }
}

/// <summary>Adds its whole value to the score multiplier until the next run starts.</summary>
public sealed class ExtraMultiplierConsumable : BaseConsumable
{
    public override ConsumableType Kind => ConsumableType.ExtraMultiplierConsumable;

    public override void Activate(RunContext run)
    {
        base.Activate(run);
        var profile = run.Profile;
        if (profile == null) return;
        profile.AdditionalScoreMultiplier += (int)MathF.Floor(Value);
        // The runner took the multiplier when its run started; this run counts the bonus from now on.
        if (run.Player is { } p) p.ScoreMultiplier = profile.GetScoreMultiplier();
        ObjectivesDataUpdater.Add(run, ObjectiveType.UseConsumableMultiplier, 1);
    }
}

/// <summary>Ordinary stumbles do nothing for the rest of the run (a bad turn still stumbles).</summary>
public sealed class NoStumbleConsumable : BaseConsumable
{
    public override ConsumableType Kind => ConsumableType.NoStumbleConsumable;

    public override void Activate(RunContext run)
    {
        base.Activate(run);
        if (run.Player is { } p) p.NoStumble = true;
        // The stumble-proof loop (the audio) and a ring (RunFeedback) answer ConsumableUsed; the sure-foot glow follows NoStumble (RunnerEffects).
        ObjectivesDataUpdater.Add(run, ObjectiveType.UseConsumableStumbleProof, 1);
    }
}

/// <summary>Every bonus item on the track is shown.</summary>
public sealed class ThirdEyeConsumable : BaseConsumable
{
    public override ConsumableType Kind => ConsumableType.ThirdEyeConsumable;

    public override void Activate(RunContext run)
    {
        base.Activate(run);
        shownIn = run.Controller?.scene ?? run.Player?.scene;
        if (shownIn != null) BonusItem.ShowAllPowerUps(shownIn, true);
        ObjectivesDataUpdater.Add(run, ObjectiveType.UseConsumableThirdEye, 1);
    }

    // The scene whose items it shows, so ending it hides that scene's only.
    private Scene? shownIn;

    public override void Deactivate()
    {
        base.Deactivate();
        if (shownIn != null) BonusItem.ShowAllPowerUps(shownIn, false);
        shownIn = null;
    }
}

public sealed class FastTravelConsumable : BaseConsumable
{
    public override ConsumableType Kind => ConsumableType.FastTravelConsumable;
    protected override bool Discounted => true;
    // No effect of its own: the controller's FastTravelTo spends it and sets the runner off.
}

/// <summary>The consumable catalog, read from the shipped table (no hash on this one).</summary>
public static class ConsumableStore
{
    public const string ResourcePath = "GameData/Consumables";
    public const int maxOfEachConsumable = int.MaxValue;
    // Each session's own catalog, kept with its data folder: a consumable carries its run's state.
    private sealed class Catalog
    {
        public List<BaseConsumable> Consumables { get; } = new();
        public string? LoadedFor;
    }

    private static Catalog Session => PersistentData.Active.Attached(static _ => new Catalog());

    public static List<BaseConsumable> consumablesList => Session.Consumables;
    private static Notify? logger;
    private static Notify Logger => LazyInitializer.EnsureInitialized(ref logger, static () => new Notify("ConsumableStore"));

    public static bool IsLoaded => consumablesList.Count > 0;

    public static bool LoadFile()
    {
        var consumablesList = ConsumableStore.consumablesList;
        consumablesList.Clear();
        var list = CatalogFile.ReadDataList(ResourcePath, Logger);
        if (list == null) return false;
        foreach (var item in list)
        {
            if (item is not OrderedDictionary<string, object?> d) { Logger.Warning("a consumable record is not an object; skipped"); continue; }
            var c = ConsumableFromString(d.GetValueOrDefault("Type") as string);
            c.SetDataFromDictionary(d);
            consumablesList.Add(c);
        }
        return true;
    }

    public static void EnsureLoaded() => CatalogFile.LoadOncePerFolder(ref Session.LoadedFor, LoadFile);

    public static BaseConsumable? ConsumableFromID(int consumableID)
    {
        foreach (var c in consumablesList) if (c.PID == consumableID) return c;
        return null;
    }

    public static BaseConsumable ConsumableFromString(string? typeString) => typeString switch
    {
        "HeadStartConsumable" => new HeadStartConsumable(),
        "ExtraMultiplierConsumable" => new ExtraMultiplierConsumable(),
        "NoStumbleConsumable" => new NoStumbleConsumable(),
        "ThirdEyeConsumable" => new ThirdEyeConsumable(),
        "FastTravelConsumable" => new FastTravelConsumable(),
        _ => new BaseConsumable(),
    };

    /// <summary>The highest consumable id, -1 with no catalog: the save keeps one count per id up to it.</summary>
    public static int HighestId()
    {
        int max = -1;
        foreach (var c in consumablesList) max = Math.Max(max, c.PID);
        return max;
    }
}
