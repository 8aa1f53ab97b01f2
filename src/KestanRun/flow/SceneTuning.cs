using System.Globalization;
using System.Numerics;
using KestanRun.Config;
using KestanRun.Engine;
using KestanRun.Profile;

namespace KestanRun.Flow;

/// <summary>
/// The scene's tuning values, read from the shipped table "GameData/SceneTuning": an envelope
/// {"hash", "data"} whose data names values by the fields below. Each default is the value the game
/// ships with and is kept here with the reason for it, so a missing or damaged table still plays the
/// same; a value the table gets wrong keeps its default.
/// </summary>
public sealed class SceneTuning
{
    public const string ResourcePath = "GameData/SceneTuning";

    // ---- camera
    public float CameraFieldOfView { get; set; } = 60f;
    public float CameraNearClip { get; set; } = 0.3f;
    public float CameraFarClip { get; set; } = 200f;   // just past the fog's end
    // The run feels faster as it gets faster: the view widens by up to 8° from half the top speed on (the
    // track's visibility test allows up to about 76°), and faint lines stream past the edges from 88 %.
    public float CameraSpeedFovWiden { get; set; } = 8f;
    public float CameraSpeedFovFrom { get; set; } = 0.5f;
    public float CameraSpeedLinesFrom { get; set; } = 0.88f;

    // ---- speed (the profile)
    // Acceleration bands (speed as a fraction of the top speed): a brisk start from the 3 u/s floor to
    // about 9 u/s in a second, about 12 u/s after four seconds, then a long climb — about 15 u/s at
    // half a minute and the 18 u/s top speed near the two-minute mark, when the difficulty rows have
    // also tightened the spacing.
    public float Accel1 { get; set; } = 60f;    // below half the top speed
    public float Accel2 { get; set; } = 12f;    // half to 65 %
    public float Accel3 { get; set; } = 1.2f;   // 65 to 85 %
    public float Accel4 { get; set; } = 0.35f;  // the last stretch to the top
    public float BalloonAccel1 { get; set; } = 30f;
    public float BalloonAccel2 { get; set; } = 10f;
    public float BalloonAccel3 { get; set; } = 1.5f;
    public float BalloonAccel4 { get; set; } = 0.75f;

    // ---- pickups
    // Coins two units apart: a run of 10 to 24 reads as a line, not a stream.
    public float DistBetweenCoins { get; set; } = 2f;
    // Chest height for a runner 1.8 units tall: running through a pickup takes it, and so does a jump.
    public float BonusItemPlacementHeight { get; set; } = 1.3f;

    // ---- the runner
    public float RunnerColliderRadius { get; set; } = 0.3f;   // fits under a 0.65 bar when the centre drops to 0.2
    public Vector3 RunnerColliderCenter { get; set; } = new(0f, 0.6f, 0f);
    // Jump: the vertical speed is the run speed clamped to 8..9 and gravity 24 u/s², so a jump lasts
    // about 0.7 s and rises about 1.5 units — clear of a 0.8 barrier and across a 7-unit gap at speed.
    public float PlayerGravity { get; set; } = -24f;
    public float MinJumpVelocity { get; set; } = 8f;
    public float MaxJumpVelocity { get; set; } = 9f;
    public float SlideDurationFactor { get; set; } = 0.07f;
    public int MinPieceHistoryToKeep { get; set; } = 3;
    // Track stands well into the fog ahead, so new pieces appear in the haze, not in clear view.
    public float PieceDistanceToAdd { get; set; } = 60f;
    public float TunnelPieceDistanceToAdd { get; set; } = 45f;
    public float BonusItemActivateDistance { get; set; } = 30f; // a little past the fog start: pickups appear as they come into clear view

    // ---- the controller
    public float AlphaCullDistance { get; set; } = 80f;
    public float ShowCullDistance { get; set; } = 120f;
    public int PieceMaxVerts { get; set; } = 20000;
    public int PieceMaxTris { get; set; } = 15000;
    public float EnemyFollowDistance { get; set; } = 7.5f;

    // ---- set changes
    // Four seconds of clear tunnel between the white-outs: the tunnel itself is seen, then the new set.
    public float ClearTunnelSeconds { get; set; } = 4f;

    // ---- the builder
    public int MaxJunctions { get; set; } = 1;                 // one fork alive at a time keeps the track ahead readable
    public float MinDistanceBetweenBalloons { get; set; } = 900f;
    public float MinDistanceBetweenEnvSetJunctions { get; set; } = 900f;
    public int MaxBackToBackObstacles { get; set; } = 2;

    // ---- the chasers
    // The camera rides 6 behind and 2 up, so at their closest (2.5 behind the runner) they are 3.5 in
    // front of it. The side two fly low and wide, in the lower corners either side of the runner; the
    // middle one high, over the camera's line to the runner: close, the trio frames the runner instead
    // of hiding it.
    public Vector3 ChaserOffsetLeft { get; set; } = new(-2.3f, 1.0f, 1.0f);
    public Vector3 ChaserOffsetMiddle { get; set; } = new(0f, 6.0f, 1.6f);
    public Vector3 ChaserOffsetRight { get; set; } = new(2.3f, 1.0f, 1.0f);

