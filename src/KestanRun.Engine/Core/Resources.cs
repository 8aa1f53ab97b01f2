namespace KestanRun.Engine;

/// <summary>
/// Assets by path. Built-in objects registered by content code come first, then text files in the
/// game's data folder, then mounted content packages (sources added later).
/// </summary>
public static class Resources
{
    // Built-in assets never differ between sessions: scenes on other threads register and load them at once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, object> registry = new(StringComparer.Ordinal);
    private static readonly List<IResourceSource> sources = new();
    private static readonly object sourcesGate = new();
    [ThreadStatic] private static string? outsideScenes;

    /// <summary>The data folder shipped next to the binaries.</summary>
    public static string ShippedDataFolder => System.IO.Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>
    /// The built-in data folder of the current scene (<see cref="Scene.BuiltInDataFolder"/>); outside any scene,
    /// the thread's own, which a scene made on that thread starts from. Shipped next to the binaries unless set.
    /// </summary>
    public static string DataFolder
    {
        get => Scene.Current?.BuiltInDataFolder ?? (outsideScenes ??= ShippedDataFolder);
        set
        {
            if (Scene.Current is { } scene) scene.BuiltInDataFolder = value;
            else outsideScenes = value;
        }
    }

    public static void Register(string path, object asset) => registry[Normalise(path)] = asset;
    public static bool Unregister(string path) => registry.TryRemove(Normalise(path), out _);
    public static bool Contains(string path) => registry.ContainsKey(Normalise(path)) || FindFile(path) != null;

    public static void AddSource(IResourceSource source) { lock (sourcesGate) if (!sources.Contains(source)) sources.Add(source); }
    public static void RemoveSource(IResourceSource source) { lock (sourcesGate) sources.Remove(source); }

    /// <summary>Loads an asset; null when nothing answers to the path.</summary>
    public static object? Load(string path)
    {
        var key = Normalise(path);
        if (registry.TryGetValue(key, out var o)) return o;
        var file = FindFile(key);
        if (file != null)
        {
            try { return new TextAsset(key, File.ReadAllText(file)); }
            catch (Exception e) { Log.Warning($"could not read {Log.Clip(file)}: {Log.Clip(e.Message)}"); return null; }
        }
        IResourceSource[] mounted;
        lock (sourcesGate)
        {
            if (sources.Count == 0) return null;
            mounted = sources.ToArray();
        }
        foreach (var s in mounted)
        {
            var a = s.Load(key);
            if (a != null) return a;
        }
        return null;
    }

    public static T? Load<T>(string path) where T : class => Load(path) as T;

    /// <summary>Bytes of the data-folder file that answers to the path; -1 when no file does (registered or package assets).</summary>
    public static long FileLength(string path)
    {
        var file = FindFile(path);
        if (file == null) return -1;
        try { return new FileInfo(file).Length; }
        catch (IOException) { return -1; }
        catch (UnauthorizedAccessException) { return -1; }
    }

    /// <summary>Text of a built-in text resource ("settings" finds data/settings.txt); null when absent.</summary>
    public static string? LoadText(string path) => Load(path) switch
    {
        TextAsset t => t.Text,
        string s => s,
        _ => null,
    };

    /// <summary>Every registered path that starts with the prefix (for warm-ups and tests).</summary>
    public static IEnumerable<string> RegisteredPaths(string prefix = "") =>
        registry.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal);

    private static string Normalise(string path) => path.Replace('\\', '/').TrimStart('/');

    private static string? FindFile(string path)
    {
        var key = Normalise(path);
        // A path never climbs out of the data folder.
        if (key.Contains("..", StringComparison.Ordinal)) return null;
        var root = DataFolder;
        foreach (var ext in Extensions)
        {
            var f = System.IO.Path.Combine(root, key + ext);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    private static readonly string[] Extensions = { ".txt", ".json", ".bytes", "" };
}

public interface IResourceSource
{
    object? Load(string path);
}

public sealed class TextAsset
{
    public string Name { get; }
    public string Text { get; }
    public TextAsset(string name, string text) { this.Name = name; this.Text = text; }
    public override string ToString() => Text;
}
