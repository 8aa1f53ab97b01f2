using KestanRun.Engine;
using KestanRun.Flow;

namespace KestanRun.Tests.Engine;

/// <summary>
/// A fresh engine for one test: a new current <see cref="Scene"/> with a data folder of its own, whose clock starts at zero and
/// whose generator starts from seed 1. Frames are stepped with a fixed frame time, never the clock.
/// Use it with <c>using var e = new EngineFixture();</c> and call <see cref="Step"/>.
/// </summary>
public sealed class EngineFixture : IDisposable
{
    /// <summary>Default frame time: 1/64 s adds up exactly in floats, so 64 frames are exactly one second.</summary>
    public const float Dt = 1f / 64f;

    public Scene Scene { get; }
    public RunContext Run => RunContext.Of(Scene);

    public EngineFixture()
    {
        Scene = IsolatedScene.Create();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each (default <see cref="Dt"/>).</summary>
    public void Step(int frames = 1, float dt = Dt)
    {
        for (int i = 0; i < frames; i++) Scene.Step(dt);
    }

    /// <summary>Runs whole frames of <see cref="Dt"/> covering <paramref name="seconds"/> (rounded to the nearest frame).</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// <summary>A new object in the scene with one component of type T.</summary>
    public T Add<T>(string name = "obj") where T : Component, new() => new GameObject(name, Scene).AddComponent<T>();

    public void Dispose() => IsolatedScene.Dispose(Scene);
}
