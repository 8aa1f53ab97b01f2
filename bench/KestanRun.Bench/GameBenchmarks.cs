using BenchmarkDotNet.Attributes;
using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Flow;

namespace KestanRun.Bench;

/// <summary>One frame of the real game scene (controller included) with 1,000 idle components beside it.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class GameFrameBenchmarks
{
    private GameSession session = null!;
    private string dataDir = null!;

    /// <summary>Has no per-frame work: the scene must not pay for it.</summary>
    public sealed class Idle : Component { }

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "kestan-bench-" + Guid.NewGuid().ToString("N"));
        Log.WriteToConsole = false;
        session = new GameSession(new GameOptions { Seed = 1, DataDir = dataDir });
        for (int i = 0; i < 1000; i++) new GameObject("idle", session.Scene).AddComponent<Idle>();
        session.Controller.IsGameStarted = true;
        for (int i = 0; i < 120; i++) session.Scene.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        session.Dispose();
        try { Directory.Delete(dataDir, true); } catch { }
    }

    [Benchmark]
    public void Frame() => session.Scene.Step(1f / 60f);
}

/// <summary>A settings read after the first: one lookup in the typed table.</summary>
[MemoryDiagnoser]
public class SettingsBenchmarks
{
    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        Settings.GetBool("invulnerable", false);
        Settings.GetFloat("balloon-odds", 8f);
    }

    [Benchmark(Baseline = true)]
    public bool DictionaryLookup() => table.TryGetValue("invulnerable", out var v) && v;
    private readonly Dictionary<string, bool> table = new(StringComparer.Ordinal) { ["invulnerable"] = false };

    [Benchmark]
    public bool GetBool() => Settings.GetBool("invulnerable", false);

    [Benchmark]
    public float GetFloat() => Settings.GetFloat("balloon-odds", 8f);
}
