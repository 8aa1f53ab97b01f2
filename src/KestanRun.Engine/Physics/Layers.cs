namespace KestanRun.Engine;

/// <summary>
/// Named layers (0–31). Names are registered by the game; unknown names give −1. A name keeps its layer for
/// the life of the process, whichever scene defined it first, so scenes on other threads may define at once.
/// </summary>
public static class Layers
{
    private static readonly string?[] names = new string?[32];
    private static readonly Lock gate = new();
    static Layers() { names[0] = "Default"; }

    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";

    /// <summary>Gives a name a layer; returns the existing layer when the name is known.</summary>
    public static int Define(string name)
    {
        var l = NameToLayer(name);
        if (l >= 0) return l;
        lock (gate)
        {
            l = NameToLayer(name);
            if (l >= 0) return l;
            for (int i = 1; i < 32; i++) if (names[i] == null) { Volatile.Write(ref names[i], name); return i; }
        }
        throw new InvalidOperationException("no free layer for " + name);
    }

    public static void Define(string name, int layer) { lock (gate) Volatile.Write(ref names[layer], name); }

    public static int Mask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames) { var l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }
}
