using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Profile;
using KestanRun.Track.Catalog;
using KestanRun.Track.Segments;

namespace KestanRun.Track;

/// <summary>The piece catalog: building it, swapping a set's rows, lookups and trait tests.</summary>
public partial class TrackBuilder
{
    public const int TunnelTransitionEnvironmentSetId = EnvironmentSetIds.TransitionTunnel;

    /// <summary>One slot per <see cref="PieceType"/> value, <see cref="PieceType.kTPMaxx"/> included.</summary>
    public const int PieceTypeSlotCount = (int)PieceType.kTPMaxx + 1;

    /// <summary>Type → definition in insertion order; the choice walks it in this order.</summary>
    public OrderedDictionary<PieceType, TrackPieceTypeDefinition> PieceTypes { get; set; } = new();

    /// <summary>The choice's candidate buffer, one slot per catalog entry; re-created whenever the catalog changes.</summary>
    public TrackPieceTypeDefinition?[] AvailablePieceTypes { get; set; } = Array.Empty<TrackPieceTypeDefinition?>();

    /// <summary>Definition by (int)type, null for types outside the catalog; rebuilt with <see cref="AvailablePieceTypes"/>.</summary>
    public List<TrackPieceTypeDefinition?> PieceTypesLookupArray { get; set; } = NewLookupArray();

    /// <summary>The table of authored segments this builder queues from, and what it has reported.</summary>
    internal TrackSegment.Installed Segments { get; } = new();

    /// <summary>The environment set whose catalog is built at creation.</summary>
    public int MyEnvirnmentId { get; set; }

    /// <summary>Sky material per themed set (entry 0 for set 1 … entry 3 for set 4).</summary>
    public List<Material> SkyBox { get; set; } = new();

    /// <summary>The sky-box object; the renderer of its first child shows the set's sky.</summary>
    public GameObject? VellSkyBox { get; set; }

    /// <summary>Builds the catalog from nothing: tunnel, balloon ride, then the builder's own set.</summary>
    public void PopulatePieceTypes()
    {
        PieceTypes = new OrderedDictionary<PieceType, TrackPieceTypeDefinition>();
        if (Settings.GetBool("allow-environment-set-transition", true)) AddCatalog(TrackPieceCatalogs.Tunnel);
        if (Settings.GetBool("balloon-enabled", true)) AddCatalog(TrackPieceCatalogs.Balloon);
        PopulateEnvironmentSetPieces(MyEnvirnmentId);
        TrackSegment.PopulateSegmentDictionary(this);
    }

    /// <summary>Adds the catalog of set 0–4; any other id adds nothing. Either way the buffers are rebuilt.</summary>
    public void PopulateEnvironmentSetPieces(int envset)
    {
        var catalog = TrackPieceCatalogs.ForEnvironmentSet(envset);
        if (catalog != null) AddCatalogRows(catalog);
        RebuildLookups();
    }

    /// <summary>
    /// Adds one catalog's rows as fresh definitions and rebuilds the buffers. A type already in the
    /// catalog throws: no two catalogs that live together share a type.
    /// </summary>
    public void AddCatalog(TrackPieceCatalog catalog)
    {
        AddCatalogRows(catalog);
        RebuildLookups();
    }

    /// <summary>Removes each listed type that is present, then rebuilds the buffers.</summary>
    public void DeletePieceTypes(IReadOnlyList<PieceType> types)
    {
        for (int i = 0; i < types.Count; i++) PieceTypes.Remove(types[i]);
        RebuildLookups();
    }

    /// <summary>Re-creates the candidate buffer for the catalog as it is after a set change.</summary>
    public void FixupForTransitionExit()
    {
        AvailablePieceTypes = new TrackPieceTypeDefinition?[PieceTypes.Count];
    }

    /// <summary>The type's definition, or null when the catalog lacks it. Allocation-free.</summary>
    public TrackPieceTypeDefinition? GetTypesFromTrackType(PieceType type)
    {
        uint slot = (uint)type;
        return slot < (uint)PieceTypesLookupArray.Count ? PieceTypesLookupArray[(int)slot] : null;
    }

    /// <summary>A copy of the catalog's keys, in catalog order.</summary>
    public List<PieceType> GetPieceTypesKeys() => new(PieceTypes.Keys);

