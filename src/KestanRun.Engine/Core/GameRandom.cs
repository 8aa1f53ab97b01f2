namespace KestanRun.Engine;

/// <summary>
/// The one seeded generator of the game (xorshift128). Integer ranges exclude the upper bound;
/// float ranges include it. Each scene owns one (a component reads its scene's as <c>GameRandom</c>),
/// so two scenes in one process draw their own sequences.
/// </summary>
public sealed class GameRandom
{
    private uint x, y, z, w;
    public int seed { get; private set; }

    public GameRandom() => InitState(1);

    public void InitState(int s)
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

    public uint NextUInt()
    {
        uint t = x ^ (x << 11);
        x = y; y = z; z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    /// <summary>A float in [0, 1] inclusive.</summary>
    public float value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() % span));
    }

    /// <summary>A float in [min, max], both ends included (either order).</summary>
    public float Range(float min, float max)
    {
        float t = value;
        // This form gives both ends exactly; min + (max - min) * t can round past max.
        float r = (1f - t) * min + t * max;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        return r < lo ? lo : r > hi ? hi : r;
    }

    /// <summary>The generator's state, so a caller can draw without disturbing the game's sequence.</summary>
    public (uint, uint, uint, uint) State { get => (x, y, z, w); set => (x, y, z, w) = value; }

    /// <summary>A float in [0, 1] from a sequence of the caller's own, leaving the game's sequence as it was.</summary>
    public static float Value(ref (uint, uint, uint, uint) stream) => (Next(ref stream) & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>An integer in [min, max) from a sequence of the caller's own, leaving the game's sequence as it was.</summary>
    public static int Range(ref (uint, uint, uint, uint) stream, int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(Next(ref stream) % span));
    }

    // The same step as NextUInt, on a state the caller keeps.
    private static uint Next(ref (uint x, uint y, uint z, uint w) s)
    {
        uint t = s.x ^ (s.x << 11);
        s = (s.y, s.z, s.w, s.w ^ (s.w >> 19) ^ t ^ (t >> 8));
        return s.Item4;
    }
}
