namespace KestanRun.Engine;

/// <summary>
/// One writable data folder (saves, preferences, device settings) and the preferences kept in it. A session
/// that names its own folder reads and writes only there.
/// </summary>
public sealed class DataFolder
{
    private string? overridePath;
    private string? resolved;
    // Guards the path: the process's own folder may be moved by one thread while another reads it.
    private readonly object gate = new();

    /// <summary>The preferences saved in this folder.</summary>
    public PreferenceStore Prefs { get; }

    // What the layers above keep per folder (the game's settings, read partly from here), by type.
    private readonly Dictionary<Type, object> attached = new();

    /// <summary>A folder at the path given, or the user's default one when none is.</summary>
    public DataFolder(string? path = null)
    {
        Prefs = new PreferenceStore(this);
        SetOverride(path);
    }

    /// <summary>The folder's object of type T, made with <paramref name="create"/> the first time it is asked for.</summary>
    public T Attached<T>(Func<DataFolder, T> create) where T : class
    {
        lock (attached)
        {
            if (attached.TryGetValue(typeof(T), out var o)) return (T)o;
            var made = create(this);
            attached[typeof(T)] = made;
            return made;
        }
    }

    public void SetOverride(string? path)
    {
        lock (gate)
        {
            overridePath = string.IsNullOrWhiteSpace(path) ? null : System.IO.Path.GetFullPath(path);
            resolved = null;
        }
    }

    /// <summary>The folder path; it is created on first use when possible (a failure only warns).</summary>
    public string Path
    {
        get
        {
            lock (gate)
            {
                if (resolved != null) return resolved;
                var p = overridePath ?? PersistentData.DefaultPath();
                try { Directory.CreateDirectory(p); }
                catch (Exception e) { Log.Warning($"could not create data folder {Log.Clip(p)}: {Log.Clip(e.Message)}"); }
                resolved = p;
                return p;
            }
        }
    }

    /// <summary>The folder path once something has used it (which makes the folder); null before.</summary>
    public string? PathIfMade { get { lock (gate) return resolved; } }

    /// <summary>
    /// Reads a whole file from the folder; null when it is missing (silently: that is the usual case)
    /// or cannot be read (a folder in its place, no permission, a read error), which warns.
    /// </summary>
    public string? ReadText(string fileName)
    {
        string f = fileName;
        try
        {
            f = System.IO.Path.Combine(Path, fileName);
            if (Directory.Exists(f))
            {
                Log.Warning($"{Log.Clip(f)} is a folder, not a file; ignored");
                return null;
            }
            return File.Exists(f) ? File.ReadAllText(f) : null;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;   // gone between the check and the read
        }
        catch (Exception e)
        {
            Log.Warning($"could not read {Log.Clip(f)}, ignored: {Log.Clip(e.Message)}");
            return null;
        }
    }

    /// <summary>Writes a whole file through a temporary file and a move, so a crash never leaves half a file.</summary>
    public bool WriteText(string fileName, string text)
    {
        var f = System.IO.Path.Combine(Path, fileName);
        try
        {
            var tmp = f + ".tmp";
            // Made new, never opened through whatever is at that name (a stale file, a link elsewhere).
            File.Delete(tmp);
            // Encoded into a pooled buffer and written in one call: a save at a run's end copies nothing.
            var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(System.Text.Encoding.UTF8.GetMaxByteCount(text.Length));
            try
            {
                int n = System.Text.Encoding.UTF8.GetBytes(text, buffer);
                using var handle = File.OpenHandle(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                RandomAccess.Write(handle, new ReadOnlySpan<byte>(buffer, 0, n), 0);
            }
            finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
            File.Move(tmp, f, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"could not write {Log.Clip(f)}: {Log.Clip(e.Message)}");
            return false;
        }
    }
}
