using System.Text.Json;
using KestanRun.Engine;

namespace KestanRun.Flow;

/// <summary>One tuning value of a difficulty row.</summary>
public sealed class BalanceParameter
{
    public string Identifier = "";
    public float Value;
    public bool BoolValue;
    public bool IsBool;
    public bool IsEnabled = true;
}

/// <summary>A difficulty row: from <see cref="Distance"/> on, these parameters apply.</summary>
public sealed class BalanceState
{
    public float Distance;
    public List<string> Commands = new();
    public List<string> StateParamKeys = new();
    public List<BalanceParameter> StateParamValues = new();

    /// <summary>The parameter under that key; a missing key warns key + " not found!!" and gives null.</summary>
    public BalanceParameter? Get(string key)
    {
        for (int i = 0; i < StateParamKeys.Count; i++)
            if (StateParamKeys[i] == key) return StateParamValues[i];
        Log.Warning(key + " not found!!");
        return null;
    }
}

/// <summary>
/// The difficulty table of an environment set: "VELLGameData/BalanceData_" + set code, else the
/// default "VELLGameData/BalanceData". Rows ascend by distance.
/// </summary>
public sealed class BalanceData
{
    public const string DefaultPath = "VELLGameData/BalanceData";
    public readonly List<BalanceState> BalanceInfo = new();
    public BalanceState? BalanceSheetPrototype;

    private static BalanceData? cached;
    private static string? cachedCode;

    /// <summary>The table of the set with this code, cached until the code changes.</summary>
    public static BalanceData Current(string setCode)
    {
        if (cached != null && cachedCode == setCode) return cached;
        cachedCode = setCode;
        cached = Load(DefaultPath + "_" + setCode) ?? Load(DefaultPath) ?? new BalanceData();
        return cached;
    }

    public static void ClearCache() { cached = null; cachedCode = null; }

    public static BalanceData? Load(string path)
    {
        var asset = Resources.Load(path);
        if (asset is BalanceData ready) return ready;
        var text = asset switch { TextAsset t => t.text, string s => s, _ => null };
        if (text == null) return null;
        try { return Parse(text); }
        catch (Exception e)
        {
            Log.Warning($"{path} is not a readable difficulty table: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Reads {"rows": [{"Distance": d, "Commands": [...], "Params": {"Key": true | number, ...}}, ...]}.
    /// A boolean value makes a bool parameter; a number a float one.
    /// </summary>
    public static BalanceData Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var data = new BalanceData();
        foreach (var row in doc.RootElement.GetProperty("rows").EnumerateArray())
        {
            var state = new BalanceState { Distance = row.GetProperty("Distance").GetSingle() };
            if (row.TryGetProperty("Commands", out var cmds))
                foreach (var c in cmds.EnumerateArray()) state.Commands.Add(c.GetString() ?? "");
            if (row.TryGetProperty("Params", out var ps))
                foreach (var p in ps.EnumerateObject())
                {
                    var bp = new BalanceParameter { Identifier = p.Name };
                    if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    {
                        bp.IsBool = true;
                        bp.BoolValue = p.Value.GetBoolean();
                        bp.Value = bp.BoolValue ? 1f : 0f;
                    }
                    else bp.Value = p.Value.GetSingle();
                    state.StateParamKeys.Add(p.Name);
                    state.StateParamValues.Add(bp);
                }
            data.BalanceInfo.Add(state);
        }
        data.BalanceInfo.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        if (data.BalanceInfo.Count > 0) data.BalanceSheetPrototype = data.BalanceInfo[0];
        return data;
    }

    /// <summary>Index of the row in force at a difficulty distance: the last row whose distance is reached.</summary>
    public int RowFor(float difficultyDistance)
    {
        int i = 0;
        while (i + 1 < BalanceInfo.Count && BalanceInfo[i + 1].Distance <= difficultyDistance) i++;
        return i;
    }
}
