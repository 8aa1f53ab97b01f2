using System.Numerics;
using KestanRun.Engine;
using KestanRun.Runner;

namespace KestanRun.Flow;

/// <summary>The speed controller: every frame a force pushes the runner toward its top speed, gentler as it gets close.</summary>
public sealed class RunSpeed
{
    private readonly GameController c;
    // The owner's scene clock and generator, under the names the frame code reads.
    private KestanRun.Engine.Time Time => c.Time;
    private KestanRun.Engine.GameRandom GameRandom => c.GameRandom;

    public RunSpeed(GameController controller) => c = controller;

    public float EvalForceMag { get; set; }
    public float VelocityMagnitude { get; set; }
    public float MaxRunVelocity { get; set; }
    public float VelocityPercent { get; set; }
    /// <summary>The profile's acceleration, read once a run; −1 until then.</summary>
    public float CachedAccel { get; set; } = -1f;

    public void ApplySpeedForce()
    {
        var p = c.Player;
        var profile = c.Run.Profile;
        if (p == null) return;
        float v = p.getRunVelocity();
        float m = p.Movement.GetModifiedMaxRunVelocity();
        VelocityMagnitude = v;
        MaxRunVelocity = m;
        VelocityPercent = m > 0 ? v / m : 1f;
        bool invulnerable = c.Invulnerable;
        if (v > m && (!p.HasBoost || invulnerable) && p.OnTrackPiece != null && !p.OnTrackPiece.IsAZipLine)
        {
            if (v - m >= 0.1f) ApplyAlongTrack(p, BoostAcceleration * -0.01f);
            return;
        }
        if (!(v < m || p.HasBoost || p.IsHangingFromWire)) return;
        float pct = VelocityPercent;
        bool balloon = p.IsOnBalloon;
        float f;
        if (profile == null) f = 0f;
        else if (pct < 0.5f) f = balloon ? profile.BalloonAccel1 : profile.Accel1;
        else if (pct <= 0.65f) f = balloon ? profile.BalloonAccel2 : profile.Accel2;
        else if (pct <= 0.85f) f = balloon ? profile.BalloonAccel3 : profile.Accel3;
        else f = balloon ? profile.BalloonAccel4 : profile.Accel4;
        if (CachedAccel < 0f) CachedAccel = profile?.GetAcceleration() ?? 1f;
        f *= CachedAccel;
        if (p.HasBoost)
        {
            // Carried: up toward the doubled top speed, then, near the end, back toward the speed before it.
            if (p.Powers.BoostDistanceLeft > BoostStartSlowDownDistance) f = BoostAcceleration;
            else if (v > p.Powers.VelocityBeforeBoost) f = BoostAcceleration * -0.01f;
        }
        f *= 0.1f;
        if (p.Powers.HasSuperBoost) f *= 10f;
        if (Time.timeScale <= 0.1f) f = 0f;
        ApplyAlongTrack(p, f);
        EvalForceMag = f;
    }

    private float BoostAcceleration => c.Run.BonusItems?.BoostAcceleration ?? 150f;
    private float BoostStartSlowDownDistance => c.Run.BonusItems?.BoostStartSlowDownDistance ?? 50f;

    // Along the velocity itself, so the force only ever changes the speed.
    private static void ApplyAlongTrack(PlayerRunner p, float f)
    {
        var v = p.PlayerVelocity;
        if (v.LengthSquared() > 1e-10f) p.Movement.AddForce(Vector3.Normalize(v) * f);
        else
        {
            var d = p.CurrentDirection;
            p.Movement.AddForce(new Vector3(MathF.Abs(d.X), MathF.Abs(d.Y), MathF.Abs(d.Z)) * f);
        }
    }
}
