using KestanRun.Engine;
using KestanRun.Config;

namespace KestanRun.Profile;

/// <summary>One permanent upgrade: the stat it changes, its five levels' prices and values, and its gemmed bonus.</summary>
public sealed class ArtifactProtoData
{
    public string Title { get; set; } = "Empty";
    public string GemmedTitle { get; set; } = "Empty";
    public string Description { get; set; } = "none";
    public string BuffDescription { get; set; } = "Empty";
    public string? IconName { get; set; }
    public int Cost_lv2 { get; set; } = 10000;
    public int Cost_lv3 { get; set; } = 10000;
    public int Cost_lv4 { get; set; } = 10000;
    public int Cost_lv5 { get; set; } = 10000;
    public int _cost = 10000;
    public StatType StatType { get; set; } = StatType.Total;
    public StatValueType StatValueType { get; set; } = StatValueType.Percent;
    public double StatValue { get; set; }
    public double StatValue_lv2 { get; set; }
    public double StatValue_lv3 { get; set; }
    public double StatValue_lv4 { get; set; }
    public double StatValue_lv5 { get; set; }
    public StatType GemmedStatType { get; set; } = StatType.Total;
    public StatValueType GemmedValueType { get; set; } = StatValueType.Percent;
    public double GemmedValue { get; set; }
    public CostType CostType { get; set; } = CostType.Coin;
    public int Id { get; set; }
    public int RequiredRank { get; set; }
    public int ProgressionID { get; set; } = -1;
    public int NextArtifactIDInProgression { get; set; } = -1;
    public int SortPriority { get; set; }
    public int ServerCost_Lvl1 { get; set; }
    public int ServerCost_Lvl2 { get; set; }
    public int ServerCost_Lvl3 { get; set; }
    public int ServerCost_Lvl4 { get; set; }
    public int ServerCost_Lvl5 { get; set; }
    public int DefaultSortPriority { get; set; }

    public ArtifactProtoData() { }

    public ArtifactProtoData(OrderedDictionary<string, object?> d)
    {
        Title = Text(d, "Title", "Empty");
        GemmedTitle = Text(d, "GemmedTitle", "Empty");
        IconName = d.TryGetValue("IconName", out var icon) && icon is string i ? i : null;
        Description = Text(d, "Description", "none");
        BuffDescription = Text(d, "BuffDescription", "Empty");
        _cost = Cost(d, "Cost"); Cost_lv2 = Cost(d, "Cost_lv2"); Cost_lv3 = Cost(d, "Cost_lv3");
        Cost_lv4 = Cost(d, "Cost_lv4"); Cost_lv5 = Cost(d, "Cost_lv5");
        StatType = EnumText.Named(d.GetValueOrDefault("StatType"), StatType.Total);
        StatValueType = EnumText.Named(d.GetValueOrDefault("StatValueType"), StatValueType.Percent);
        StatValue = JSONTools.ReadDouble(d.GetValueOrDefault("StatValue"));
        StatValue_lv2 = JSONTools.ReadDouble(d.GetValueOrDefault("StatValue_lv2"));
        StatValue_lv3 = JSONTools.ReadDouble(d.GetValueOrDefault("StatValue_lv3"));
        StatValue_lv4 = JSONTools.ReadDouble(d.GetValueOrDefault("StatValue_lv4"));
        StatValue_lv5 = JSONTools.ReadDouble(d.GetValueOrDefault("StatValue_lv5"));
        GemmedStatType = EnumText.Named(d.GetValueOrDefault("GemmedStatType"), StatType.Total);
        GemmedValueType = EnumText.Named(d.GetValueOrDefault("GemmedValueType"), StatValueType.Percent);
        GemmedValue = JSONTools.ReadDouble(d.GetValueOrDefault("GemmedValue"));
        CostType = EnumText.Named(d.GetValueOrDefault("CostType"), CostType.Coin);
        ProgressionID = d.TryGetValue("Prog", out var p) ? JSONTools.ReadInt(p) : -1;
        NextArtifactIDInProgression = d.TryGetValue("NextProg", out var np) ? JSONTools.ReadInt(np) : -1;
        SortPriority = d.TryGetValue("SortPriority", out var sp) && sp is string sps && int.TryParse(sps, out var spi) ? spi : 0;
        DefaultSortPriority = SortPriority;
        Id = JSONTools.ReadInt(d.GetValueOrDefault("PID"));
        RequiredRank = JSONTools.ReadInt(d.GetValueOrDefault("rank"));
    }

    private static string Text(OrderedDictionary<string, object?> d, string key, string fallback) =>
        d.TryGetValue(key, out var v) && v is string s ? s : fallback;

