using KestanRun.Config;
using KestanRun.Engine;

namespace KestanRun.Track.Segments;

/// <summary>
/// Authored stretches of track: a static table of piece lists keyed by segment type, copied into the
/// builder's queue on demand. Placed as a component it is also the builder's debug segment, whose
/// <see cref="Pieces"/> are queued before any free choice.
/// </summary>
public sealed class TrackSegment : Component
{
    public const int SegmentTypeCount = (int)SegmentType.Total;

    /// <summary>The debug segment's pieces, set in the scene.</summary>
    public readonly List<PieceType> Pieces = new();

    private static Dictionary<SegmentType, List<PieceType>>? mSegmentTable;
    private static readonly SegmentDifficulty[] mDifficultyBySegmentType = new SegmentDifficulty[SegmentTypeCount];
    private static readonly SegmentEnvSet[] mEnvSetBySegmentType = new SegmentEnvSet[SegmentTypeCount];
    private static readonly SegmentEnv[] mEnvBySegmentType = new SegmentEnv[SegmentTypeCount];
    // The random segment step's candidates; one slot per segment type, so drawing allocates nothing.
    private static readonly SegmentType[] candidates = new SegmentType[SegmentTypeCount];
    private static List<Row>? shippedRows;
    // What has been reported since the table was last built, so a bad row or a missing piece is told once.
    private static readonly HashSet<(SegmentType, PieceType)> reportedMissing = new();
    private static readonly HashSet<string> reportedLines = new(StringComparer.Ordinal);
    private static Notify? notifyField;
    private static Notify notify => notifyField ??= new Notify("TrackSegment");

    /// <summary>Type → pieces in order, for the types that have a list. Built on first use.</summary>
    public static IReadOnlyDictionary<SegmentType, List<PieceType>> SegmentTable
    {
        get
        {
            if (mSegmentTable == null) PopulateSegmentDictionary();
            return mSegmentTable!;
        }
    }

    public static SegmentDifficulty DifficultyOf(SegmentType type) { EnsureTable(); return InRange(type) ? mDifficultyBySegmentType[(int)type] : SegmentDifficulty.Impossible; }
    public static SegmentEnvSet EnvSetOf(SegmentType type) { EnsureTable(); return InRange(type) ? mEnvSetBySegmentType[(int)type] : SegmentEnvSet.NONE; }
    public static SegmentEnv EnvOf(SegmentType type) { EnsureTable(); return InRange(type) ? mEnvBySegmentType[(int)type] : SegmentEnv.env0; }

    /// <summary>Rebuilds the whole table from the shipped rows; the builder calls it after each catalog build.</summary>
    public static void PopulateSegmentDictionary() => Install(shippedRows ??= Parse(SegmentTableText.Text));

    /// <summary>Rebuilds the whole table from the given rows in table form (a bad row is told and left out).</summary>
    public static void PopulateSegmentDictionary(string tableText) => Install(Parse(tableText));

    /// <summary>
    /// Appends the segment's pieces to the queue; nothing for a type without a list. A piece the catalog
    /// lacks is told once and left out, so the track goes on with the next. With no catalog given every
    /// piece is queued.
    /// </summary>
    public static void QueueSegmentWithType(SegmentType segmentType, List<PieceType> queueList, TrackBuilder? catalog = null)
    {
        if (!SegmentTable.TryGetValue(segmentType, out var pieces)) return;
        QueuePieces(segmentType, pieces, queueList, catalog);
    }

    /// <summary>
    /// Draws one segment uniformly among those of the set and environment no harder than the difficulty,
    /// and queues it. Set and environment compare as numbers; nothing is queued without a candidate.
    /// </summary>
    public static void QueueSegmentWithEnvInfo(GameRandom random, int envSet, int env, int difficulty, List<PieceType> queueList, TrackBuilder? catalog = null)
    {
        EnsureTable();
        int count = 0;
        for (int i = 0; i < SegmentTypeCount; i++)
        {
            if ((int)mEnvSetBySegmentType[i] != envSet || (int)mEnvBySegmentType[i] != env || (int)mDifficultyBySegmentType[i] > difficulty) continue;
            candidates[count++] = (SegmentType)i;
        }
        if (count == 0) return;
        QueueSegmentWithType(candidates[random.Range(0, count)], queueList, catalog);
    }

    /// <summary>The debug segment's pieces into the queue, with the same check against the catalog.</summary>
    public void QueueDebugPieces(List<PieceType> queueList, TrackBuilder? catalog) =>
        QueuePieces(SegmentType.DEMO, Pieces, queueList, catalog);

    /// <summary>The segment a run in the set opens with; NONE for a set without one.</summary>
    public static SegmentType IntroSegmentFor(int environmentSetId) => environmentSetId switch
    {
        EnvironmentSetIds.Glimmerfen => SegmentType.GFIntro,
        EnvironmentSetIds.VoruDovora => SegmentType.DFIntro,
        EnvironmentSetIds.Quarryline => SegmentType.QLIntro,
        EnvironmentSetIds.Spirehold => SegmentType.SHIntro,
        _ => SegmentType.NONE,
    };

