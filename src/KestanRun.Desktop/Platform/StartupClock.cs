using System.Diagnostics;
using System.Text.Json.Nodes;

namespace KestanRun.Desktop;

/// <summary>
/// Times the way from the process's start to its first frame on screen, phase by phase, for the
/// window report's startupPhases. Each mark closes the phase that began at the previous one.
/// </summary>
public sealed class StartupClock
{
    private readonly List<(string Name, double Ms)> phases = new(16);
    private long lastMark;

    /// <summary>Starts timing now; the phase from the process's start to here is "toMain".</summary>
    public StartupClock()
    {
        lastMark = Stopwatch.GetTimestamp();
        phases.Add(("toMain", Math.Max(0, SinceProcessStartMs())));
    }

    /// <summary>Closes the phase that ran since the last mark under this name.</summary>
    public void Mark(string name)
    {
        long now = Stopwatch.GetTimestamp();
        phases.Add((name, Stopwatch.GetElapsedTime(lastMark, now).TotalMilliseconds));
        lastMark = now;
    }

    /// <summary>Adds a phase timed elsewhere (the first frame's parts).</summary>
    public void Add(string name, double ms) => phases.Add((name, ms));

    public IReadOnlyList<(string Name, double Ms)> Phases => phases;

    /// <summary>Milliseconds by phase, in the order they ran; a name marked twice adds up.</summary>
    public JsonObject ToJson()
    {
        var o = new JsonObject();
        foreach (var (name, ms) in phases)
            o[name] = Math.Round((o[name] is { } had ? (double)had : 0) + ms, 1);
        return o;
    }

    /// <summary>
    /// Time from the start of the process (runtime start-up, JIT or not, included) to now. The kernel
    /// keeps the start in clock ticks, so this is good to about 10 ms.
    /// </summary>
    public static double SinceProcessStartMs()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }
}
