using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Tests.Track;

/// <summary>
/// How much of a camera's view is covered by drawn triangles close in front of it: a grid of rays through the view,
/// each tested against the meshes whose bounds come within reach of the eye. A piece or prop drawn across the camera
/// fills the screen with one flat colour.
/// </summary>
public static class ViewCover
{
    private const int Columns = 8, RowsOfRays = 6;

    /// <summary>The share of the view's rays (0–1) that meet a drawn triangle within <paramref name="reach"/> of the eye, and the first mesh met.</summary>
    public static (float share, string? what) Covered(Scene scene, Camera cam, Transform ignore, float reach = 2.5f, float aspect = 16f / 9f)
    {
        var eye = cam.transform.position;
        var near = new List<(MeshRenderer mr, Matrix4x4 m)>();
        foreach (var go in scene.Objects)
        {
            if (!go.activeInHierarchy) continue;
            var mr = go.GetComponent<MeshRenderer>();
            if (mr == null || !mr.ShouldDraw || mr.material!.transparent) continue;
            bool skip = false;
            for (var q = go.transform; q != null; q = q.parent) if (q == ignore) { skip = true; break; }
            if (skip) continue;
            var m = go.transform.localToWorldMatrix;
            if (DistanceToBounds(eye, WorldBounds(mr.mesh!.bounds, m)) <= reach) near.Add((mr, m));
        }
        if (near.Count == 0) return (0f, null);
        var fw = cam.transform.forward; var up = cam.transform.up; var right = Vector3.Cross(up, fw);
        float ty = MathF.Tan(cam.fieldOfView * MathF.PI / 360f), tx = ty * aspect;
        int hit = 0;
        string? first = null;
        for (int i = 0; i < Columns; i++)
            for (int j = 0; j < RowsOfRays; j++)
            {
                float x = ((i + 0.5f) / Columns * 2f - 1f) * tx, y = ((j + 0.5f) / RowsOfRays * 2f - 1f) * ty;
                var dir = Vector3.Normalize(fw + right * x + up * y);
                var what = FirstHit(near, eye, eye + dir * reach);
                if (what == null) continue;
                hit++;
                first ??= what;
            }
        return (hit / (float)(Columns * RowsOfRays), first);
    }

    private static string? FirstHit(List<(MeshRenderer mr, Matrix4x4 m)> near, Vector3 p, Vector3 q)
    {
        foreach (var (mr, m) in near)
        {
            var v = mr.mesh!.vertices; var tri = mr.mesh.triangles;
            for (int k = 0; k + 2 < tri.Length; k += 3)
                if (Sightline.SegmentHitsTriangle(p, q, Vector3.Transform(v[tri[k]], m), Vector3.Transform(v[tri[k + 1]], m), Vector3.Transform(v[tri[k + 2]], m), out _))
                    return $"{mr.transform.parent?.gameObject.name}/{mr.gameObject.name}";
        }
        return null;
    }

    private static Bounds WorldBounds(Bounds b, Matrix4x4 m)
    {
        var w = new Bounds(Vector3.Transform(b.min, m), Vector3.Transform(b.min, m));
        for (int c = 0; c < 8; c++)
            w.Encapsulate(Vector3.Transform(new Vector3((c & 1) == 0 ? b.min.X : b.max.X, (c & 2) == 0 ? b.min.Y : b.max.Y, (c & 4) == 0 ? b.min.Z : b.max.Z), m));
        return w;
    }

    private static float DistanceToBounds(Vector3 p, Bounds b) => Vector3.Distance(p, Vector3.Clamp(p, b.min, b.max));
}
