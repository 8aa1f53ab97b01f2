namespace KestanRun.Engine;

/// <summary>
/// Music that renders itself as it plays instead of being held as minutes of samples. Rendering runs
/// on whatever thread mixes, so an implementation allocates nothing in <see cref="Render"/>.
/// </summary>
public interface IMusicStream
{
    string Name { get; }

    /// <summary>Samples per second of each channel (44,100).</summary>
    int SampleRate { get; }

    /// <summary>Stereo frames in one loop; rendering past the end wraps, and the last frame runs into the first.</summary>
    long LoopFrames { get; }

    /// <summary>
    /// Fills interleaved stereo samples (left, right) for the frames from <paramref name="startFrame"/>
    /// (taken modulo <see cref="LoopFrames"/>). Consecutive calls continue each other; a call at any
    /// other position starts cleanly from there.
    /// </summary>
    void Render(Span<float> interleavedStereo, long startFrame);
}
