using System.Globalization;

namespace KestanRun.Track.Catalog;

/// <summary>
/// One catalog: its rows, written as a pipe table with one line per row so each reads at a glance,
/// plus the few rules that depend on the set (sky material, balloon-junction odds, rows dropped on weak
/// devices).
/// </summary>
/// <remarks>
/// Table form: a header row naming the columns, a |---| row, then one row per piece type. Columns:
/// "Piece type" (the type, backticks allowed); "Set" (an id or "current set"; absent: the catalog's set);
/// "Env" (absent: the catalog's environment); "Cat" (N, CS, CM, CE, SS, SE, ES, EE); "Flags" (trait
/// abbreviations separated by spaces, see <see cref="TraitAbbreviations"/>); "Diff"; "Odds";
/// "Links" (clauses separated by ";": "pre A, B ×2", "post ...", "mid M, end E, 1–3 middles",
/// "after A", "alternate after B", "not in rotation", "not when fast travelling"; link types leave off
/// the kTP prefix); "Variations" (names separated by ",", each optionally "=frequency"; the catalog's
/// prefix is put in front). A lone "–" means an empty cell.
/// </remarks>
public sealed class TrackPieceCatalog
{
    private const string Dash = "–";

    public static readonly IReadOnlyDictionary<string, TrackPieceTraits> TraitAbbreviations =
        new Dictionary<string, TrackPieceTraits>(StringComparer.Ordinal)
        {
            ["LT"] = TrackPieceTraits.TurnLeft,
            ["RT"] = TrackPieceTraits.TurnRight,
            ["SL"] = TrackPieceTraits.SlightLeft,
            ["SR"] = TrackPieceTraits.SlightRight,
            ["Jn"] = TrackPieceTraits.Junction,
            ["Un"] = TrackPieceTraits.SlideUnder,
            ["Ov"] = TrackPieceTraits.JumpOver,
            ["Ab"] = TrackPieceTraits.AttackingBaboon,
            ["Gp"] = TrackPieceTraits.Gap,
            ["St"] = TrackPieceTraits.Stumble,
            ["LL"] = TrackPieceTraits.LedgeLeft,
            ["LR"] = TrackPieceTraits.LedgeRight,
            ["Tt"] = TrackPieceTraits.TransitionTunnel,
            ["Sa"] = TrackPieceTraits.Stairs,
            ["Cu"] = TrackPieceTraits.Curve,
            ["Mi"] = TrackPieceTraits.Mine,
            ["Ba"] = TrackPieceTraits.Balloon,
            ["BJ"] = TrackPieceTraits.BalloonJunction,
            ["CJ"] = TrackPieceTraits.CloudsJunction,
            ["Zl"] = TrackPieceTraits.ZipLine,
            ["Na"] = TrackPieceTraits.Narrow,
            ["An"] = TrackPieceTraits.Animated,
            ["En"] = TrackPieceTraits.Enemy,
            ["CB"] = TrackPieceTraits.CoinBlock,
        };

    public static readonly IReadOnlyDictionary<string, TrackPieceTypeCategory> CategoryAbbreviations =
        new Dictionary<string, TrackPieceTypeCategory>(StringComparer.Ordinal)
        {
            ["N"] = TrackPieceTypeCategory.kTrackPieceCategoryNormal,
            ["CS"] = TrackPieceTypeCategory.kTrackPieceCategoryCompoundPieceStart,
            ["CM"] = TrackPieceTypeCategory.kTrackPieceCategoryCompoundPieceMiddle,
            ["CE"] = TrackPieceTypeCategory.kTrackPieceCategoryCompoundPieceEnd,
            ["SS"] = TrackPieceTypeCategory.kTrackPieceCategoryEnvironmentSetTransitionStart,
            ["SE"] = TrackPieceTypeCategory.kTrackPieceCategoryEnvironmentSetTransitionEnd,
            ["ES"] = TrackPieceTypeCategory.kTrackPieceCategoryEnvironmentTransitionStart,
            ["EE"] = TrackPieceTypeCategory.kTrackPieceCategoryEnvironmentTransitionEnd,
        };

    public string Name { get; }
    /// <summary>The set of rows without a Set column; null means the current set at the time of adding.</summary>
    public int? EnvironmentSet { get; }
    public int Environment { get; }
    /// <summary>Put in front of every variation name of the table.</summary>
    public string VariationPrefix { get; }
    /// <summary>Entry of the builder's sky material list put on the sky box before the rows; -1 for none.</summary>
    public int SkyMaterialIndex { get; }
    /// <summary>
    /// When set, the balloon-junction row is added only with "balloon-enabled" on, and its odds come from
    /// this float setting.
    /// </summary>
    public string? BalloonOddsKey { get; }
    public float BalloonOddsDefault { get; }
    /// <summary>Rows left out when the game controller wants fewer track pieces.</summary>
    public IReadOnlyList<PieceType> LeftOutWithLessTrackPieces { get; }
    public IReadOnlyList<TrackPieceCatalogRow> Rows { get; }

