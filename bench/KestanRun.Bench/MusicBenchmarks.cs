using BenchmarkDotNet.Attributes;
using KestanRun.Content.Sound;
using KestanRun.Engine;

namespace KestanRun.Bench;

/// <summary>
/// One second of each music loop rendered as a mixer asks for it, a 60th of a second at a time: the time
/// per operation is the share of a core the music takes (10 ms is 1 %).
/// </summary>
[MemoryDiagnoser]
public class MusicBenchmarks
{
    private const int Chunk = 735;
    private readonly float[] buffer = new float[Chunk * 2];
    private IMusicStream stream = null!;
    private long position;

    /// <summary>Which of the library's loops: 0 launch, 1 menu, 2 tunnel, 3 balloon, 4 to 8 the game music of sets 0 to 4.</summary>
    [Params(0, 1, 2, 3, 4, 5, 6, 7, 8)]
    public int Loop { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var (track, set) = MusicLibrary.Loops[Loop];
        stream = new MusicLibrary().Stream(track, set)!;
    }

    [Benchmark]
    public void OneSecond()
    {
        for (int i = 0; i < 60; i++)
        {
            stream.Render(buffer, position);
            position = (position + Chunk) % stream.LoopFrames;
        }
    }
}
