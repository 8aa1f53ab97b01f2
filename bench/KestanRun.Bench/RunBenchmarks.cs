using BenchmarkDotNet.Attributes;
using KestanRun.Engine;
using KestanRun.Flow;

namespace KestanRun.Bench;

/// <summary>One full game frame headless with the autopilot playing: controller, runner, builder, triggers, camera.</summary>
[MemoryDiagnoser]
[MedianColumn, Percentiles]
public class RunFrameBenchmarks
{
    private GameSession session = null!;
    private string dataDir = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "kestan-bench-" + Guid.NewGuid().ToString("N"));
        Log.WriteToConsole = false;
        session = new GameSession(new GameOptions { Seed = 11, DataDir = dataDir, Autopilot = true });
        session.Controller.OnRestartClickedUI();
        // Two minutes into the run: full speed, the later difficulty rows, pools warm.
        for (int i = 0; i < 7200; i++) session.Scene.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        session.Dispose();
        try { Directory.Delete(dataDir, true); } catch { }
    }

    [Benchmark(OperationsPerInvoke = 600)]
    public void Frame()
    {
        for (int i = 0; i < 600; i++) session.Scene.Step(1f / 60f);
    }
}

/// <summary>Percentile columns for a benchmark's per-invocation times.</summary>
public sealed class PercentilesAttribute : BenchmarkDotNet.Attributes.ColumnConfigBaseAttribute
{
    public PercentilesAttribute() : base(BenchmarkDotNet.Columns.StatisticColumn.P95) { }
}