    /// <summary>Picks a variation of the definition and remembers it; null for no definition or no variations.</summary>
    public static string? GetPrefabNameFromTrackTypeDef(TrackPieceTypeDefinition? definition, GameRandom random)
    {
        if (definition == null || definition.Variations.Count == 0) return null;
        definition.LastChosenVariation = definition.GetVariation(definition.LastChosenVariation, out var name, random);
        return name;
    }

    /// <summary>A developer's override of the set every run starts in; unset, the player's saved set is used.</summary>
    public const string StartingSetSetting = "starting-envset";
    public const int NoStartingSet = -1;

    /// <summary>The set being played: the environment set manager's current set, else the "starting-envset" setting, else the saved set.</summary>
    public int CurrentEnvironmentSetId
    {
        get
        {
            var manager = run.Sets;
            return manager != null ? manager.CurrentSetId : StartingSetId(run.Profile);
        }
    }

    /// <summary>
    /// The set a run starts in without a manager to ask: the "starting-envset" override as given (callers check it),
    /// else the player's saved set.
    /// </summary>
    public static int StartingSetId(PlayerProfile? profile)
    {
        // A setting keeps the first default it was read with, so the override is read with a fixed one:
        // the saved set, which the world screen changes between runs, is asked for afresh each time.
        int forced = Settings.GetInt(StartingSetSetting, NoStartingSet);
        return forced != NoStartingSet ? forced : SavedEnvironmentSetId(profile);
    }

    // The player's saved set (a new profile's is Glimmerfen); a set the game does not have falls back to it.
    private static int SavedEnvironmentSetId(PlayerProfile? profile)
    {
        int saved = profile?.FindPlayerStats(1)?.SavedEnvSet ?? EnvironmentSetIds.Glimmerfen;
        return saved >= 0 && saved < EnvironmentSetIds.Count ? saved : EnvironmentSetIds.Glimmerfen;
    }

    // Each set's rows, made once when first needed, so a set change swaps definitions without making any.
    private readonly Dictionary<int, List<TrackPieceTypeDefinition>> setRows = new();

    /// <summary>The set's rows as definitions (made once per builder).</summary>
    public List<TrackPieceTypeDefinition> RowsOfSet(int envset)
    {
        if (setRows.TryGetValue(envset, out var rows)) return rows;
        rows = new List<TrackPieceTypeDefinition>();
        var catalog = TrackPieceCatalogs.ForEnvironmentSet(envset);
        if (catalog != null) CreateDefinitions(catalog, envset, rows);
        setRows[envset] = rows;
        return rows;
    }

    /// <summary>Makes every set's rows and sizes the buffers for the largest catalog, so later swaps allocate nothing.</summary>
    public void PrepareEnvironmentSetRows()
    {
        int largest = PieceTypes.Count;
        int kept = KeptCount();
        for (int id = 0; id < EnvironmentSetIds.Count; id++) largest = Math.Max(largest, kept + RowsOfSet(id).Count);
        PieceTypes.EnsureCapacity(largest + 8);
        if (AvailablePieceTypes.Length < largest + 8) AvailablePieceTypes = new TrackPieceTypeDefinition?[largest + 8];
    }

    private int KeptCount()
    {
        int n = 0;
        for (int i = 0; i < PieceTypes.Count; i++) if (KeptAcrossSets(PieceTypes.GetAt(i).Value)) n++;
        return n;
    }

    // The tunnel and the balloon ride belong to no set: they stay through a change.
    private static bool KeptAcrossSets(TrackPieceTypeDefinition d) => d.IsTransitionTunnel || d.IsBalloon;

    private readonly List<PieceType> removeScratch = new(256);

    /// <summary>Takes every row of the set being left out of the catalog (the tunnel and the balloon stay). Allocates nothing.</summary>
    public void RemoveEnvironmentSetPieces()
    {
        removeScratch.Clear();
        for (int i = 0; i < PieceTypes.Count; i++)
        {
            var entry = PieceTypes.GetAt(i);
            if (!KeptAcrossSets(entry.Value)) removeScratch.Add(entry.Key);
        }
        for (int i = 0; i < removeScratch.Count; i++) PieceTypes.Remove(removeScratch[i]);
        removeScratch.Clear();
        RefillLookups();
    }

