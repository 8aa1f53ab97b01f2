namespace KestanRun.Profile;

/// <summary>
/// One playable character. Most fields are scene configuration; a save changes only whether it is
/// unlocked and which power it carries.
/// </summary>
public sealed class CharacterStats
{
    public const int Version = 1;

    public string displayName = "?";
    public int characterId;
    public List<int> gearItems = new();
    public bool unlocked;
    public int unlockCost = 1200;
    public CostType unlockCostType = CostType.Coin;
    public int protoVisualIndex;
    public List<int> artifactItems = new();
    public int powerID = 2;
    /// <summary>
    /// The power the character comes with (scene configuration, never saved): the player has it while
    /// running as this character, whatever power is picked instead, so it can always be picked again.
    /// -1 for none.
    /// </summary>
    public int ownPowerID = -1;
    public string IconName = "";
    public float colliderRadius = 1f;
    public string deathImagePrefix = "";
    /// <summary>A discounted price; 0 when none.</summary>
    public int ServerCost;
    public int SortPriority, DefaultSortPriority;

    /// <summary>How the character's portrait is drawn: a few shapes and colours, built into icons by the menus.</summary>
    public CharacterPortrait Portrait = CharacterPortrait.Default;

    public CharacterStats() : this(0) { }

    public CharacterStats(int id)
    {
        characterId = id;
        Reset();
    }

    /// <summary>The full reader: starts from id 0 and the reset values, needs "v" of at least 1.</summary>
    public CharacterStats(OrderedDictionary<string, object?>? d) : this(0)
    {
        if (d == null || !d.TryGetValue("v", out var v) || JSONTools.ReadInt(v) < 1) return;
        if (d.TryGetValue("displayname", out var n) && n is string name) displayName = name;
        if (d.TryGetValue("cid", out var cid)) characterId = JSONTools.ReadInt(cid);
        if (d.TryGetValue("gear", out var gear) && gear is List<object?> g) gearItems = IntList(g);
        if (d.TryGetValue("art", out var art) && art is List<object?> a) artifactItems = IntList(a);
        if (d.TryGetValue("u", out var u) && u is bool ub) unlocked = ub;
        if (d.TryGetValue("uc", out var uc)) unlockCost = JSONTools.ReadInt(uc);
        if (d.TryGetValue("pvi", out var pvi)) protoVisualIndex = JSONTools.ReadInt(pvi);
        if (d.TryGetValue("pid", out var pid)) powerID = JSONTools.ReadInt(pid);
        unlockCostType = EnumText.Named(d.GetValueOrDefault("ct"), CostType.Coin);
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
        if (d.TryGetValue("u", out var u) && u is bool ub) unlocked = ub;
        if (d.TryGetValue("pid", out var pid)) powerID = JSONTools.ReadInt(pid);
    }

    public OrderedDictionary<string, object?> ToDict() => new()
    {
        ["v"] = Version,
        ["displayname"] = displayName,
        ["cid"] = characterId,
        ["gear"] = gearItems.ConvertAll(i => (object?)i),
        ["u"] = unlocked,
        ["uc"] = unlockCost,
        ["ct"] = unlockCostType,
        ["pvi"] = protoVisualIndex,
        ["art"] = artifactItems.ConvertAll(i => (object?)i),
        ["pid"] = powerID,
    };

    public void Reset()
    {
        unlocked = false;
        unlockCost = 1200;
        unlockCostType = CostType.Coin;
        protoVisualIndex = 0;
        displayName = "?";
        ResetGearAndArtifacts();
    }

    public void ResetGearAndArtifacts()
    {
        gearItems = new List<int> { 0, -1, -1, -1 };
        artifactItems = new List<int> { -1, -1, -1 };
        powerID = 2;
    }

    public int GetFinalCost() => ServerCost > 0 ? ServerCost : unlockCost;
    public int DiscountCost() => ServerCost;
}

/// <summary>A character's portrait as shapes: skin, hair, outfit and accent colours (RGBA) and a hair style.</summary>
public readonly record struct CharacterPortrait(uint Skin, uint Hair, uint Outfit, uint Accent, PortraitHair HairStyle)
{
    public static readonly CharacterPortrait Default = new(0xE8B98AFF, 0x4A2E1AFF, 0x3B6FB6FF, 0xF2C14EFF, PortraitHair.Short);
}

public enum PortraitHair { Short, Long, Braids, Hood, Cap }
