namespace KestanRun.Profile;

/// <summary>
/// One playable character. Most fields are scene configuration; a save changes only whether it is
/// unlocked and which power it carries.
/// </summary>
public sealed class CharacterStats
{
    public const int Version = 1;

    public string DisplayName { get; set; } = "?";
    public int CharacterId { get; set; }
    public List<int> GearItems { get; set; } = new();
    public bool Unlocked { get; set; }
    public int UnlockCost { get; set; } = 1200;
    public CostType UnlockCostType { get; set; } = CostType.Coin;
    public int ProtoVisualIndex { get; set; }
    public List<int> ArtifactItems { get; set; } = new();
    public int PowerID { get; set; } = 2;
    /// <summary>
    /// The power the character comes with (scene configuration, never saved): the player has it while
    /// running as this character, whatever power is picked instead, so it can always be picked again.
    /// -1 for none.
    /// </summary>
    public int OwnPowerID { get; set; } = -1;
    public string IconName { get; set; } = "";
    public float ColliderRadius { get; set; } = 1f;
    public string DeathImagePrefix { get; set; } = "";
    /// <summary>A discounted price; 0 when none.</summary>
    public int ServerCost { get; set; }
    public int SortPriority { get; set; }
    public int DefaultSortPriority { get; set; }

    /// <summary>How the character's portrait is drawn: a few shapes and colours, built into icons by the menus.</summary>
    public CharacterPortrait Portrait { get; set; } = CharacterPortrait.Default;

    public CharacterStats() : this(0) { }

    public CharacterStats(int id)
    {
        CharacterId = id;
        Reset();
    }

    /// <summary>The full reader: starts from id 0 and the reset values, needs "v" of at least 1.</summary>
    public CharacterStats(OrderedDictionary<string, object?>? d) : this(0)
    {
        if (d == null || !d.TryGetValue("v", out var v) || JSONTools.ReadInt(v) < 1) return;
        if (d.TryGetValue("displayname", out var n) && n is string name) DisplayName = name;
        if (d.TryGetValue("cid", out var cid)) CharacterId = JSONTools.ReadInt(cid);
        if (d.TryGetValue("gear", out var gear) && gear is List<object?> g) GearItems = IntList(g);
        if (d.TryGetValue("art", out var art) && art is List<object?> a) ArtifactItems = IntList(a);
        if (d.TryGetValue("u", out var u) && u is bool ub) Unlocked = ub;
        if (d.TryGetValue("uc", out var uc)) UnlockCost = JSONTools.ReadInt(uc);
        if (d.TryGetValue("pvi", out var pvi)) ProtoVisualIndex = JSONTools.ReadInt(pvi);
        if (d.TryGetValue("pid", out var pid)) PowerID = JSONTools.ReadInt(pid);
        UnlockCostType = EnumText.Named(d.GetValueOrDefault("ct"), CostType.Coin);
    }

    private static List<int> IntList(List<object?> items)
    {
        var list = new List<int>(items.Count);
        foreach (var item in items) list.Add(JSONTools.ReadInt(item));
        return list;
    }

    /// <summary>Takes what a save may change: unlocked and the power. A record of no version changes nothing.</summary>
    public void UpdateWithSerializedData(OrderedDictionary<string, object?>? d)
    {
        if (d == null || !d.TryGetValue("v", out var v) || JSONTools.ReadInt(v) < 1) return;
        if (d.TryGetValue("u", out var u) && u is bool ub) Unlocked = ub;
        if (d.TryGetValue("pid", out var pid)) PowerID = JSONTools.ReadInt(pid);
    }

    public OrderedDictionary<string, object?> ToDict() => new()
    {
        ["v"] = Version,
        ["displayname"] = DisplayName,
        ["cid"] = CharacterId,
        ["gear"] = GearItems.ConvertAll(i => (object?)i),
        ["u"] = Unlocked,
        ["uc"] = UnlockCost,
        ["ct"] = UnlockCostType,
        ["pvi"] = ProtoVisualIndex,
        ["art"] = ArtifactItems.ConvertAll(i => (object?)i),
        ["pid"] = PowerID,
    };

    public void Reset()
    {
        Unlocked = false;
        UnlockCost = 1200;
        UnlockCostType = CostType.Coin;
        ProtoVisualIndex = 0;
        DisplayName = "?";
        ResetGearAndArtifacts();
    }

    public void ResetGearAndArtifacts()
    {
        GearItems = new List<int> { 0, -1, -1, -1 };
        ArtifactItems = new List<int> { -1, -1, -1 };
        PowerID = 2;
    }

    public int GetFinalCost() => ServerCost > 0 ? ServerCost : UnlockCost;
    public int DiscountCost() => ServerCost;
}

/// <summary>A character's portrait as shapes: skin, hair, outfit and accent colours (RGBA) and a hair style.</summary>
public readonly record struct CharacterPortrait(uint Skin, uint Hair, uint Outfit, uint Accent, PortraitHair HairStyle)
{
    public static readonly CharacterPortrait Default = new(0xE8B98AFF, 0x4A2E1AFF, 0x3B6FB6FF, 0xF2C14EFF, PortraitHair.Short);
}

public enum PortraitHair { Short, Long, Braids, Hood, Cap }
