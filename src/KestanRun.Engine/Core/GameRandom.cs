namespace KestanRun.Engine;

/// <summary>
/// The one seeded generator of the game (xorshift128). Integer ranges exclude the upper bound;
/// float ranges include it.
/// </summary>
public static class GameRandom
{
    private static uint x, y, z, w;
    public static int seed { get; private set; }

    static GameRandom() => InitState(1);

    public static void InitState(int s)
    {
        seed = s;
        State = StateFor(s);
    }

    /// <summary>The state a seed starts from: the seed spread over four words the way a multiply-with-carry warm-up would.</summary>
    public static (uint, uint, uint, uint) StateFor(int s)
    {
        uint a = (uint)s, b = a * 1812433253u + 1u, c = b * 1812433253u + 1u, d = c * 1812433253u + 1u;
        if ((a | b | c | d) == 0) d = 1;
        return (a, b, c, d);
    }

    public static uint NextUInt()
    {
        uint t = x ^ (x << 11);
        x = y; y = z; z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    /// <summary>A float in [0, 1] inclusive.</summary>
    public static float value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() % span));
    }

    /// <summary>A float in [min, max], both ends included (either order).</summary>
    public static float Range(float min, float max)
    {
        float t = value;
        // This form gives both ends exactly; min + (max - min) * t can round past max.
        float r = (1f - t) * min + t * max;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        return r < lo ? lo : r > hi ? hi : r;
    }

    /// <summary>The generator's state, so a caller can draw without disturbing the game's sequence.</summary>
    public static (uint, uint, uint, uint) State { get => (x, y, z, w); set => (x, y, z, w) = value; }

    /// <summary>A float in [0, 1] from a sequence of the caller's own, leaving the game's sequence as it was.</summary>
    public static float Value(ref (uint, uint, uint, uint) stream)
    {
        var game = State;
        State = stream;
        float r = value;
        stream = State;
        State = game;
        return r;
    }

    /// <summary>An integer in [min, max) from a sequence of the caller's own, leaving the game's sequence as it was.</summary>
    public static int Range(ref (uint, uint, uint, uint) stream, int min, int max)
    {
        var game = State;
        State = stream;
        int r = Range(min, max);
        stream = State;
        State = game;
        return r;
    }
}
