using BenchmarkDotNet.Attributes;
using KestanRun.Engine;

namespace KestanRun.Bench;

/// <summary>One engine frame with many live components; a steady-state frame must allocate nothing.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class EngineBenchmarks
{
    private const float FrameTime = 1f / 60f;
    private Scene scene = null!;

    [Params(1000)]
    public int Components { get; set; }

    /// <summary>Overrides Update with trivial work, so the scene must call it every frame.</summary>
    public sealed class Ticker : Component
    {
        public float elapsed;
        protected override FrameHooks Hooks => FrameHooks.Update;
        protected override void Update() => elapsed += Time.deltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene();
        for (int i = 0; i < Components; i++) new GameObject("ticker", scene).AddComponent<Ticker>();
        scene.StartPending();
        // Past the first frames, so what is measured is the steady state.
        for (int i = 0; i < 120; i++) scene.Step(FrameTime);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        scene.Dispose();
    }

    [Benchmark]
    public void Frame() => scene.Step(FrameTime);
}
