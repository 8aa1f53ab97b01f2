using KestanRun.Tests.Desktop;
using Xunit.Abstractions;
using KestanRun.Tests.Game;
using KestanRun.Track;

namespace KestanRun.Tests.Track;

/// <summary>
/// A sign's branch taken promises a tunnel: over the track a run lays (the dump's run, which takes a
/// junction's branch on a seeded coin flip), the way from the junction to the tunnel entrance is short
/// in every themed set, whatever sub-environment the way runs through. Each set is laid in a child process.
/// </summary>
[LongRunning]
public sealed class TunnelReachTests(ITestOutputHelper output)
{
    // The way from the sign is 600 units and the tunnel wants 300 of them unbroken in the main environment.
    private const float LongestWay = 900f;
    private static readonly int[] Seeds = { 1, 2, 3, 4 };

    /// <summary>The ways run from a sign's branch to a tunnel entrance, with the set each was run in; and an unfinished one's length so far.</summary>
    internal static (List<(int set, float way)> ways, float open) Ways(int startSet, int seed, int pieces)
    {
        using var f = new SessionFixture(seed, settings: $"starting-envset = {startSet}\ntutorial-off = true\n");
        var switcher = f.Session.World.Switcher;
        using var dump = new TrackDump(f.Session);
        var ways = new List<(int, float)>();
        double run = 0;
        double? since = null;
        int waySet = -1;
        if (dump.Begin() == null) return (ways, 0f);
        for (int i = 0; i < pieces; i++)
        {
            var e = dump.Next();
            if (e == null) break;
            if (e.type == PieceType.kTPTransitionTunnelEntrance && since != null)
            {
                ways.Add((waySet, (float)(run - since.Value)));
                since = null;
            }
            run += e.pathLength;
            // The switcher hears of the branch as the runner leaves the junction, before the dump describes it.
            if (e.type == PieceType.kTPEnvSetJunction && since == null && switcher.WantNewEnvironmentSet)
            {
                since = run;
                waySet = e.environmentSet;
            }
        }
        return (ways, since == null ? 0f : (float)(run - since.Value));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_signposted_branch_reaches_its_tunnel_within_a_short_way_in_every_themed_set(int startSet) =>
        WindowChild.Check(output, typeof(InChild), nameof(InChild.A_signposted_branch_reaches_its_tunnel_within_a_short_way_in_every_themed_set_check), startSet.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The checks a child process runs (<see cref="WindowChild"/>).</summary>
    public static class InChild
    {
        public static void A_signposted_branch_reaches_its_tunnel_within_a_short_way_in_every_themed_set_check(TextWriter output, string[] args)
        {
            int startSet = int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture);
            var inStartSet = 0;
            foreach (var seed in Seeds)
            {
                var (ways, open) = Ways(startSet, seed, 1200);
                foreach (var (set, way) in ways)
                {
                    Assert.True(way <= LongestWay, $"seed {seed}: {way:F0} units from the sign to the tunnel in set {set}");
                    if (set == startSet) inStartSet++;
                }
                Assert.True(open <= LongestWay, $"seed {seed}: a change wanted {open:F0} units ago has no tunnel yet");
            }
            Assert.True(inStartSet >= 2, $"only {inStartSet} signposted branches taken in set {startSet}");
        }
    }
}
