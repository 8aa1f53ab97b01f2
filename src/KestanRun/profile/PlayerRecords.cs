namespace KestanRun.Profile;

/// <summary>
/// The local records: a profile's best runs by distance and by score, highest first.
/// </summary>
public sealed class PlayerRecords
{
    private readonly PlayerStats stats;

    public PlayerRecords(PlayerStats stats) => this.stats = stats;

    /// <summary>How many runs each record list keeps.</summary>
    public const int RecordsKept = 5;

    public List<int> TopDistances { get; set; } = new(RecordsKept + 1);
    public List<int> TopScores { get; set; } = new(RecordsKept + 1);

    /// <summary>
    /// The saved lists, cleaned (whole numbers only, none below 1, highest first, at most <see cref="RecordsKept"/>).
    /// A file from before the lists existed starts them from its bests.
    /// </summary>
    internal void ReadRecords(OrderedDictionary<string, object?> d)
    {
        TopDistances = ReadRecordList(d, "topDistances", stats.BestDistanceScore);
        TopScores = ReadRecordList(d, "topScores", stats.BestScore);
    }

    private static List<int> ReadRecordList(OrderedDictionary<string, object?> d, string key, int best)
    {
        var list = new List<int>(RecordsKept + 1);
        if (d.GetValueOrDefault(key) is List<object?> stored)
        {
            foreach (var v in stored)
                if (v is long) Insert(list, JSONTools.ReadInt(v));
        }
        else if (best > 0) list.Add(best);
        return list;
    }

    /// <summary>Enters a finished run in both lists; a run below every kept entry of a full list is left out.</summary>
    public void AddRunRecord(int score, int distance)
    {
        Insert(TopScores, score);
        Insert(TopDistances, distance);
    }

    // Highest first; an equal value goes after the earlier one, so an older run keeps its place.
    private static void Insert(List<int> list, int value)
    {
        if (value <= 0) return;
        int at = list.Count;
        while (at > 0 && list[at - 1] < value) at--;
        if (at >= RecordsKept) return;
        list.Insert(at, value);
        if (list.Count > RecordsKept) list.RemoveAt(list.Count - 1);
    }
}