    private static int Cost(OrderedDictionary<string, object?> d, string key) =>
        d.TryGetValue(key, out var v) && v is long ? Math.Abs(JSONTools.ReadInt(v)) : 10000;

    /// <summary>The price of a level (1 to 5); levels outside that have no price.</summary>
    public int GetCost(int level) => level switch { 1 => _cost, 2 => Cost_lv2, 3 => Cost_lv3, 4 => Cost_lv4, 5 => Cost_lv5, _ => 0 };
    public int GetDiscountCost(int level) => level switch { 1 => ServerCost_Lvl1, 2 => ServerCost_Lvl2, 3 => ServerCost_Lvl3, 4 => ServerCost_Lvl4, 5 => ServerCost_Lvl5, _ => 0 };
    /// <summary>A sale is on when its first level has a discounted price; then every level's discounted price is used.</summary>
    public int GetFinalCost(int level) => ServerCost_Lvl1 > 0 ? GetDiscountCost(level) : GetCost(level);

    /// <summary>The value at a level; above the top level the top value, below 1 nothing.</summary>
    public double GetStatValue(int level) => level switch
    {
        <= 0 => 0,
        1 => StatValue, 2 => StatValue_lv2, 3 => StatValue_lv3, 4 => StatValue_lv4,
        _ => StatValue_lv5,
    };

    public OrderedDictionary<string, object?> ToDict() => new()
    {
        ["Title"] = Title, ["GemmedTitle"] = GemmedTitle, ["IconName"] = IconName, ["Description"] = Description,
        ["BuffDescription"] = BuffDescription,
        ["Cost"] = _cost, ["Cost_lv2"] = Cost_lv2, ["Cost_lv3"] = Cost_lv3, ["Cost_lv4"] = Cost_lv4, ["Cost_lv5"] = Cost_lv5,
        ["StatType"] = StatType, ["StatValueType"] = StatValueType,
        ["StatValue"] = StatValue, ["StatValue_lv2"] = StatValue_lv2, ["StatValue_lv3"] = StatValue_lv3,
        ["StatValue_lv4"] = StatValue_lv4, ["StatValue_lv5"] = StatValue_lv5,
        ["GemmedStatType"] = GemmedStatType, ["GemmedValueType"] = GemmedValueType, ["GemmedValue"] = GemmedValue,
        ["CostType"] = CostType, ["Prog"] = ProgressionID, ["NextProg"] = NextArtifactIDInProgression,
        ["SortPriority"] = SortPriority.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["PID"] = Id, ["rank"] = RequiredRank,
    };

    public string ToJson() => JsonText.Write(ToDict());
}

/// <summary>
/// The artifact catalog, read from the shipped table. Each session keeps its own copy with its data
/// folder: the build's tables a session reads may differ (content packages), and no list is shared
/// between sessions on different threads.
/// </summary>
public static class ArtifactStore
{
    public const string ResourcePath = "GameData/Artifacts";
    public const int maxOfEachArtifact = 5;
    private sealed class Catalog
    {
        public List<ArtifactProtoData> Artifacts { get; } = new();
        public string? LoadedFor;
    }

    private static Catalog Session => PersistentData.Active.Attached(static _ => new Catalog());

    public static List<ArtifactProtoData> Artifacts => Session.Artifacts;
    private static Notify? logger;
    private static Notify Logger => LazyInitializer.EnsureInitialized(ref logger, static () => new Notify("ArtifactStore"));

    public static bool IsLoaded => Artifacts.Count > 0;

    /// <summary>Reads the table; false when it is missing, fails its check or holds no list.</summary>
    public static bool LoadFile()
    {
        var artifacts = Artifacts;
        artifacts.Clear();
        var list = CatalogFile.ReadHashedList(ResourcePath, Logger);
        if (list == null) return false;
        foreach (var item in list)
        {
            if (item is OrderedDictionary<string, object?> d) artifacts.Add(new ArtifactProtoData(d));
            else Logger.Warning("an artifact record is not an object; skipped");
        }
        return true;
    }

    public static void EnsureLoaded() => CatalogFile.LoadOncePerFolder(ref Session.LoadedFor, LoadFile);

    public static ArtifactProtoData? GetArtifactProtoData(int artifactID)
    {
        if (artifactID < 0) return null;
        foreach (var a in Artifacts) if (a.Id == artifactID) return a;
        return null;
    }

    public static int GetNumberOfArtifacts() => Artifacts.Count;

    /// <summary>The highest artifact id, -1 with no catalog: the save keeps one level slot per id up to it.</summary>
    public static int HighestId()
    {
        int max = -1;
        foreach (var a in Artifacts) max = Math.Max(max, a.Id);
        return max;
    }
}

