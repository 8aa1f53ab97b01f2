using System.Globalization;
using System.Text;
using KestanRun.Config;
using KestanRun.Engine;

namespace KestanRun.Profile;

/// <summary>What reading one save file found.</summary>
public enum SaveFileState { Missing, Unreadable, Unparsable, HashMismatch, Valid }

/// <summary>One save file read and judged: its envelope, its "data" and whether the hash matched.</summary>
public sealed class SaveFileRead
{
    public SaveFileState State { get; set; }
    public object? Envelope { get; set; }
    /// <summary>The "data" object, when the file is an envelope whose data is an object.</summary>
    public OrderedDictionary<string, object?>? Data { get; set; }
    public bool HashMatches => State == SaveFileState.Valid;
}

/// <summary>The outcome of a load: whether a record was applied, whether any file was there, and which.</summary>
public readonly record struct SaveLoadOutcome(bool Applied, bool FoundFile, string? AppliedFrom);

/// <summary>
/// The main save file and its backup in one folder. Each is written through a temporary file that is
/// flushed to disk and moved over the old one, main first, so at every instant one of the two holds the
/// last or the previous good save. A file the last load found damaged is kept aside before it is
/// overwritten. The folder is given, never cached, so two sessions on two folders never share a file.
/// </summary>
public sealed class SaveFiles
{
    public const string MainFileName = "stats.sav";
    public const string BackupFileName = "android_settings.vell";
    public const int FormatVersion = 8;

    /// <summary>Largest save file read; anything bigger is damage, not progress.</summary>
    public const string MaxBytesKey = "save-max-bytes";
    public const int DefaultMaxBytes = 2 * 1024 * 1024;
    /// <summary>Smallest limit taken from the setting: a profile with every artifact, objective and set is far below it, a lower limit would throw real saves away.</summary>
    public const int LeastMaxBytes = 256 * 1024;

    public string Folder { get; }
    public string MainPath => Path.Combine(Folder, MainFileName);
    public string BackupPath => Path.Combine(Folder, BackupFileName);
    // The old format used the same two files; kept apart so the fallback steps read as they are meant.
    public string V7MainPath => MainPath;
    public string V7BackupPath => BackupPath;

    private readonly Notify notify = new("SaveFiles");
    private readonly HashSet<string> rejected = new(StringComparer.Ordinal);

    public SaveFiles(string folder) { Folder = folder; }

    /// <summary>Writes of a file that failed (read-only folder, full disk, ...) since these files were opened.</summary>
    public int WriteFailures { get; private set; }

    /// <summary>The format version of a save written by a newer game that the last load played on with (0: none).</summary>
    public int NewerVersionLoaded { get; private set; }

    /// <summary>Where the untouched copies of that newer save were kept.</summary>
    public List<string> NewerCopies { get; } = new();

    /// <summary>True when the last load made a new copy of a newer save (not when an identical copy was already there): the player is told once.</summary>
    public bool NewerCopyMade { get; private set; }

    /// <summary>The size limit in use: the setting, or the default when the setting would refuse a real save.</summary>
    public int MaxBytes
    {
        get
        {
            int set = Settings.GetInt(MaxBytesKey, DefaultMaxBytes);
            if (set >= LeastMaxBytes) return set;
            if (!maxBytesWarned)
            {
                maxBytesWarned = true;
                notify.Warning($"{MaxBytesKey} = {set} is below {LeastMaxBytes}, smaller than a real save; using {DefaultMaxBytes}");
            }
            return DefaultMaxBytes;
        }
    }
    private bool maxBytesWarned;

    /// <summary>The save files of the persistent folder (`--data-dir` when given).</summary>
    public static SaveFiles InPersistentFolder() => new(PersistentData.Path);

    /// <summary>Files the last reads found damaged, still waiting to be kept aside.</summary>
    public IReadOnlyCollection<string> RejectedFiles => rejected;

    /// <summary>Reads and judges one file; a file that cannot be parsed or fails its hash is marked to be kept aside.</summary>
    public SaveFileRead Read(string path)
    {
        var result = new SaveFileRead();
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) { result.State = SaveFileState.Missing; return result; }
            long max = MaxBytes;
            var length = new FileInfo(path).Length;
            if (length > max)
            {
                notify.Warning($"save file {Log.Clip(path)} is {length} bytes, more than {max}; not read");
                return Reject(result, path, SaveFileState.Unparsable);
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            result.State = SaveFileState.Missing;
            return result;
        }
        catch (Exception e)
        {
            notify.Warning($"could not read save file {Log.Clip(path)}: {Log.Clip(e.Message)}");
            result.State = SaveFileState.Unreadable;
            return result;
        }

