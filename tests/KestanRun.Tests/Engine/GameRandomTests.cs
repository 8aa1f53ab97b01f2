/*
 * Checks that GameRandom repeats its sequence from a seed or a saved state, and that its ranges
 * keep to their bounds. The tests share one generator field, but xUnit makes a new instance for
 * each case and each test sets the seed or state before drawing, so results do not depend on test
 * order.
 */
using KestanRun.Engine;

namespace KestanRun.Tests.Engine;

public class GameRandomTests
{
    // A generator of the test's own, as a scene owns one.
    private readonly GameRandom GameRandom = new();

    /// <summary>
    /// Seeds afresh on each call, so two calls with the same seed both start at the first draw.
    /// </summary>
    private uint[] Draw(int seed, int n)
    {
        GameRandom.InitState(seed);
        var a = new uint[n];
        for (int i = 0; i < n; i++) a[i] = GameRandom.NextUInt();
        return a;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-12345)]
    [InlineData(int.MaxValue)]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another(int seed)
    {
        var first = Draw(seed, 64);
        // XOR with a nonzero constant gives a different seed for any input, and unlike adding it
        // cannot overflow at int.MaxValue.
        Assert.NotEqual(first, Draw(seed ^ 0x5A5A, 64));
        Assert.Equal(first, Draw(seed, 64));
        Assert.Equal(seed, GameRandom.seed);
        Assert.True(first.Distinct().Count() > 60);
    }

    [Fact]
    public void Saving_and_restoring_the_state_replays_the_same_draws()
    {
        GameRandom.InitState(7);
        // The state is saved before the draw, since drawing moves it on.
        var saved = GameRandom.State;
        var a = GameRandom.Range(0, 1000);
        GameRandom.State = saved;
        Assert.Equal(a, GameRandom.Range(0, 1000));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, -2)]
    [InlineData(10, 11)]
    [InlineData(-1, 1)]
    public void Integer_ranges_exclude_the_upper_bound_and_reach_every_other_value(int min, int max)
    {
        GameRandom.InitState(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            var v = GameRandom.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // For -5 to -2 the values are -5, -4 and -3, so 3 = max - min must turn up.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void The_widest_integer_range_never_returns_its_upper_bound()
    {
        GameRandom.InitState(3);
        // The width of this range is 4,294,967,295, which does not fit an int.
        for (int i = 0; i < 100_000; i++) Assert.NotEqual(int.MaxValue, GameRandom.Range(int.MinValue, int.MaxValue));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1.8f, 5.9f)]
    [InlineData(-1000f, 0.001f)]
    [InlineData(5f, -5f)]
    public void Float_ranges_stay_within_both_ends_inclusive(float min, float max)
    {
        GameRandom.InitState(9);
        // The pair 5 and -5 is given in reverse, and InRange needs the lower bound first.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        for (int i = 0; i < 10_000; i++) Assert.InRange(GameRandom.Range(min, max), lo, hi);
    }

    // States whose next draw gives value 0 and value 1 exactly (x = y = z = 0 makes the draw w ^ (w >> 19)).
    [Theory]
    [InlineData(0u, 1.8f, 5.9f, 1.8f)]
    [InlineData(0x7FFFF0u, 1.8f, 5.9f, 5.9f)]
    [InlineData(0x7FFFF0u, 2.3f, 7.1f, 7.1f)]
    [InlineData(0x7FFFF0u, -3f, -1f, -1f)]
    public void Float_ranges_hit_their_ends_exactly(uint w, float min, float max, float expected)
    {
        // 0x7FFFF0 >> 19 is 15, and 0x7FFFF0 ^ 15 is 0x7FFFFF, the draw that gives 1. The result
        // is compared without tolerance, so rounding in min + (max - min) may not miss the end.
        GameRandom.State = (0u, 0u, 0u, w);
        Assert.Equal(expected, GameRandom.Range(min, max));
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(7, 2)]
    public void An_empty_integer_range_gives_its_minimum(int min, int max)
    {
        GameRandom.InitState(1);
        // A reversed range counts as empty too: 7 to 2 gives 7.
        Assert.Equal(min, GameRandom.Range(min, max));
    }

    [Fact]
    public void An_empty_float_range_gives_that_value()
    {
        GameRandom.InitState(1);
        Assert.Equal(2.5f, GameRandom.Range(2.5f, 2.5f));
    }

    [Fact]
    public void Value_stays_within_zero_and_one()
    {
        GameRandom.InitState(11);
        for (int i = 0; i < 10_000; i++) Assert.InRange(GameRandom.value, 0f, 1f);
    }
}
