/*
 * Converts between Euler angles in degrees and quaternions, and supplies the interpolation,
 * stepping and angle helpers that go with them. The methods are pure functions with no shared
 * state, so they can be called in any order. Angles go in and out in degrees and become radians
 * only around the trigonometry. ToEuler folds its results with Norm360, while the two
 * angle-difference methods return the signed short way round.
 */
using System.Numerics;

namespace KestanRun.Engine;

public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation from yaw/pitch/roll in degrees (x pitch, y yaw, z roll), applied z, x, y.</summary>
    public static Quaternion FromEuler(Vector3 e) =>
        Quaternion.CreateFromYawPitchRoll(e.Y * Deg2Rad, e.X * Deg2Rad, e.Z * Deg2Rad);

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (yaw about Y, pitch about X, roll about Z).
        float sinp = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine just past 1, where Asin would give NaN, so the pitch is
        // pinned to a quarter turn there.
        float pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Norm360(pitch * Rad2Deg), Norm360(yaw * Rad2Deg), Norm360(roll * Rad2Deg));
    }

    /// <summary>
    /// The remainder keeps the sign of its input, hence the added turn: -450 leaves -90, which
    /// becomes 270.
    /// </summary>
    public static float Norm360(float a) { a %= 360f; return a < 0 ? a + 360f : a; }

    /// <summary>Rotation whose forward (+Z) is <paramref name="forward"/> with <paramref name="up"/> as up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        // With up parallel to forward the cross product vanishes and could not be normalised, so
        // the X axis stands in for up.
        if (right.LengthSquared() < 1e-10f) right = Vector3.Cross(Vector3.UnitX, forward);
        right = Vector3.Normalize(right);
        var newUp = Vector3.Cross(forward, right);
        // System.Numerics multiplies row vectors, so each row is where a local axis ends up.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends would divide by zero. Reversed ends work: 2.5 between 10 and 0 gives 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0 : Clamp01((v - a) / (b - a));
    public static float MoveTowards(float cur, float target, float maxDelta) =>
        MathF.Abs(target - cur) <= maxDelta ? target : cur + MathF.Sign(target - cur) * maxDelta;
    public static float SmoothStep(float a, float b, float t) { t = Clamp01(t); t = t * t * (3f - 2f * t); return a + (b - a) * t; }
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));

    public static Vector3 MoveTowards(Vector3 cur, Vector3 target, float maxDelta)
    {
        var d = target - cur;
        var len = d.Length();
        // Snapping to the target within reach prevents overshoot.
        return len <= maxDelta || len < 1e-9f ? target : cur + d / len * maxDelta;
    }

    /// <summary>Signed angle in degrees from a to b around +Y (positive = turning right, clockwise seen from above).</summary>
    public static float SignedAngleY(Vector3 a, Vector3 b)
    {
        float angA = MathF.Atan2(a.X, a.Z), angB = MathF.Atan2(b.X, b.Z);
        float d = (angB - angA) * Rad2Deg;
        while (d > 180f) d -= 360f;
        while (d < -180f) d += 360f;
        return d;
    }

    public static float DeltaAngle(float current, float target)
    {
        float d = (target - current) % 360f;
        // The remainder lies within one turn, so a single correction is enough: 350 to 10 gives
        // -340, then 20.
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