        try
        {
            result.Envelope = JsonText.Parse(bytes);
        }
        catch (Exception e)
        {
            // Truncated, empty, NUL-filled, not UTF-8, nested too deep: all the same to the player.
            notify.Warning($"save file {Log.Clip(path)} is not readable JSON ({bytes.Length} bytes): {Log.Clip(e.Message)}");
            return Reject(result, path, SaveFileState.Unparsable);
        }
        if (result.Envelope is OrderedDictionary<string, object?> env && env.TryGetValue("data", out var data))
            result.Data = data as OrderedDictionary<string, object?>;
        if (!SaveLoad.Load(result.Envelope))
        {
            notify.Warning($"save file {Log.Clip(path)} fails its check");
            return Reject(result, path, SaveFileState.HashMismatch);
        }
        result.State = SaveFileState.Valid;
        rejected.Remove(path);
        return result;
    }

    private SaveFileRead Reject(SaveFileRead result, string path, SaveFileState state)
    {
        result.State = state;
        rejected.Add(path);
        return result;
    }

    /// <summary>
    /// Loads the first save file there is, falling back to the backup when the main file is damaged, of
    /// the old version or not accepted by <paramref name="apply"/> (which applies a top-level record and
    /// says whether it took it). A version-8 backup is applied even when its hash does not match; an older
    /// one only when its hash matches or it has no "Records".
    /// </summary>
    public SaveLoadOutcome Load(Func<OrderedDictionary<string, object?>, bool> apply)
    {
        string? first = null;
        bool fromV7Pair = false;
        foreach (var (path, v7) in new[] { (MainPath, false), (BackupPath, false), (V7MainPath, true), (V7BackupPath, true) })
        {
            if (File.Exists(path)) { first = path; fromV7Pair = v7; break; }
        }
        if (first == null) return new SaveLoadOutcome(false, false, null);

        var read = Read(first);
        if (read.HashMatches && read.Data != null && read.Data.TryGetValue("version", out var v))
        {
            int version = JSONTools.ReadInt(v);
            if (version == FormatVersion || (version == 7 && fromV7Pair))
            {
                if (TryApply(apply, read.Data, first)) return new SaveLoadOutcome(true, true, first);
            }
            else if (version > FormatVersion && ApplyNewer(apply, read.Data, first, version))
                return new SaveLoadOutcome(true, true, first);
        }

        // Not applied, whatever the reason: kept aside before a save replaces it.
        rejected.Add(first);
        var backupPath = fromV7Pair ? V7BackupPath : BackupPath;
        var backup = Read(backupPath);
        if (backup.State is SaveFileState.Missing) return new SaveLoadOutcome(false, false, null);
        int backupVersion = backup.Envelope is not OrderedDictionary<string, object?> ? 0
            : backup.Data == null ? 0
            : backup.Data.TryGetValue("version", out var bv) ? JSONTools.ReadInt(bv) : FormatVersion;
        bool hasVersion = backup.Data != null && backup.Data.ContainsKey("version");
        bool oldAcceptable = backup.HashMatches
            ? backupVersion <= 7
            : backupVersion <= 7 && backup.Data != null && !backup.Data.ContainsKey("Records");
        bool applied = false;
        if (backup.HashMatches && backup.Data != null && hasVersion && backupVersion > FormatVersion)
            applied = ApplyNewer(apply, backup.Data, backupPath, backupVersion);
        else if (backup.Data != null && hasVersion && (backupVersion == FormatVersion || (backupVersion == 7 && oldAcceptable)))
        {
            // Older backups may rely on this, so it stays; but the player's values are read with range checks only.
            if (!backup.HashMatches)
                notify.Warning($"backup {Log.Clip(backupPath)} fails its check but the main file is {read.State}; applying it with its values range-checked");
            applied = TryApply(apply, backup.Data, backupPath);
        }
        if (!applied) rejected.Add(backupPath);
        if (!applied) notify.Warning($"no save file could be applied (main {Log.Clip(first)}: {read.State}, backup: {backup.State}); defaults kept");
        return new SaveLoadOutcome(applied, true, applied ? backupPath : null);
    }

    /// <summary>
    /// A save from a newer game: both files are copied aside untouched first (so going back to the newer game
    /// loses nothing), then what this version knows of the record is played on with.
    /// </summary>
    private bool ApplyNewer(Func<OrderedDictionary<string, object?>, bool> apply, OrderedDictionary<string, object?> data, string path, int version)
    {
        if (!KeepNewerCopies()) return false;
        notify.Warning($"save file {Log.Clip(path)} was written by a newer version (format {version}, this is {FormatVersion}); copies kept as {string.Join(", ", NewerCopies.Select(p => Path.GetFileName(p)))}; playing on with what this version reads");
        if (!TryApply(apply, data, path)) return false;
        NewerVersionLoaded = version;
        rejected.Remove(path);
        return true;
    }

    // Copies (never moves) each file there is to "<name>.newer-<UTC time>"; false when a copy could not be made.
    private bool KeepNewerCopies()
    {
        if (NewerCopies.Count > 0) return true;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        foreach (var path in new[] { MainPath, BackupPath })
        {
            if (!File.Exists(path)) continue;
            // A start that did not get to save yet finds the same newer file again: its copy is there already.
            if (SameCopyBeside(path) is { } kept) { NewerCopies.Add(kept); continue; }
            var copy = FreeName($"{path}.newer-{stamp}");
            NewerCopyMade = true;
            try { File.Copy(path, copy, overwrite: false); }
            catch (Exception e)
            {
                notify.Warning($"could not keep a copy of the newer save {Log.Clip(path)}: {Log.Clip(e.Message)}; it is left as it is");
                return false;
            }
            NewerCopies.Add(copy);
        }
        return true;
    }

    private static string? SameCopyBeside(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            foreach (var other in Directory.GetFiles(FolderOf(path), Path.GetFileName(path) + ".newer-*"))
                if (new FileInfo(other).Length == bytes.Length && File.ReadAllBytes(other).AsSpan().SequenceEqual(bytes)) return other;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    private static string FolderOf(string path) => Path.GetDirectoryName(path) ?? ".";

    private static string FreeName(string name)
    {
        var free = name;
        for (int n = 1; File.Exists(free) || Directory.Exists(free); n++) free = $"{name}-{n}";
        return free;
    }

    // A record that throws while being applied counts as not accepted: the file is unreadable, not the game.
    private bool TryApply(Func<OrderedDictionary<string, object?>, bool> apply, OrderedDictionary<string, object?> data, string path)
    {
        try { return apply(data); }
        catch (Exception e)
        {
            notify.Warning($"save file {Log.Clip(path)} could not be applied: {Log.Clip(e.Message)}");
            return false;
        }
    }

    /// <summary>
    /// Writes the record in its envelope to the main file, then the backup. A failure is logged and ends
    /// the save, so a main file that cannot be written leaves the backup as it was. True when both were written.
    /// </summary>
    public bool Write(object? data)
    {
        var bytes = SaveLoad.EnvelopeBytes(data, out int length);
        if (WriteOne(MainPath, bytes, length) && WriteOne(BackupPath, bytes, length)) return true;
        WriteFailures++;
        return false;
    }

    private bool WriteOne(string path, byte[] bytes, int length)
    {
        var tmp = path + ".tmp";
        try
        {
            KeepAsideIfRejected(path);
            // Whatever is at the temporary name (a stale file, a link to another file) is removed, not written
            // through: the file is made new, and making it new fails rather than follow a link.
            File.Delete(tmp);
            // No stream buffer: the whole file is written in one call.
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                fs.Write(bytes, 0, length);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            notify.Warning($"could not write save file {Log.Clip(path)}: {Log.Clip(e.Message)}");
            try { File.Delete(tmp); } catch { }
            return false;
        }
    }

    // Moves a damaged file to "<name>.rejected-<UTC time>" beside it; a failure here stops the write of that file.
    private void KeepAsideIfRejected(string path)
    {
        if (!rejected.Contains(path)) return;
        if (!File.Exists(path)) { rejected.Remove(path); return; }
        MoveAside(path, notify, "damaged save file");
        rejected.Remove(path);
    }

    /// <summary>Moves a file to "<name>.rejected-<UTC time>" beside it, with a warning; returns the new path. Throws when it cannot.</summary>
    public static string MoveAside(string path, Notify log, string what)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = FreeName($"{path}.rejected-{stamp}");
        File.Move(path, aside);
        log.Warning($"{what} {Log.Clip(path)} kept aside as {Log.Clip(aside)}");
        return aside;
    }
}
