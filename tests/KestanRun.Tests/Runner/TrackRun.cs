using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;
using KestanRun.Tests.Game;
using KestanRun.Track;

namespace KestanRun.Tests.Runner;

/// <summary>
/// A started run on a track laid by hand after the intro piece, at a speed the controller holds
/// (top speed = run speed, so no force acts). Random track follows the laid pieces. With a difficulty
/// the builder lays at it (the enemy alternatives a piece picks, and the track after) instead of at
/// the shipped first difficulty row's.
/// </summary>
public sealed class TrackRun : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly SessionFixture F;
    /// <summary>The intro piece, then the laid pieces in order.</summary>
    public readonly List<TrackPiece> Pieces = new();
    public PlayerRunner P => F.Player;
    public GameController C => F.Controller;
    public RunContext Run => F.Run;

    public TrackRun(float speed, params PieceType[] track) : this(speed, track.Select(t => (t, (string?)null)).ToArray()) { }

    public TrackRun(float speed, (PieceType type, string? variation)[] track, int seed = 5, string settings = "", int? difficulty = null)
    {
        F = new SessionFixture(seed, settings);
        F.Controller.OnRestartClickedUI();
        // The restart has applied the first row; this holds until the run reaches the next one.
        if (difficulty is int d) (F.Run.Builder ?? throw new InvalidOperationException("no track builder")).MaxTrackPieceDifficulty = d;
        var last = F.Controller.trackRoot ?? throw new InvalidOperationException("no intro piece");
        Pieces.Add(last);
        foreach (var (type, variation) in track)
        {
            last = Append(last, type, variation);
            Pieces.Add(last);
        }
        HoldSpeed(speed);
    }

    public void HoldSpeed(float speed)
    {
        P.Movement.SetMaxRunVelocity(speed);
        P.SetPlayerVelocity(speed);
    }

    /// <summary>Attaches a piece of a type, retrying until the wanted art variation comes up.</summary>
    public static TrackPiece Append(TrackPiece last, PieceType type, string? variation = null, bool alternate = false)
    {
        for (int i = 0; i < 200; i++)
        {
            var n = last.AttachPiece(type, alternate) ?? throw new InvalidOperationException("no piece of " + type);
            if (variation == null || n.VariationName == variation) return n;
            if (alternate) last.Alternate_NextTrackPiece = null; else last.NextTrackPiece = null;
            n.RecursiveRemove();
        }
        throw new InvalidOperationException("variation " + variation + " never came up for " + type);
    }

    public void Step(int frames = 1) => F.Step(Dt, frames);

    /// <summary>Steps until the condition holds; false when it did not within the time.</summary>
    public bool StepUntil(Func<bool> done, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            F.Step(Dt);
        }
        return done();
    }

    /// <summary>Near z of a piece's trigger on a layer (the laid track runs along +z).</summary>
    public static float HazardNearZ(TrackPiece piece, string layer)
    {
        int l = Layers.Define(layer);
        var list = new List<Collider>();
        piece.gameObject.GetComponentsInChildren(false, list);
        float near = float.MaxValue;
        foreach (var c in list)
            if (c.IsTrigger && c.gameObject.Layer == l) near = MathF.Min(near, c.ComputeBounds().min.Z);
        if (near == float.MaxValue) throw new InvalidOperationException(piece.VariationName + " has no " + layer + " trigger");
        return near;
    }

    public void Dispose() => F.Dispose();
}