    /// <summary>Brings a set's rows into the catalog; the balloon ride now belongs to that set. Allocates nothing once the rows exist.</summary>
    public void AddEnvironmentSetPieces(int envset)
    {
        var rows = RowsOfSet(envset);
        for (int i = 0; i < rows.Count; i++) PieceTypes.TryAdd(rows[i].TrackType, rows[i]);
        for (int i = 0; i < PieceTypes.Count; i++)
        {
            var d = PieceTypes.GetAt(i).Value;
            if (d.IsBalloon) d.EnvironmentSet = envset;
        }
        MyEnvirnmentId = envset;
        RefillLookups();
    }

    private bool WantsLessTrackPieces() => run.Controller?.Device.LessTrackPieces() ?? false;

    private void AddCatalogRows(TrackPieceCatalog catalog)
    {
        if (catalog.SkyMaterialIndex >= 0) ApplySkyMaterial(catalog);
        int currentSet = CurrentEnvironmentSetId;
        // A set's own rows are made once and shared with later swaps back into it.
        var rows = TrackPieceCatalogs.ForEnvironmentSet(currentSet) == catalog ? RowsOfSet(currentSet) : CreateDefinitions(catalog, currentSet, new List<TrackPieceTypeDefinition>());
        for (int i = 0; i < rows.Count; i++) PieceTypes.Add(rows[i].TrackType, rows[i]);
    }

    private List<TrackPieceTypeDefinition> CreateDefinitions(TrackPieceCatalog catalog, int setId, List<TrackPieceTypeDefinition> into)
    {
        bool leaveSomeOut = catalog.LeftOutWithLessTrackPieces.Count > 0 && WantsLessTrackPieces();
        var rows = catalog.Rows;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (leaveSomeOut && catalog.LeftOutWithLessTrackPieces.Contains(row.TrackType)) continue;
            bool settingsDrivenBalloonJunction = catalog.BalloonOddsKey != null && row.TrackType == PieceType.kTPBalloonJunction;
            if (settingsDrivenBalloonJunction && !Settings.GetBool("balloon-enabled", true)) continue;
            var definition = row.CreateDefinition(row.EnvironmentSet ?? setId, catalog.VariationPrefix);
            if (settingsDrivenBalloonJunction) definition.SelectionOdds = Settings.GetFloat(catalog.BalloonOddsKey!, catalog.BalloonOddsDefault);
            into.Add(definition);
        }
        return into;
    }

    private void ApplySkyMaterial(TrackPieceCatalog catalog)
    {
        int index = catalog.SkyMaterialIndex;
        // With neither a sky box nor sky materials the window draws the sky from the set's own colours:
        // nothing to swap, and nothing amiss.
        if (VellSkyBox == null && SkyBox.Count == 0) return;
        var renderer = VellSkyBox != null && VellSkyBox.Transform.childCount > 0
            ? VellSkyBox.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()
            : null;
        if (renderer == null || index >= SkyBox.Count)
        {
            notify.Warning($"TrackBuilder: no sky box renderer or sky material {index} for {catalog.Name}");
            return;
        }
        renderer.Material = SkyBox[index];
    }

    // The same as a rebuild, in the buffers there are (grown only when too small).
    private void RefillLookups()
    {
        if (AvailablePieceTypes.Length < PieceTypes.Count) AvailablePieceTypes = new TrackPieceTypeDefinition?[PieceTypes.Count];
        else Array.Clear(AvailablePieceTypes);
        for (int i = 0; i < PieceTypesLookupArray.Count; i++) PieceTypesLookupArray[i] = null;
        for (int i = 0; i < PieceTypes.Count; i++)
        {
            var entry = PieceTypes.GetAt(i);
            PieceTypesLookupArray[(int)entry.Key] = entry.Value;
        }
    }

    private void RebuildLookups()
    {
        AvailablePieceTypes = new TrackPieceTypeDefinition?[PieceTypes.Count];
        PieceTypesLookupArray = NewLookupArray();
        foreach (var entry in PieceTypes) PieceTypesLookupArray[(int)entry.Key] = entry.Value;
    }

    private static List<TrackPieceTypeDefinition?> NewLookupArray()
    {
        var slots = new List<TrackPieceTypeDefinition?>(PieceTypeSlotCount);
        for (int i = 0; i < PieceTypeSlotCount; i++) slots.Add(null);
        return slots;
    }
}