    /// <summary>
    /// Parses piece names ("ForestStraight" or "kTPForestStraight", separated by commas or spaces); an
    /// unknown name is told and left out.
    /// </summary>
    public static List<PieceType> ParsePieceList(string text, string source)
    {
        var list = new List<PieceType>();
        foreach (var raw in text.Split(new[] { ',', ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries))
        {
            if (TryParsePiece(raw, out var t)) list.Add(t);
            else ReportLine($"TrackSegment: {Log.Clip(source)} names \"{Log.Clip(raw)}\", which is no piece type; left out");
        }
        return list;
    }

    private static void QueuePieces(SegmentType segment, List<PieceType> pieces, List<PieceType> queueList, TrackBuilder? catalog)
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            var t = pieces[i];
            if (catalog == null || catalog.GetTypesFromTrackType(t) != null) { queueList.Add(t); continue; }
            if (reportedMissing.Add((segment, t)))
                notify.Warning($"TrackSegment: {segment} names {t}, which the current catalog lacks; left out");
        }
    }

    private static bool InRange(SegmentType type) => (uint)type < SegmentTypeCount;

    private static void EnsureTable() { if (mSegmentTable == null) PopulateSegmentDictionary(); }

    private static void Install(List<Row> rows)
    {
        var table = new Dictionary<SegmentType, List<PieceType>>();
        for (int i = 0; i < SegmentTypeCount; i++)
        {
            mDifficultyBySegmentType[i] = SegmentDifficulty.Impossible;
            mEnvSetBySegmentType[i] = SegmentEnvSet.NONE;
            mEnvBySegmentType[i] = SegmentEnv.env0;
        }
        foreach (var row in rows)
        {
            int i = (int)row.Type;
            mDifficultyBySegmentType[i] = row.Difficulty;
            mEnvSetBySegmentType[i] = row.EnvSet;
            mEnvBySegmentType[i] = row.Env;
            table[row.Type] = new List<PieceType>(row.Pieces);
        }
        mSegmentTable = table;
        reportedMissing.Clear();
    }

    private sealed record Row(SegmentType Type, SegmentDifficulty Difficulty, SegmentEnvSet EnvSet, SegmentEnv Env, List<PieceType> Pieces);

    // Rows are data: one that cannot be read is told once and left out, and the rest of the table stands.
    private static List<Row> Parse(string text)
    {
        var rows = new List<Row>();
        var seen = new HashSet<SegmentType>();
        string[]? header = null;
        foreach (var rawLine in text.Split('\n'))
        {
            var line = rawLine.Trim();
            if (line.Length == 0) continue;
            var cells = line.Trim('|').Split('|');
            for (int i = 0; i < cells.Length; i++) cells[i] = cells[i].Trim();
            if (cells.All(c => c.Length > 0 && c.All(ch => ch == '-'))) continue;
            if (header == null) { header = cells; continue; }
            var row = ParseRow(line, header, cells);
            if (row == null) continue;
            if (!seen.Add(row.Type)) { ReportLine($"TrackSegment: {row.Type} has a second row; left out: {Log.Clip(line)}"); continue; }
            rows.Add(row);
        }
        return rows;
    }

    private static Row? ParseRow(string line, string[] header, string[] cells)
    {
        string? Cell(string column)
        {
            int i = Array.IndexOf(header, column);
            return i >= 0 && i < cells.Length ? cells[i] : null;
        }
        var segment = Cell("Segment");
        if (segment == null || !TryParseName(segment, out SegmentType type) || type is SegmentType.Total)
            return Skip(line, "no segment named \"" + segment + "\"");
        if (!TryParseName(Cell("Difficulty"), out SegmentDifficulty difficulty)) return Skip(line, "no difficulty");
        if (!TryParseName(Cell("Set"), out SegmentEnvSet set)) return Skip(line, "no set");
        if (!TryParseName(Cell("Env"), out SegmentEnv env)) return Skip(line, "no environment");
        return new Row(type, difficulty, set, env, ParsePieceList(Cell("Pieces") ?? "", type.ToString()));
    }

    private static Row? Skip(string line, string why)
    {
        ReportLine($"TrackSegment: {why}; row left out: {Log.Clip(line)}");
        return null;
    }

    private static void ReportLine(string message)
    {
        if (reportedLines.Add(message)) notify.Warning(message);
    }

    // Whole names only: the enum parser would also take numbers and comma lists.
    private static bool TryParseName<T>(string? name, out T value) where T : struct, Enum
    {
        value = default;
        return name != null && name.Length > 0 && !char.IsDigit(name[0]) && name[0] != '-' && !name.Contains(',')
            && Enum.TryParse(name, ignoreCase: false, out value) && Enum.IsDefined(value);
    }

    private static bool TryParsePiece(string name, out PieceType type)
    {
        var full = name.StartsWith("kTP", StringComparison.Ordinal) ? name : "kTP" + name;
        return TryParseName(full, out type) && type != PieceType.kTPMaxx;
    }
}
