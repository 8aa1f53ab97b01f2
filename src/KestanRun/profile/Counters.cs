namespace KestanRun.Profile;

/// <summary>
/// Adds for currencies and counters: they stop at the ends of an int rather than wrap, so a huge reward
/// or a long life of play never turns a balance negative.
/// </summary>
public static class Counters
{
    public static int Add(int a, long b) => (int)Math.Clamp(a + b, int.MinValue, int.MaxValue);
}
