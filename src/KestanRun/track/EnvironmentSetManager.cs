using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Flow;

namespace KestanRun.Track;

/// <summary>
/// Knows every environment set, which can be played here (the locally available ones) and which is
/// current. The current set changes only when a transition has finished; the builder lays it, the save
/// file keeps it and the player's record lists every set visited.
/// </summary>
public sealed class EnvironmentSetManager : Component
{
    public const int GlimmerfenId = EnvironmentSetIds.Glimmerfen, DarkForestId = EnvironmentSetIds.VoruDovora,
        QuarrylineId = EnvironmentSetIds.Quarryline, SpireholdId = EnvironmentSetIds.Spirehold;

    /// <summary>Every set with data, by id; and the locally available ones (all four are built in).</summary>
    public SortedDictionary<int, EnvironmentSetData> AllDict { get; } = new();
    public SortedDictionary<int, EnvironmentSetData> LocalDict { get; } = new();
    /// <summary>The set being played: a themed set's record, or the base set's defaults.</summary>
    public EnvironmentSetData CurrentEnvironmentSet { get; set; } = EnvironmentSetData.BaseSetDefaults;
    public int CurrentSetId => CurrentEnvironmentSet.SetId;
    /// <summary>The local sets' ids in order: walking a sorted map allocates, this does not.</summary>
    public int[] LocalIds { get; private set; } = Array.Empty<int>();
    /// <summary>Sets reached through a tunnel since the scene was built, in order.</summary>
    public int SetChanges { get; private set; }
    /// <summary>
    /// A start set the host asked for this session only (a command-line choice): while it is the set played,
    /// and play has not changed the set, a save keeps the player's own set.
    /// </summary>
    public int? SessionOnlyStart { get; set; }

    /// <summary>The set a save records as the one to come back to; null keeps the player's saved set.</summary>
    public int? SetToSave => SessionOnlyStart is int start && CurrentSetId == start ? null : CurrentSetId;

    private RunContext run = null!;
    private Notify? notifyField;
    private Notify notify => LazyInitializer.EnsureInitialized(ref notifyField, static () => new Notify("EnvironmentSetManager"));

    protected override void Awake()
    {
        run = RunContext.Of(this);
        run.Sets = this;
        RecalculateData();
    }

    protected override void Start()
    {
        // Room for every set up front: the first visit to a set is in the middle of a run. The objectives
        // add the sets (a run's start, a tunnel's end): a set added here first would never count as new.
        run.Profile?.FindPlayerStats(1)?.EnvironmentsVisited.EnsureCapacity(EnvironmentSetIds.Count + 4);
    }

    protected override void OnDestroy() { if (run.Sets == this) run.Sets = null; }

    /// <summary>Loads the sets, works out the local ones and picks the current set.</summary>
    public void RecalculateData()
    {
        AllDict.Clear();
        LocalDict.Clear();
        foreach (var set in EnvironmentSetData.BuiltIn)
        {
            if (AllDict.ContainsKey(set.SetId)) continue;
            AllDict[set.SetId] = set;
        }
        // "environment-sets" (a list of ids) narrows what is played here; empty means every set.
        var only = Settings.Of(scene).GetString("environment-sets", "").Trim();
        foreach (var (id, set) in AllDict)
            if (only.Length == 0 || Listed(only, id)) LocalDict[id] = set;
        LocalIds = new int[LocalDict.Count];
        LocalDict.Keys.CopyTo(LocalIds, 0);
        int start = TrackBuilder.StartingSetId(RunContext.Of(this).Profile);
        if (start < 0 || start >= EnvironmentSetIds.Count)
        {
            notify.Warning($"EnvironmentSetManager: starting-envset {start} is no set; playing Glimmerfen");
            start = EnvironmentSetIds.Glimmerfen;
        }
        CurrentEnvironmentSet = AllDict.TryGetValue(start, out var data) ? data : EnvironmentSetData.BaseSetDefaults;
    }

    private static bool Listed(string list, int id)
    {
        foreach (var part in list.Split(',', ' ', ';'))
            if (int.TryParse(part, out var n) && n == id) return true;
        return false;
    }

    public bool IsLocallyAvailable(int setId) => LocalDict.ContainsKey(setId);

    /// <summary>
    /// Between runs, makes a set the one the next run starts in (the world screen's pick); false for a set not
    /// played here. The save then records it as the set being played.
    /// </summary>
    public bool ChooseSet(int setId)
    {
        // The base set has no record of its own and is always here.
        if (setId == EnvironmentSetData.BaseSetDefaults.SetId) { CurrentEnvironmentSet = EnvironmentSetData.BaseSetDefaults; return true; }
        if (!LocalDict.TryGetValue(setId, out var data)) return false;
        CurrentEnvironmentSet = data;
        return true;
    }
    public int LocallyAvailableCount() => LocalDict.Count;

    /// <summary>Acts on a finished transition: the destination becomes current, is logged as visited and the change is told.</summary>
    public void EnvironmentStateChanged(EnvironmentSetSwitcher.SwitchState newState, int newEnvSetId)
    {
        if (newState != EnvironmentSetSwitcher.SwitchState.finished) return;
        if (!LocalDict.TryGetValue(newEnvSetId, out var data))
        {
            notify.Warning($"EnvironmentSetManager: finished a change to set {newEnvSetId}, which is not here");
            return;
        }
        CurrentEnvironmentSet = data;
        SetChanges++;
        // Reached by play: from now on the set played is the player's, the start set included.
        SessionOnlyStart = null;
        // The objectives count the change (exit, reach, switch, travel-from) from the event below, and log the
        // set as visited there, after they have looked whether it is new.
        run.Events?.EnvironmentChanged.Raise(newEnvSetId);
    }
}
