using System.Diagnostics;
using System.Runtime;
using System.Text.Json.Nodes;

namespace KestanRun.Desktop;

/// <summary>
/// Where each window frame's time went (input, scene step, scene drawing, interface, the rest, present)
/// and what else happened in it (collections and their pauses, JIT, mesh uploads), kept for the frames
/// that ran long so a stall can be told apart from steady slowness. Everything is preallocated: the
/// per-frame calls allocate nothing.
/// </summary>
public sealed class FrameLog
{
    public const double LongFrameMs = 33.0;
    public const int KeptLongFrames = 32;

    public enum Phase { Input, Step, Scene, UI, Other, Present }
    private const int PhaseCount = 6;
    private static readonly string[] phaseNames = { "input", "step", "scene", "ui", "other", "present" };

    private struct LongFrame
    {
        public long frame;
        public double ms;
        public PhaseTimes phases;
        public int gen0, gen1, gen2;
        public double gcPauseMs, jitMs;
        public int jitMethods, meshLoads;
    }

    [System.Runtime.CompilerServices.InlineArray(PhaseCount)]
    private struct PhaseTimes { private double first; }

    private readonly LongFrame[] kept = new LongFrame[KeptLongFrames];
    private int keptCount;
    private PhaseTimes current, first;
    private long frameStart, phaseStart, skipped, frame = -1;
    private int gen0, gen1, gen2, jitMethods, meshLoads;
    private TimeSpan gcPause, jitTime;

    /// <summary>Slowest frame after the first (the first is start-up, timed on its own), ms.</summary>
    public double MaxMs { get; private set; }
    /// <summary>Frames after the first that took longer than <see cref="LongFrameMs"/>.</summary>
    public int FramesOverLong { get; private set; }

    /// <summary>Time the first frame spent in <paramref name="phase"/>, ms (start-up's last steps).</summary>
    public double FirstFrame(Phase phase) => first[(int)phase];

    public void BeginFrame(int meshLoadsSoFar)
    {
        frame++;
        current = default;
        gen0 = GC.CollectionCount(0); gen1 = GC.CollectionCount(1); gen2 = GC.CollectionCount(2);
        gcPause = GC.GetTotalPauseDuration();
        jitTime = JitInfo.GetCompilationTime();
        jitMethods = (int)JitInfo.GetCompiledMethodCount();
        meshLoads = meshLoadsSoFar;
        frameStart = phaseStart = Stopwatch.GetTimestamp();
        skipped = 0;
    }

    /// <summary>Closes the running phase, adding its time to <paramref name="phase"/>.</summary>
    public void End(Phase phase)
    {
        long now = Stopwatch.GetTimestamp();
        current[(int)phase] += Stopwatch.GetElapsedTime(phaseStart, now).TotalMilliseconds;
        phaseStart = now;
    }

    /// <summary>Leaves the time since the last phase out of the frame (a picture the command line asked for).</summary>
    public void Skip()
    {
        long now = Stopwatch.GetTimestamp();
        skipped += now - phaseStart;
        phaseStart = now;
    }

    public void EndFrame(int meshLoadsSoFar)
    {
        double ms = Stopwatch.GetElapsedTime(frameStart + skipped).TotalMilliseconds;
        if (frame == 0) { first = current; return; }
        if (ms > MaxMs) MaxMs = ms;
        if (ms <= LongFrameMs) return;
        FramesOverLong++;
        if (keptCount == kept.Length) return;
        kept[keptCount++] = new LongFrame
        {
            frame = frame, ms = ms, phases = current,
            gen0 = GC.CollectionCount(0) - gen0, gen1 = GC.CollectionCount(1) - gen1, gen2 = GC.CollectionCount(2) - gen2,
            gcPauseMs = (GC.GetTotalPauseDuration() - gcPause).TotalMilliseconds,
            jitMs = (JitInfo.GetCompilationTime() - jitTime).TotalMilliseconds,
            jitMethods = (int)(JitInfo.GetCompiledMethodCount() - jitMethods),
            meshLoads = meshLoadsSoFar - meshLoads,
        };
    }

    /// <summary>The first long frames, each with its phases and what ran in it.</summary>
    public JsonArray LongFramesJson()
    {
        var a = new JsonArray();
        for (int i = 0; i < keptCount; i++)
        {
            ref readonly var f = ref kept[i];
            var phases = new JsonObject();
            for (int p = 0; p < PhaseCount; p++) phases[phaseNames[p]] = Math.Round(f.phases[p], 2);
            a.Add((JsonNode)new JsonObject
            {
                ["frame"] = f.frame,
                ["ms"] = Math.Round(f.ms, 2),
                ["phases"] = phases,
                ["collections"] = new JsonArray((JsonNode)f.gen0, (JsonNode)f.gen1, (JsonNode)f.gen2),
                ["gcPauseMs"] = Math.Round(f.gcPauseMs, 2),
                ["jitMs"] = Math.Round(f.jitMs, 2),
                ["jitMethods"] = f.jitMethods,
                ["meshLoads"] = f.meshLoads,
            });
        }
        return a;
    }
}
