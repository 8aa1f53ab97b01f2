using System.Globalization;
using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Flow;

namespace KestanRun.Profile;

/// <summary>The profile's records and its save file.</summary>
public partial class PlayerProfile
{
    public const int Version = SaveFiles.FormatVersion;

    public List<PlayerStats> Players { get; set; } = new();
    /// <summary>Display order of the characters: positions into <see cref="Characters"/>.</summary>
    public List<int> CharacterOrder { get; set; } = new();
    /// <summary>The playable characters, configured by the scene.</summary>
    public List<CharacterStats> Characters { get; set; } = new();
    public bool IsBestScoreRecord { get; set; }
    public bool IsBestCoinScoreRecord { get; set; }
    public bool IsBestSpecialCurrencyScoreRecord { get; set; }
    public bool IsBestDistanceScoreRecord { get; set; }
    public bool ShowFriendMarkers { get; set; }

    // Per profile, not per process: a second session on another folder starts unloaded, so it can never
    // write its defaults over that folder's files before reading them.
    private bool hasAttemptedLoad;
    private bool localProfileLoaded;
    public bool HasAttemptedLoad => hasAttemptedLoad;

    /// <summary>The save files of the session's persistent folder.</summary>
    public SaveFiles Files { get; private set; } = null!;
    private Notify logger = null!;

    /// <summary>Where the last load took its record from (null: defaults).</summary>
    public string? LoadedFrom { get; private set; }

    /// <summary>The player record the game uses.</summary>
    public PlayerStats Player => FindOrCreatePlayerStats(1, true);

    public bool GetLocalProfileLoaded() => localProfileLoaded;

    public PlayerStats? FindPlayerStats(int id)
    {
        foreach (var p in Players) if (p.PlayerId == id) return p;
        return null;
    }

    public PlayerStats FindOrCreatePlayerStats(int id, bool allowDeserialize)
    {
        var found = FindPlayerStats(id);
        if (found != null) return found;
        if (allowDeserialize)
        {
            Deserialize();
            found = FindPlayerStats(id);
            if (found != null) return found;
        }
        var created = new PlayerStats(id) { Owner = this };
        Players.Add(created);
        return created;
    }

    /// <summary>Every character's gear and artifacts, then every player record, back to new.</summary>
    public void Reset()
    {
        foreach (var c in Characters) c.ResetGearAndArtifacts();
        foreach (var p in Players) p.Reset();
    }

    /// <summary>The top-level record, keys in their saved order.</summary>
    public OrderedDictionary<string, object?> BuildSaveRecord()
    {
        var player1 = FindPlayerStats(1);
        player1?.RecordLegendaryProgress();
        var version = AppVersion();
        // The set being played is the one a player comes back to (but a start chosen for one session only).
        int? playing = run.Sets?.SetToSave;
        var players = new List<object?>(Players.Count);
        foreach (var p in Players) players.Add(p.ToDict(playing ?? p.SavedEnvSet, version));
        var characters = new List<object?>(Characters.Count);
        foreach (var c in Characters) characters.Add(c.ToDict());
        return new OrderedDictionary<string, object?>
        {
            ["version"] = Version,
            ["Players"] = players,
            ["Characters"] = characters,
            ["Records"] = JsonText.Write(PlayerStats.Ints(player1?.ConsumablesPurchasedQuantity ?? new List<int>())),
            ["ShowFriendMarkers"] = ShowFriendMarkers,
        };
    }

    /// <summary>
    /// Writes both files (main first). Refused until a load has been attempted, so an unread profile never
    /// replaces a saved one. True when both were written; a failure is logged by the files.
    /// </summary>
    public bool Serialize()
    {
        if (!hasAttemptedLoad) return false;
        SavesAttempted++;
        return Files.Write(BuildSaveRecord());
    }

    /// <summary>Saves the profile now (after a purchase, a claim, the end of a run); false when it could not be written.</summary>
    public bool SaveNow() => Serialize();

    /// <summary>Saves that could not be written (the old files are left as they were).</summary>
    public int SaveFailures => Files.WriteFailures;

    /// <summary>The format of a newer version's save this profile was loaded from (0: none); its files were copied aside first.</summary>
    public int NewerSaveVersion => Files.NewerVersionLoaded;

    /// <summary>The newer save was met for the first time at this load: the player is told (once).</summary>
    public bool NewerSaveNoticeDue => Files.NewerVersionLoaded > 0 && Files.NewerCopyMade;

    /// <summary>Saves begun by this profile: a save is an event of its own, not a frame's steady work.</summary>
    public int SavesAttempted { get; private set; }

