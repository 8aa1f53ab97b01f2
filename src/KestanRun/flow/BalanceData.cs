using System.Globalization;
using System.Text.Json;
using KestanRun.Engine;
using KestanRun.Config;

namespace KestanRun.Flow;

/// <summary>One tuning value of a difficulty row.</summary>
public sealed class BalanceParameter
{
    public string Identifier { get; set; } = "";
    public float Value { get; set; }
    public bool BoolValue { get; set; }
    public bool IsBool { get; set; }
    public bool IsEnabled { get; set; } = true;
}

/// <summary>A difficulty row: from <see cref="Distance"/> on, these parameters apply.</summary>
public sealed class BalanceState
{
    public float Distance { get; set; }
    public List<string> Commands { get; set; } = new();
    public List<string> StateParamKeys { get; set; } = new();
    public List<BalanceParameter> StateParamValues { get; set; } = new();

    /// <summary>The parameter under that key; a missing key warns key + " not found!!" and gives null.</summary>
    public BalanceParameter? Get(string key)
    {
        for (int i = 0; i < StateParamKeys.Count; i++)
            if (StateParamKeys[i] == key) return StateParamValues[i];
        BalanceData.Logger.Warning(key + " not found!!");
        return null;
    }
}

/// <summary>
/// The difficulty table of an environment set: "GameData/BalanceData_" + set code, else the
/// default "GameData/BalanceData". Rows ascend by distance.
/// </summary>
public sealed class BalanceData
{
    private static Notify? logger;
    /// <summary>The table's logger, made on first use (its level is a setting).</summary>
    internal static Notify Logger => LazyInitializer.EnsureInitialized(ref logger, static () => new Notify("BalanceData"));

    public const string DefaultPath = "GameData/BalanceData";
    public List<BalanceState> BalanceInfo { get; } = new();
    public BalanceState? BalanceSheetPrototype { get; set; }

    // The session's table, kept with its data folder: read again when the code or the build's folder changes.
    private sealed class Cache
    {
        public BalanceData? Table { get; set; }
        public string? Code { get; set; }
        public string? From { get; set; }
    }

    /// <summary>
    /// The table of the set with this code, cached until the code changes. A table with no usable row
    /// gives way to the default table, and that to the built-in rows.
    /// </summary>
    public static BalanceData Current(string setCode)
    {
        var cache = PersistentData.Active.Attached(static _ => new Cache());
        lock (cache)
        {
            if (cache.Table != null && cache.Code == setCode && cache.From == Resources.DataFolder) return cache.Table;
            cache.Code = setCode;
            cache.From = Resources.DataFolder;
            var table = Usable(Load(DefaultPath + "_" + setCode)) ?? Usable(Load(DefaultPath));
            if (table == null)
            {
                BalanceData.Logger.Warning($"no usable difficulty table for set \"{Log.Clip(setCode)}\"; using the built-in rows");
                table = BuiltIn();
            }
            return cache.Table = table;
        }
    }

    private static BalanceData? Usable(BalanceData? table) => table != null && table.BalanceInfo.Count > 0 ? table : null;

    /// <summary>The session's table is read again on next use.</summary>
    public static void ClearCache()
    {
        var cache = PersistentData.Active.Attached(static _ => new Cache());
        lock (cache) { cache.Table = null; cache.Code = cache.From = null; }
    }

    public static BalanceData? Load(string path)
    {
        FormerNames.MountFormerTables();
        var asset = Resources.Load(path);
        if (asset is BalanceData ready) return ready;
        var text = asset switch { TextAsset t => t.Text, string s => s, _ => null };
        if (text == null) return null;
        var data = Parse(text, path);
        if (data.BalanceInfo.Count == 0) BalanceData.Logger.Warning($"{path} has no usable difficulty row");
        return data;
    }