    public TrackPieceCatalog(string name, string table, int? environmentSet, int environment = EnvironmentIds.Main,
        string variationPrefix = "", int skyMaterialIndex = -1, string? balloonOddsKey = null, float balloonOddsDefault = 1f,
        IReadOnlyList<PieceType>? leftOutWithLessTrackPieces = null)
    {
        Name = name;
        EnvironmentSet = environmentSet;
        Environment = environment;
        VariationPrefix = variationPrefix;
        SkyMaterialIndex = skyMaterialIndex;
        BalloonOddsKey = balloonOddsKey;
        BalloonOddsDefault = balloonOddsDefault;
        LeftOutWithLessTrackPieces = leftOutWithLessTrackPieces ?? Array.Empty<PieceType>();
        Rows = Parse(table);
    }

    public override string ToString() => Name;

    private List<TrackPieceCatalogRow> Parse(string table)
    {
        var rows = new List<TrackPieceCatalogRow>();
        string[]? header = null;
        foreach (var rawLine in table.Split('\n'))
        {
            var line = rawLine.Trim();
            if (line.Length == 0) continue;
            if (!line.StartsWith('|')) throw Fail(line, "a table line starts with |");
            var cells = SplitCells(line);
            if (cells.All(c => c.Length > 0 && c.All(ch => ch == '-'))) continue;
            if (header == null)
            {
                header = cells;
                if (Array.IndexOf(header, "Piece type") < 0) throw Fail(line, "the header names a \"Piece type\" column");
                continue;
            }
            if (cells.Length != header.Length) throw Fail(line, header.Length + " cells");
            rows.Add(ParseRow(line, header, cells));
        }
        var seen = new HashSet<PieceType>();
        foreach (var r in rows)
            if (!seen.Add(r.TrackType)) throw new FormatException($"catalog {Name}: {r.TrackType} has two rows");
        return rows;
    }

    private static string[] SplitCells(string line)
    {
        var inner = line.Trim('|');
        var cells = inner.Split('|');
        for (int i = 0; i < cells.Length; i++) cells[i] = cells[i].Trim();
        return cells;
    }

    private TrackPieceCatalogRow ParseRow(string line, string[] header, string[] cells)
    {
        string? Cell(string column)
        {
            int i = Array.IndexOf(header, column);
            return i < 0 ? null : cells[i];
        }
        string Required(string column) => Cell(column) ?? throw Fail(line, "a \"" + column + "\" column");

        var type = ParseType(line, Required("Piece type").Trim('`'));
        var links = new Links();
        var linkCell = Cell("Links");
        if (linkCell != null) ParseLinks(line, linkCell, links);

        var setCell = Cell("Set");
        int? set = setCell == null ? EnvironmentSet
            : setCell == "current set" ? null
            : ParseInt(line, setCell);
        var envCell = Cell("Env");

        return new TrackPieceCatalogRow
        {
            TrackType = type,
            EnvironmentSet = set,
            Environment = envCell == null ? Environment : ParseInt(line, envCell),
            TrackCategory = CategoryAbbreviations.TryGetValue(Required("Cat"), out var cat) ? cat : throw Fail(line, "a known category"),
            Traits = ParseTraits(line, Cell("Flags") ?? Dash),
            DifficultyLevel = ParseInt(line, Required("Diff")),
            SelectionOdds = ParseFloat(line, Required("Odds")),
            AllowInRegularRotation = links.InRotation,
            AllowWhenFastTravelling = links.WhenFastTravelling,
            AfterJunctionPiece = links.After,
            AlternateAfterJunctionPiece = links.AlternateAfter,
            CompoundPieceMiddleType = links.Middle,
            CompoundPieceEndType = links.End,
            CompoundPieceMinMiddleCount = links.MinMiddles,
            CompoundPieceMaxMiddleCount = links.MaxMiddles,
            PrePieces = links.Pre.ToArray(),
            PostPieces = links.Post.ToArray(),
            Variations = ParseVariations(line, Cell("Variations") ?? Dash),
        };
    }

    private sealed class Links
    {
        public bool InRotation { get; set; } = true;
        public bool WhenFastTravelling { get; set; } = true;
        public PieceType? After { get; set; }
        public PieceType? AlternateAfter { get; set; }
        public PieceType Middle { get; set; } = PieceType.kTPMaxx;
        public PieceType End { get; set; } = PieceType.kTPMaxx;
        public int MinMiddles { get; set; } = 1;
        public int MaxMiddles { get; set; } = 1;
        public List<PieceType> Pre { get; } = new();
        public List<PieceType> Post { get; } = new();
    }