    private static Notify? logger;
    private static Notify Logger => LazyInitializer.EnsureInitialized(ref logger, static () => new Notify("SceneTuning"));

    private enum Kind { Float, Int, Vector }

    private sealed record Entry(string Name, Kind Kind, Func<SceneTuning, object> Get, Action<SceneTuning, object> Set);

    private static Entry F(string name, Func<SceneTuning, float> get, Action<SceneTuning, float> set) =>
        new(name, Kind.Float, t => get(t), (t, v) => set(t, (float)v));
    private static Entry I(string name, Func<SceneTuning, int> get, Action<SceneTuning, int> set) =>
        new(name, Kind.Int, t => get(t), (t, v) => set(t, (int)v));
    private static Entry V(string name, Func<SceneTuning, Vector3> get, Action<SceneTuning, Vector3> set) =>
        new(name, Kind.Vector, t => get(t), (t, v) => set(t, (Vector3)v));

    // The table's names, in the order the shipped file lists them.
    private static readonly Entry[] Entries =
    {
        F(nameof(CameraFieldOfView), t => t.CameraFieldOfView, (t, v) => t.CameraFieldOfView = v),
        F(nameof(CameraNearClip), t => t.CameraNearClip, (t, v) => t.CameraNearClip = v),
        F(nameof(CameraFarClip), t => t.CameraFarClip, (t, v) => t.CameraFarClip = v),
        F(nameof(CameraSpeedFovWiden), t => t.CameraSpeedFovWiden, (t, v) => t.CameraSpeedFovWiden = v),
        F(nameof(CameraSpeedFovFrom), t => t.CameraSpeedFovFrom, (t, v) => t.CameraSpeedFovFrom = v),
        F(nameof(CameraSpeedLinesFrom), t => t.CameraSpeedLinesFrom, (t, v) => t.CameraSpeedLinesFrom = v),
        F(nameof(Accel1), t => t.Accel1, (t, v) => t.Accel1 = v),
        F(nameof(Accel2), t => t.Accel2, (t, v) => t.Accel2 = v),
        F(nameof(Accel3), t => t.Accel3, (t, v) => t.Accel3 = v),
        F(nameof(Accel4), t => t.Accel4, (t, v) => t.Accel4 = v),
        F(nameof(BalloonAccel1), t => t.BalloonAccel1, (t, v) => t.BalloonAccel1 = v),
        F(nameof(BalloonAccel2), t => t.BalloonAccel2, (t, v) => t.BalloonAccel2 = v),
        F(nameof(BalloonAccel3), t => t.BalloonAccel3, (t, v) => t.BalloonAccel3 = v),
        F(nameof(BalloonAccel4), t => t.BalloonAccel4, (t, v) => t.BalloonAccel4 = v),
        F(nameof(DistBetweenCoins), t => t.DistBetweenCoins, (t, v) => t.DistBetweenCoins = v),
        F(nameof(BonusItemPlacementHeight), t => t.BonusItemPlacementHeight, (t, v) => t.BonusItemPlacementHeight = v),
        F(nameof(RunnerColliderRadius), t => t.RunnerColliderRadius, (t, v) => t.RunnerColliderRadius = v),
        V(nameof(RunnerColliderCenter), t => t.RunnerColliderCenter, (t, v) => t.RunnerColliderCenter = v),
        F(nameof(PlayerGravity), t => t.PlayerGravity, (t, v) => t.PlayerGravity = v),
        F(nameof(MinJumpVelocity), t => t.MinJumpVelocity, (t, v) => t.MinJumpVelocity = v),
        F(nameof(MaxJumpVelocity), t => t.MaxJumpVelocity, (t, v) => t.MaxJumpVelocity = v),
        F(nameof(SlideDurationFactor), t => t.SlideDurationFactor, (t, v) => t.SlideDurationFactor = v),
        I(nameof(MinPieceHistoryToKeep), t => t.MinPieceHistoryToKeep, (t, v) => t.MinPieceHistoryToKeep = v),
        F(nameof(PieceDistanceToAdd), t => t.PieceDistanceToAdd, (t, v) => t.PieceDistanceToAdd = v),
        F(nameof(TunnelPieceDistanceToAdd), t => t.TunnelPieceDistanceToAdd, (t, v) => t.TunnelPieceDistanceToAdd = v),
        F(nameof(BonusItemActivateDistance), t => t.BonusItemActivateDistance, (t, v) => t.BonusItemActivateDistance = v),
        F(nameof(AlphaCullDistance), t => t.AlphaCullDistance, (t, v) => t.AlphaCullDistance = v),
        F(nameof(ShowCullDistance), t => t.ShowCullDistance, (t, v) => t.ShowCullDistance = v),
        I(nameof(PieceMaxVerts), t => t.PieceMaxVerts, (t, v) => t.PieceMaxVerts = v),
        I(nameof(PieceMaxTris), t => t.PieceMaxTris, (t, v) => t.PieceMaxTris = v),
        F(nameof(EnemyFollowDistance), t => t.EnemyFollowDistance, (t, v) => t.EnemyFollowDistance = v),
        F(nameof(ClearTunnelSeconds), t => t.ClearTunnelSeconds, (t, v) => t.ClearTunnelSeconds = v),
        I(nameof(MaxJunctions), t => t.MaxJunctions, (t, v) => t.MaxJunctions = v),
        F(nameof(MinDistanceBetweenBalloons), t => t.MinDistanceBetweenBalloons, (t, v) => t.MinDistanceBetweenBalloons = v),
        F(nameof(MinDistanceBetweenEnvSetJunctions), t => t.MinDistanceBetweenEnvSetJunctions, (t, v) => t.MinDistanceBetweenEnvSetJunctions = v),
        I(nameof(MaxBackToBackObstacles), t => t.MaxBackToBackObstacles, (t, v) => t.MaxBackToBackObstacles = v),
        V(nameof(ChaserOffsetLeft), t => t.ChaserOffsetLeft, (t, v) => t.ChaserOffsetLeft = v),
        V(nameof(ChaserOffsetMiddle), t => t.ChaserOffsetMiddle, (t, v) => t.ChaserOffsetMiddle = v),
        V(nameof(ChaserOffsetRight), t => t.ChaserOffsetRight, (t, v) => t.ChaserOffsetRight = v),
    };