    /// <summary>Loads from the files with every fallback; true when a record was applied.</summary>
    public bool Deserialize()
    {
        hasAttemptedLoad = true;
        var outcome = Files.Load(DeseralizeVersion7);
        LoadedFrom = outcome.AppliedFrom;
        if (!outcome.FoundFile) return false;
        if (outcome.AppliedFrom != null && outcome.AppliedFrom != Files.MainPath)
            logger.Warning($"progress loaded from {Log.Clip(Path.GetFileName(outcome.AppliedFrom))}");
        FixUpSavedEnvSetAfterUpdate();
        ForceHiResNotPresentAfterUpdate();
        return outcome.Applied;
    }

    /// <summary>Applies a top-level record (format 7 or 8): the player records, then the characters' saved parts.</summary>
    public bool DeseralizeVersion7(OrderedDictionary<string, object?> data)
    {
        bool result = false;
        if (data.TryGetValue("Players", out var players) && players is List<object?> list)
        {
            // A save always holds the player's own record: a list with none is damage, not a new player, and
            // is not taken (so the file is kept aside rather than saved over).
            int playerRecords = 0;
            foreach (var item in list) if (item is OrderedDictionary<string, object?> r && JSONTools.ReadInt(r.GetValueOrDefault("v")) >= 1) playerRecords++;
            if (playerRecords == 0)
            {
                logger.Warning($"the save's \"Players\" holds no player record ({list.Count} entries); not taken");
                return false;
            }
            if (playerRecords < list.Count) logger.Warning($"the save's \"Players\" holds {list.Count - playerRecords} entries that are not player records; left out");
            // Read every record before replacing the list, so a record that throws leaves the old players.
            var read = new List<PlayerStats>(list.Count);
            foreach (var item in list)
                if (item is OrderedDictionary<string, object?> r && JSONTools.ReadInt(r.GetValueOrDefault("v")) >= 1) read.Add(new PlayerStats(r));
            foreach (var p in read) p.Owner = this;
            Players.Clear();
            Players.AddRange(read);
            ObjectivesManager.EnsureCatalogs();
            result = true;
        }
        FindOrCreatePlayerStats(1, false);
        if (data.TryGetValue("ShowFriendMarkers", out var friends) && friends is bool b) ShowFriendMarkers = b;
        if (!data.TryGetValue("Characters", out var chars) || chars is not List<object?> records) return false;
        for (int i = 0; i < records.Count && i < Characters.Count; i++)
            Characters[i].UpdateWithSerializedData(records[i] as OrderedDictionary<string, object?>);
        return result;
    }

    // App version: the trimmed text of the "version" resource ("1.0" when there is none).
    public static string AppVersionText() => (Resources.LoadText("version") ?? "1.0").Trim();
    public static string BundleVersion() => AppVersionText() + ".0";

    public static int VersionComponent(int n)
    {
        var parts = BundleVersion().Split('.');
        return n < parts.Length && int.TryParse(parts[n], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    private static (int, int, int) AppVersion() => (VersionComponent(0), VersionComponent(1), VersionComponent(2));

    public bool HasMajorOrMinorUpdateTakenPlace()
    {
        var p = FindPlayerStats(1);
        if (p == null) return false;
        string stored = p.MajorVersion == -1 && p.MinorVersion == -1 ? "1.0"
            : p.MajorVersion.ToString(CultureInfo.InvariantCulture) + "." + p.MinorVersion.ToString(CultureInfo.InvariantCulture);
        if (!float.TryParse(stored, NumberStyles.Float, CultureInfo.InvariantCulture, out var s)) return false;
        if (!float.TryParse(AppVersionText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var app)) return false;
        return s < app;
    }

    public bool FixNeededForStartupHiResBlackScreenIssue()
    {
        var p = FindPlayerStats(1);
        if (p == null) return false;
        return BundleVersion() == "1.4.1" && $"{p.MajorVersion}.{p.MinorVersion}.{p.RevisionVersion}" == "1.4.0";
    }

    public bool HasRevisionTakenPlace()
    {
        var p = FindPlayerStats(1);
        return p != null && p.RevisionVersion < VersionComponent(2);
    }

    public void FixUpSavedEnvSetAfterUpdate()
    {
        var p = FindPlayerStats(1);
        if (p == null) return;
        // A desktop has no device models to single out; only the low-end test applies.
        if (DeviceQuality.IsDeviceLowEnd())
        {
            PlayerPrefs.SetInt("UserSetQuality", 0);
            PlayerPrefs.Save();
        }
        if (HasMajorOrMinorUpdateTakenPlace())
        {
            p.SavedEnvSet = 1;
            Serialize();
        }
    }

    public void ForceHiResNotPresentAfterUpdate()
    {
        if (FindPlayerStats(1) == null) return;
        if (HasMajorOrMinorUpdateTakenPlace() || FixNeededForStartupHiResBlackScreenIssue())
        {
            // TODO(content packages): tell the package tracker the high-resolution package is absent; a check made
            // here at load, before any run event.
            Serialize();
        }
    }
}
