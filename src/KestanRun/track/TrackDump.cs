using System.Numerics;
using System.Text.Json.Nodes;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;

namespace KestanRun.Track;

/// <summary>
/// The track a run lays, piece by piece as the runner leaves each one. It is a real run of the
/// session: started as the play button starts one, stepped at a fixed frame time with nobody at the
/// controls, the runner made unharmable so that it turns by itself (a seeded coin flip at a junction)
/// and the run never ends. The builder, the pacing (the difficulty distance the runner covers), the
/// track built ahead and the random draws are all the run's own, so the pieces are the ones a player
/// meets in a run with the <c>invulnerable</c> setting, at the same seed and frame time.
/// </summary>
public sealed class TrackDump : IDisposable
{
    private readonly GameSession session;
    private readonly OnTrackPieceChangedHandler onPieceChanged;
    private bool begun, listening, describe;
    private Entry? described;
    private int passed, index;
    private float enteredAt;

    /// <summary>The run's frame time (a headless run's 1/60 s unless told otherwise).</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Run time the runner may spend without leaving a piece before the dump stops (it never should).</summary>
    public float MaxSecondsPerPiece { get; set; } = 60f;

    /// <summary>Frames stepped since the run began.</summary>
    public long Frames { get; private set; }

    public TrackDump(GameSession session)
    {
        this.session = session;
        onPieceChanged = OnPieceChanged;
    }

    /// <summary>One passed piece. <see cref="piece"/> is live only until the run steps on; the rest are values.</summary>
    public sealed record Entry(int index, PieceType type, string variation, int environmentSet, int environment, Vector3 position,
        float pathLength, float distanceSinceLastTurn, float distanceSinceLastObstacle, bool isTurn, bool isObstacle, bool isJunction,
        TrackPieceTypeCategory category, bool tookRightBranch, TrackPiece piece, float difficultyDistance = 0f);

    /// <summary>Starts the run; the intro piece it stands on is the first piece. Null when the scene laid none.</summary>
    public TrackPiece? Begin()
    {
        session.Scene.MakeCurrent();
        var c = session.Controller;
        var runner = session.Player;
        if (!begun)
        {
            begun = true;
            // The freely chosen track: the tutorial's scripted one is not what a dump is for.
            c.Tutorial.TutorialSuppressed = true;
            c.OnRestartClickedUI();
            // What the invulnerable setting does at the start of a run; done here too so that no setting is needed.
            if (!runner.HasInvincibility) runner.Collisions.MakeInvincible(float.PositiveInfinity);
            session.World.Events.PieceEntered.Add(onPieceChanged);
            listening = true;
            enteredAt = c.DifficultyDistanceTraveled;
        }
        return runner.OnTrackPiece ?? c.trackRoot;
    }

    /// <summary>Runs until <paramref name="count"/> pieces have been passed, calling back for each in order as the runner leaves it.</summary>
    public void Run(int count, Action<Entry> onPiece)
    {
        if (Begin() == null) return;
        for (int i = 0; i < count; i++)
        {
            var e = Next();
            if (e == null) break;
            onPiece(e);
        }
    }

    /// <summary>Steps the run until the runner leaves its piece, and describes that piece. Null when the run cannot go on.</summary>
    public Entry? Next() => Step(true) ? described : null;

    /// <summary>As <see cref="Next"/> without describing the piece, so laying track allocates nothing.</summary>
    public bool Advance() => Step(false);

    private bool Step(bool describeIt)
    {
        if (Begin() == null) return false;
        describe = describeIt;
        described = null;
        int goal = passed + 1;
        var c = session.Controller;
        var runner = session.Player;
        float dt = FrameTime > 0f ? FrameTime : 1f / 60f;
        for (float spent = 0f; passed < goal; spent += dt)
        {
            if (spent > MaxSecondsPerPiece || !c.IsGameStarted || runner.IsDead || runner.Dying) return false;
            session.Step(dt);
            Frames++;
        }
        return true;
    }

    /// <summary>The runner has left <paramref name="left"/> for <paramref name="on"/>; the left piece is still whole here.</summary>
    private void OnPieceChanged(TrackPiece? left, TrackPiece? on)
    {
        // Heard on the session's own hub, so only this session's runner is told here.
        if (left == null || on == null) return;
        float at = enteredAt;
        enteredAt = session.Controller.DifficultyDistanceTraveled;
        if (describe) described = Describe(left, index, at);
        index++;
        passed++;
    }

    private static Entry Describe(TrackPiece piece, int index, float difficultyDistance)
    {
        var def = piece.TrackPieceDefinition;
        bool right = piece.UseAlternatePath && piece.Alternate_NextTrackPiece != null;
        float len = RunLength(piece);
        return new Entry(index, piece.TrackType, piece.VariationName, def?.EnvironmentSet ?? -1, def?.Environment ?? 0,
            piece.CachedPosition, len, piece.DistanceSinceLastTurn, piece.DistanceSinceLastObstacle,
            piece.IsTurn, piece.IsObstacle, piece.IsJunction, def?.TrackCategory ?? TrackPieceTypeCategory.kTrackPieceMaxx, right, piece,
            difficultyDistance);
    }

    /// <summary>The length of the path the runner took through a piece (the right branch's at a junction taken right).</summary>
    public static float RunLength(TrackPiece piece)
    {
        bool right = piece.UseAlternatePath && piece.Alternate_NextTrackPiece != null;
        return right && piece.Alternate_GeneratedPathLength > 0 ? piece.Alternate_GeneratedPathLength
            : piece.GeneratedPathLength > 0 ? piece.GeneratedPathLength : piece.EstimatedPathLength;
    }

    public void Dispose()
    {
        if (listening) session.World.Events.PieceEntered.Remove(onPieceChanged);
        listening = false;
    }

    public static JsonObject ToJson(Entry e) => new()
    {
        ["index"] = e.index,
        ["type"] = e.type.ToString(),
        ["variation"] = e.variation,
        ["environmentSet"] = e.environmentSet,
        ["environment"] = e.environment,
        ["position"] = new JsonArray(Round(e.position.X), Round(e.position.Y), Round(e.position.Z)),
        ["pathLength"] = Round(e.pathLength),
        ["distanceSinceLastTurn"] = Round(e.distanceSinceLastTurn),
        ["distanceSinceLastObstacle"] = Round(e.distanceSinceLastObstacle),
        ["isTurn"] = e.isTurn,
        ["isObstacle"] = e.isObstacle,
        ["isJunction"] = e.isJunction,
        ["difficultyDistance"] = Round(e.difficultyDistance),
    };

    private static double Round(float v) => Math.Round(v, 3);
}