    private void ParseLinks(string line, string cell, Links links)
    {
        if (cell == Dash || cell.Length == 0) return;
        foreach (var rawClause in cell.Split(';'))
        {
            var clause = rawClause.Trim();
            if (clause == "not in rotation") { links.InRotation = false; continue; }
            if (clause == "not when fast travelling") { links.WhenFastTravelling = false; continue; }
            // Items of a clause are separated by commas; bare names continue the pre or post list they follow.
            List<PieceType>? list = null;
            foreach (var rawItem in clause.Split(','))
            {
                var item = rawItem.Trim();
                if (TryStrip(item, "pre ", out var rest)) { list = links.Pre; AddLinkNames(line, rest, list); }
                else if (TryStrip(item, "post ", out rest)) { list = links.Post; AddLinkNames(line, rest, list); }
                else if (TryStrip(item, "alternate after ", out rest)) { list = null; links.AlternateAfter = ParseLinkType(line, rest); }
                else if (TryStrip(item, "after ", out rest)) { list = null; links.After = ParseLinkType(line, rest); }
                else if (TryStrip(item, "mid ", out rest)) { list = null; links.Middle = ParseLinkType(line, rest); }
                else if (TryStrip(item, "end ", out rest)) { list = null; links.End = ParseLinkType(line, rest); }
                else if (item.EndsWith(" middles", StringComparison.Ordinal)) { list = null; ParseMiddleCounts(line, item, links); }
                else if (list != null) AddLinkNames(line, item, list);
                else throw Fail(line, "a known link in \"" + item + "\"");
            }
        }
    }

    private static bool TryStrip(string item, string prefix, out string rest)
    {
        if (item.StartsWith(prefix, StringComparison.Ordinal))
        {
            rest = item.Substring(prefix.Length).Trim();
            return true;
        }
        rest = "";
        return false;
    }

    private void AddLinkNames(string line, string item, List<PieceType> list)
    {
        int times = 1;
        int x = item.IndexOf('×');
        if (x >= 0)
        {
            times = ParseInt(line, item.Substring(x + 1).Trim());
            item = item.Substring(0, x).Trim();
        }
        var type = ParseLinkType(line, item);
        for (int i = 0; i < times; i++) list.Add(type);
    }

    private void ParseMiddleCounts(string line, string item, Links links)
    {
        var counts = item.Substring(0, item.Length - " middles".Length).Trim();
        int dash = counts.IndexOf('–');
        if (dash < 0)
        {
            links.MinMiddles = links.MaxMiddles = ParseInt(line, counts);
            return;
        }
        links.MinMiddles = ParseInt(line, counts.Substring(0, dash).Trim());
        links.MaxMiddles = ParseInt(line, counts.Substring(dash + 1).Trim());
        if (links.MaxMiddles < links.MinMiddles) throw Fail(line, "at least as many most middles as fewest");
    }

    private PieceType ParseLinkType(string line, string name) => ParseType(line, "kTP" + name);

    private PieceType ParseType(string line, string name)
    {
        // Only whole names: the enum parser would also take numbers and comma lists.
        if (name.StartsWith("kTP", StringComparison.Ordinal) && !name.Contains(',')
            && Enum.TryParse<PieceType>(name, ignoreCase: false, out var t) && t != PieceType.kTPMaxx)
            return t;
        throw Fail(line, "a piece type for \"" + name + "\"");
    }

    private TrackPieceTraits ParseTraits(string line, string cell)
    {
        if (cell == Dash || cell.Length == 0) return TrackPieceTraits.None;
        var traits = TrackPieceTraits.None;
        foreach (var token in cell.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            traits |= TraitAbbreviations.TryGetValue(token, out var t) ? t : throw Fail(line, "a known flag for \"" + token + "\"");
        return traits;
    }

    private (string, float)[] ParseVariations(string line, string cell)
    {
        if (cell == Dash || cell.Length == 0) return Array.Empty<(string, float)>();
        var names = cell.Split(',');
        var result = new (string, float)[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var item = names[i].Trim();
            int eq = item.IndexOf('=');
            result[i] = eq < 0 ? (item, 0f) : (item.Substring(0, eq).Trim(), ParseFloat(line, item.Substring(eq + 1).Trim()));
            if (result[i].Item1.Length == 0) throw Fail(line, "a variation name in every item");
        }
        return result;
    }

    private int ParseInt(string line, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw Fail(line, "a whole number for \"" + text + "\"");

    private float ParseFloat(string line, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw Fail(line, "a number for \"" + text + "\"");

    private FormatException Fail(string line, string expected) =>
        new($"catalog {Name}: expected {expected} in: {line}");
}
