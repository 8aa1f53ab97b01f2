namespace KestanRun.Engine;

/// <summary>
/// Frame time, advanced once per frame by the scene. Scaled time follows <see cref="timeScale"/>;
/// real time ignores it (pause countdowns use real time). Each scene owns one, so two scenes in one
/// process keep their own clocks; a component reads its scene's as <c>Time</c>.
/// </summary>
public sealed class Time
{
    /// <summary>Scaled frame time of the current frame, seconds.</summary>
    public float deltaTime { get; private set; }
    /// <summary>Unscaled frame time of the current frame, seconds.</summary>
    public float unscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the scene started.</summary>
    public float time { get; private set; }
    /// <summary>Unscaled seconds since the scene started.</summary>
    public float unscaledTime { get; private set; }
    /// <summary>Unscaled seconds since start, the resume countdown's clock.</summary>
    public float realtimeSinceStartup => unscaledTime;
    /// <summary>Scaled frame time smoothed over recent frames.</summary>
    public float smoothDeltaTime { get; private set; }
    public int frameCount { get; private set; }

    private float scale = 1f;
    public float timeScale
    {
        get => scale;
        set => scale = value < 0f ? 0f : value;
    }

    public const float DefaultMaximumDeltaTime = 1f / 3f;

    /// <summary>Largest frame time honoured, so a stall does not teleport the game.</summary>
    public float maximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    /// <summary>Back to the state at start-up, every setting included (tests rely on a clean clock).</summary>
    public void Reset()
    {
        deltaTime = unscaledDeltaTime = time = unscaledTime = smoothDeltaTime = 0f;
        frameCount = 0;
        scale = 1f;
        maximumDeltaTime = DefaultMaximumDeltaTime;
    }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        if (realDelta > maximumDeltaTime) realDelta = maximumDeltaTime;
        unscaledDeltaTime = realDelta;
        deltaTime = realDelta * scale;
        unscaledTime += realDelta;
        time += deltaTime;
        smoothDeltaTime = frameCount == 0 ? deltaTime : smoothDeltaTime + (deltaTime - smoothDeltaTime) * 0.2f;
        frameCount++;
    }
}