    /// <summary>Every name the table may hold.</summary>
    public static IEnumerable<string> Names => Entries.Select(e => e.Name);

    /// <summary>
    /// The shipped table through the checked loader; a table that is missing, too big, not JSON or fails
    /// its check gives the built-in values, with a warning.
    /// </summary>
    public static SceneTuning Load()
    {
        var value = CatalogFile.ReadJson(ResourcePath, Logger);
        if (value == null) return Defaulted();
        return FromValue(value, ResourcePath);
    }

    /// <summary>A table's text read as <see cref="Load"/> reads the shipped file.</summary>
    public static SceneTuning FromText(string text, string name = ResourcePath)
    {
        if (!JsonText.TryParse(text, out var value))
        {
            Logger.Warning($"{name} is not readable JSON");
            return Defaulted();
        }
        return FromValue(value, name);
    }

    private static SceneTuning Defaulted()
    {
        Logger.Warning($"{ResourcePath} is not usable; using the built-in tuning");
        return new SceneTuning();
    }

    private static SceneTuning FromValue(object? value, string name)
    {
        if (!CatalogFile.IsSealed(value))
        {
            Logger.Warning($"{name} fails its check");
            return Defaulted();
        }
        if (((OrderedDictionary<string, object?>)value!)["data"] is not OrderedDictionary<string, object?> data)
        {
            Logger.Warning($"{name} holds no object of values");
            return Defaulted();
        }
        var tuning = new SceneTuning();
        foreach (var (key, v) in data)
        {
            var entry = Array.Find(Entries, e => e.Name == key);
            if (entry == null) { Logger.Warning($"{name}: {Log.Clip(key)} names no tuning value; ignored"); continue; }
            var read = Read(entry.Kind, v);
            if (read == null) { Logger.Warning($"{name}: {key} = {Log.Clip(JsonText.Write(v), 40)} is not a usable {KindText(entry.Kind)}; the built-in value stays"); continue; }
            entry.Set(tuning, read);
        }
        return tuning;
    }

    private static string KindText(Kind k) => k switch { Kind.Int => "whole number", Kind.Vector => "[x, y, z]", _ => "finite number" };

    private static object? Read(Kind kind, object? v)
    {
        switch (kind)
        {
            case Kind.Int:
                return v is long l && l >= int.MinValue && l <= int.MaxValue ? (int)l : null;
            case Kind.Vector:
                if (v is not List<object?> xyz || xyz.Count != 3) return null;
                if (!Finite(xyz[0], out var x) || !Finite(xyz[1], out var y) || !Finite(xyz[2], out var z)) return null;
                return new Vector3(x, y, z);
            default:
                return Finite(v, out var f) ? f : null;
        }
    }

    private static bool Finite(object? v, out float f)
    {
        double d = v switch { long l => l, double x => x, _ => double.NaN };
        f = (float)d;
        return double.IsFinite(d) && Math.Abs(d) <= float.MaxValue;
    }

    /// <summary>The values as the table's data object, in the table's order (what the shipped file holds).</summary>
    public OrderedDictionary<string, object?> ToData()
    {
        var data = new OrderedDictionary<string, object?>();
        foreach (var e in Entries)
        {
            data[e.Name] = e.Get(this) switch
            {
                int i => (long)i,
                Vector3 p => new List<object?> { Number(p.X), Number(p.Y), Number(p.Z) },
                float f => Number(f),
                var o => o,
            };
        }
        return data;
    }

    // The shortest decimal that reads back as the same float, so the file shows 1.2, not 1.2000000476837158.
    private static object Number(float f) =>
        f == MathF.Round(f) && Math.Abs(f) < 1e15f ? (long)f : double.Parse(f.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>True when every value equals the other table's.</summary>
    public bool SameValues(SceneTuning other) => Entries.All(e => Equals(e.Get(this), e.Get(other)));
}