/// <summary>
/// Reading the shipped catalog tables. A table beside the game that is missing, too big, damaged or fails
/// its check gives way to the same table compiled into the game, so a catalog is never empty because of a
/// file: an empty catalog would cost the player the progress kept against it at the next save.
/// </summary>
public static class CatalogFile
{
    /// <summary>Largest table read (the biggest shipped one is under 50 KB): anything bigger is damage, and reading it would cost gigabytes.</summary>
    public const long MaxTableBytes = 4 * 1024 * 1024;

    /// <summary>The parsed table compiled into the game, or null when there is none under that path.</summary>
    public static object? ReadBuiltIn(string path)
    {
        using var stream = typeof(CatalogFile).Assembly.GetManifestResourceStream("builtin/" + path);
        if (stream == null) return null;
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
        return JsonText.TryParse(reader.ReadToEnd(), out var value) ? value : null;
    }

    /// <summary>True when the value is an envelope sealed with the game's own salt (a player's save salt never applies to shipped tables).</summary>
    public static bool IsSealed(object? value) => SaveLoad.Load(value, SaveLoad.DefaultSalt);

    /// <summary>
    /// Wraps a table file in its envelope, in place: a bare array or object becomes the envelope's data; an
    /// envelope keeps its data and gets the hash of it. The error line, or null when written.
    /// </summary>
    public static string? Seal(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) { return $"could not read {Log.Clip(path)}: {Log.Clip(e.Message)}"; }
        if (!JsonText.TryParse(text, out var value)) return $"{Log.Clip(path)} is not readable JSON";
        var data = value is OrderedDictionary<string, object?> env && env.Count == 2 && env.ContainsKey("hash") && env.ContainsKey("data")
            ? env["data"] : value;
        try { File.WriteAllText(path, SaveLoad.EnvelopeText(data) + "\n"); }
        catch (Exception e) { return $"could not write {Log.Clip(path)}: {Log.Clip(e.Message)}"; }
        return null;
    }

    /// <summary>
    /// Runs <paramref name="load"/> when the data folder differs from the one last loaded from. The tables are
    /// game data, but the folder can change between sessions (tests, content packages).
    /// </summary>
    public static void LoadOncePerFolder(ref string? loadedFor, Func<bool> load)
    {
        if (loadedFor == Resources.DataFolder) return;
        loadedFor = Resources.DataFolder;
        load();
    }

    /// <summary>The parsed text of a resource, or null (with a warning) when it is missing, too big or not JSON.</summary>
    public static object? ReadJson(string path, Notify log)
    {
        FormerNames.MountFormerTables();
        // The length is checked before a byte is read.
        long length = Resources.FileLength(path);
        if (length > MaxTableBytes) { log.Warning($"catalog {path} is {length} bytes, more than {MaxTableBytes}; not read"); return null; }
        var text = Resources.LoadText(path);
        if (text == null) { log.Warning($"catalog {path} is missing"); return null; }
        if (!JsonText.TryParse(text, out var value)) { log.Warning($"catalog {path} is not readable JSON"); return null; }
        return value;
    }

    /// <summary>
    /// The "data" list of an unsealed table {"data": [...]}: the file's, or the built-in table's when the file
    /// has none. Null only when neither has one.
    /// </summary>
    public static List<object?>? ReadDataList(string path, Notify log)
    {
        if (DataList(ReadJson(path, log)) is { } list) return list;
        log.Warning($"catalog {path} holds no \"data\" list; using the built-in table");
        return DataList(ReadBuiltIn(path));
    }

    private static List<object?>? DataList(object? value) =>
        value is OrderedDictionary<string, object?> o && o.GetValueOrDefault("data") is List<object?> list ? list : null;

    /// <summary>
    /// The records of a table kept in a save envelope: "data" an array, or an object whose "list" is one.
    /// Null when the table is missing, fails its check or has neither form.
    /// </summary>
    public static List<object?>? ReadHashedList(string path, Notify log)
    {
        var value = ReadJson(path, log);
        if (value != null)
        {
            if (!IsSealed(value)) log.Warning($"catalog {path} fails its check");
            else if (SealedList(value) is { } list) return list;
            else log.Warning($"catalog {path} holds no list of records");
        }
        log.Warning($"catalog {path} is not usable; using the built-in table");
        var builtIn = ReadBuiltIn(path);
        return IsSealed(builtIn) ? SealedList(builtIn) : null;
    }

    private static List<object?>? SealedList(object? value)
    {
        var data = ((OrderedDictionary<string, object?>)value!)["data"];
        if (data is List<object?> list) return list;
        if (data is OrderedDictionary<string, object?> o && o.TryGetValue("list", out var l) && l is List<object?> inner) return inner;
        return null;
    }
}
