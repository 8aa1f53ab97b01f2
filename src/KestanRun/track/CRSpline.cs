/*
 * Evaluates a curve through its control points, except the first and last, which only shape the
 * ends.
 */
using System.Numerics;

namespace KestanRun.Track;

/// <summary>Uniform Catmull-Rom spline over control points.</summary>
public static class CRSpline
{
    public static Vector3 Interp(ReadOnlySpan<Vector3> pts, float t)
    {
        int k = pts.Length - 3;
        // Capped so t = 1 stays in the last segment, with u = 1.
        int i = Math.Min((int)MathF.Floor(t * k), k - 1);
        if (i < 0) i = 0;
        float u = t * k - i;
        Vector3 a = pts[i], b = pts[i + 1], c = pts[i + 2], d = pts[i + 3];
        return 0.5f * ((-a + 3f * b - 3f * c + d) * (u * u * u) + (2f * a - 5f * b + 4f * c - d) * (u * u) + (-a + c) * u + 2f * b);
    }
}