    /// <summary>
    /// Reads {"rows": [{"Distance": d, "Commands": [...], "Params": {"Key": true | number, ...}}, ...]}.
    /// A boolean value makes a bool parameter; a number a float one. A row that cannot be used as it
    /// stands is left out with a warning and the others kept; text that is not such a table gives no rows.
    /// </summary>
    public static BalanceData Parse(string json, string name = "difficulty table")
    {
        var data = new BalanceData();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            BalanceData.Logger.Warning($"{name} is not readable JSON: {Log.Clip(e.Message)}");
            return data;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("rows", out var rows) || rows.ValueKind != JsonValueKind.Array)
            {
                BalanceData.Logger.Warning($"{name} has no \"rows\" list");
                return data;
            }
            int index = 0;
            foreach (var row in rows.EnumerateArray())
            {
                var state = ParseRow(row, out var fault);
                if (state == null) BalanceData.Logger.Warning($"{name}: row {index} left out: {fault}");
                else data.BalanceInfo.Add(state);
                index++;
            }
        }
        // A stable sort: rows that share a distance stay in file order, and only the first is kept.
        var sorted = data.BalanceInfo.OrderBy(r => r.Distance).ToList();
        data.BalanceInfo.Clear();
        foreach (var r in sorted)
        {
            if (data.BalanceInfo.Count > 0 && data.BalanceInfo[^1].Distance == r.Distance)
            {
                BalanceData.Logger.Warning($"{name}: a second row at distance {r.Distance.ToString(CultureInfo.InvariantCulture)} left out");
                continue;
            }
            data.BalanceInfo.Add(r);
        }
        if (data.BalanceInfo.Count > 0) data.BalanceSheetPrototype = data.BalanceInfo[0];
        return data;
    }

    // Parameters the track builder uses as distances (or counts): below zero they mean nothing.
    private static readonly string[] NonNegative =
    {
        "MinDistBetweenCoinRuns", "MinCoinsPerRun", "MaxCoinsPerRun", "MinDistBetweenTurns", "MaxDistBetweenTurns", "MaxDifficulty",
        "MinDistBetweenObstacles", "MaxDistBetweenObstacles", "MinDistAfterTurnForObstacle", "DistToTurnSection",
    };

    // Bands whose low end must not pass their high end.
    private static readonly (string Min, string Max)[] Bands =
    {
        ("MinDistBetweenTurns", "MaxDistBetweenTurns"),
        ("MinDistBetweenObstacles", "MaxDistBetweenObstacles"),
        ("MinCoinsPerRun", "MaxCoinsPerRun"),
    };

    private static BalanceState? ParseRow(JsonElement row, out string fault)
    {
        fault = "";
        if (row.ValueKind != JsonValueKind.Object) { fault = $"it is {row.ValueKind}, not an object"; return null; }
        if (!row.TryGetProperty("Distance", out var d)) { fault = "no Distance"; return null; }
        if (!FiniteFloat(d, out var distance)) { fault = $"Distance {Raw(d)} is not a finite number"; return null; }
        if (distance < 0f) { fault = $"Distance {Raw(d)} is below zero"; return null; }
        var state = new BalanceState { Distance = distance };

        if (row.TryGetProperty("Params", out var ps))
        {
            if (ps.ValueKind != JsonValueKind.Object) { fault = "Params is not an object"; return null; }
            foreach (var p in ps.EnumerateObject())
            {
                var bp = new BalanceParameter { Identifier = p.Name };
                if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    bp.IsBool = true;
                    bp.BoolValue = p.Value.GetBoolean();
                    bp.Value = bp.BoolValue ? 1f : 0f;
                }
                else if (FiniteFloat(p.Value, out var v)) bp.Value = v;
                else { fault = $"{Log.Clip(p.Name)} = {Raw(p.Value)} is neither true/false nor a finite number"; return null; }
                state.StateParamKeys.Add(p.Name);
                state.StateParamValues.Add(bp);
            }
        }
        foreach (var key in NonNegative)
        {
            var p = Find(state, key);
            if (p != null && !p.IsBool && p.Value < 0f) { fault = $"{key} is below zero"; return null; }
        }
        foreach (var (min, max) in Bands)
        {
            var lo = Find(state, min);
            var hi = Find(state, max);
            if (lo != null && hi != null && lo.Value > hi.Value) { fault = $"{min} is above {max}"; return null; }
        }

        // Commands are notes for people; a bad one costs only itself.
        if (row.TryGetProperty("Commands", out var cmds))
        {
            if (cmds.ValueKind == JsonValueKind.Array)
            {
                foreach (var c in cmds.EnumerateArray())
                    if (c.ValueKind == JsonValueKind.String) state.Commands.Add(c.GetString() ?? "");
            }
        }
        return state;
    }

    // Get without the missing-key warning: validation asks about keys a row may lack.
    private static BalanceParameter? Find(BalanceState s, string key)
    {
        int i = s.StateParamKeys.IndexOf(key);
        return i >= 0 ? s.StateParamValues[i] : null;
    }

    private static bool FiniteFloat(JsonElement e, out float value)
    {
        value = 0f;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d)) return false;
        if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue) return false;
        value = (float)d;
        return true;
    }

    private static string Raw(JsonElement e) => Log.Clip(e.GetRawText(), 40);

    /// <summary>
    /// The rows the game falls back on when no table file can be used: the shipped default table's
    /// values, kept here so that a broken data folder still gives a playable run.
    /// </summary>
    public static BalanceData BuiltIn()
    {
        var data = new BalanceData();
        foreach (var r in BuiltInRows)
        {
            var s = new BalanceState { Distance = r.Distance };
            s.Commands.Add(r.Note);
            void Add(string key, float v, bool isBool = false)
            {
                s.StateParamKeys.Add(key);
                s.StateParamValues.Add(new BalanceParameter { Identifier = key, Value = v, IsBool = isBool, BoolValue = isBool && v != 0f });
            }
            Add("AllowCoins", 1f, true);
            Add("MinDistBetweenCoinRuns", r.CoinGap);
            Add("MinCoinsPerRun", r.MinCoins);
            Add("MaxCoinsPerRun", r.MaxCoins);
            Add("AllowTurns", r.Turns ? 1f : 0f, true);
            Add("AllowObstacles", r.Obstacles ? 1f : 0f, true);
            Add("MinDistBetweenTurns", r.MinTurn);
            Add("MaxDistBetweenTurns", r.MaxTurn);
            Add("MaxDifficulty", r.MaxDifficulty);
            Add("MinDistBetweenObstacles", r.MinObstacle);
            Add("MaxDistBetweenObstacles", r.MaxObstacle);
            Add("AllowTurnAfterObstacle", r.TurnAfterObstacle ? 1f : 0f, true);
            Add("MinDistAfterTurnForObstacle", r.AfterTurn);
            Add("DistToTurnSection", 1000f);
            Add("DoubleObstaclePercent", r.Double);
            data.BalanceInfo.Add(s);
        }
        data.BalanceSheetPrototype = data.BalanceInfo[0];
        return data;
    }

    private readonly record struct Row(float Distance, string Note, float CoinGap, float MinCoins, float MaxCoins, bool Turns, bool Obstacles,
        float MinTurn, float MaxTurn, float MaxDifficulty, float MinObstacle, float MaxObstacle, bool TurnAfterObstacle, float AfterTurn, float Double);

    private static readonly Row[] BuiltInRows =
    {
        new(0f, "opening: one easy obstacle in the first seconds", 20f, 5f, 10f, true, true, 150f, 200f, 1f, 30f, 40f, false, 15f, 0f),
        new(150f, "warm-up: easy obstacles, slides, corners and forks, widely spaced", 25f, 5f, 12f, true, true, 110f, 160f, 1f, 65f, 90f, false, 20f, 0f),
        new(700f, "the spacing closes in", 30f, 6f, 14f, true, true, 90f, 130f, 1f, 55f, 75f, false, 18f, 0f),
        new(1600f, "long gaps and jump-or-slide; a turn may follow an obstacle", 30f, 6f, 16f, true, true, 70f, 100f, 2f, 40f, 55f, true, 12f, 0f),
        new(3000f, "ledges, ziplines, the mine and the first obstacle runs", 35f, 8f, 18f, true, true, 40f, 65f, 4f, 20f, 32f, true, 8f, 0.1f),
        new(5500f, "tighter spacing, doubles and the longer runs", 35f, 8f, 20f, true, true, 28f, 48f, 5f, 14f, 24f, true, 6f, 0.25f),
        new(9000f, "late game: demanding", 40f, 10f, 22f, true, true, 20f, 36f, 6f, 10f, 18f, true, 4f, 0.45f),
    };

    /// <summary>Index of the row in force at a difficulty distance: the last row whose distance is reached.</summary>
    public int RowFor(float difficultyDistance)
    {
        int i = 0;
        while (i + 1 < BalanceInfo.Count && BalanceInfo[i + 1].Distance <= difficultyDistance) i++;
        return i;
    }
}
