namespace KestanRun.Engine;

/// <summary>
/// Frame time, advanced once per frame by the scene. Scaled time follows <see cref="timeScale"/>;
/// real time ignores it (pause countdowns use real time).
/// </summary>
public static class Time
{
    /// <summary>Scaled frame time of the current frame, seconds.</summary>
    public static float deltaTime { get; private set; }
    /// <summary>Unscaled frame time of the current frame, seconds.</summary>
    public static float unscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the scene started.</summary>
    public static float time { get; private set; }
    /// <summary>Unscaled seconds since the scene started.</summary>
    public static float unscaledTime { get; private set; }
    /// <summary>Unscaled seconds since start, the resume countdown's clock.</summary>
    public static float realtimeSinceStartup => unscaledTime;
    /// <summary>Scaled frame time smoothed over recent frames.</summary>
    public static float smoothDeltaTime { get; private set; }
    public static int frameCount { get; private set; }

    private static float scale = 1f;
    public static float timeScale
    {
        get => scale;
        set => scale = value < 0f ? 0f : value;
    }

    public const float DefaultMaximumDeltaTime = 1f / 3f;

    /// <summary>Largest frame time honoured, so a stall does not teleport the game.</summary>
    public static float maximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    /// <summary>Back to the state at start-up, every setting included (tests rely on a clean clock).</summary>
    public static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = unscaledTime = smoothDeltaTime = 0f;
        frameCount = 0;
        scale = 1f;
        maximumDeltaTime = DefaultMaximumDeltaTime;
    }

    internal static void Advance(float realDelta)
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
