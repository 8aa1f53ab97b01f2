using BenchmarkDotNet.Attributes;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Track;

namespace KestanRun.Bench;

/// <summary>
/// Laying track from warm pools: each operation attaches, splines and describes one piece and sends one
/// far behind back to its pool, as a long run does.
/// </summary>
[MemoryDiagnoser]
public class TrackBenchmarks
{
    private const int Pieces = 1000;
    private GameSession session = null!;
    private TrackLayer dump = null!;
    private TrackBuilder builder = null!;
    private TrackPiece chooseFrom = null!;
    private readonly List<PieceType> emptyQueue = new();
    private string dataDir = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "kestan-bench-" + Guid.NewGuid().ToString("N"));
        Log.WriteToConsole = false;
        session = new GameSession(new GameOptions { Seed = 3, DataDir = dataDir });
        builder = session.World.Builder;
        dump = new TrackLayer(session) { KeepBehind = 12 };
        dump.Begin();
        // Warm every pool and list the track uses before measuring.
        for (int i = 0; i < 20000; i++) dump.Next();
        chooseFrom = new TrackPiece
        {
            TrackType = PieceType.kTPStraight,
            TrackPieceDefinition = builder.GetTypesFromTrackType(PieceType.kTPStraight),
            DistanceSinceLastTurn = 40, DistanceSinceLastObstacle = 30, DistanceSinceLastEnvironmentChange = 250,
        };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        session.Dispose();
        try { Directory.Delete(dataDir, true); } catch { }
    }

    [Benchmark(OperationsPerInvoke = Pieces)]
    public int NextPiece()
    {
        int n = 0;
        for (int i = 0; i < Pieces; i++) if (dump.Next() != null) n++;
        // The choice history grows by a piece a step; keep it from growing without bound across iterations.
        if (builder.PieceHistory.Count > 8000) builder.PieceHistory.RemoveRange(0, 4000);
        return n;
    }

    /// <summary>The same without the per-piece description record.</summary>
    [Benchmark(OperationsPerInvoke = Pieces)]
    public int AdvancePiece()
    {
        int n = 0;
        for (int i = 0; i < Pieces; i++) if (dump.Advance()) n++;
        if (builder.PieceHistory.Count > 8000) builder.PieceHistory.RemoveRange(0, 4000);
        return n;
    }

    [Benchmark(OperationsPerInvoke = Pieces)]
    public PieceType ChooseNextTrackPiece()
    {
        PieceType t = default;
        for (int i = 0; i < Pieces; i++) t = builder.ChooseNextTrackPiece(chooseFrom, emptyQueue, i % 7 - 3);
        if (builder.PieceHistory.Count > 8000) builder.PieceHistory.RemoveRange(0, 4000);
        return t;
    }
}
