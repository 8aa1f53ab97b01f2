/*
 * Builds coloured meshes from plain vertex, colour and triangle lists. Box and Cone fill the lists
 * face by face, Merge joins finished meshes, and all three hand their lists to Finish, which makes
 * the Mesh. Faces never share vertices, so each can keep its own flat normal, and every vertex
 * gets one colour entry, so the two lists stay in step.
 */
using System.Numerics;
using KestanRun.Engine;

namespace KestanRun;

/// <summary>Small flat-shaded mesh makers for content built in code.</summary>
public static class Shapes
{
    public static Mesh Box(Vector3 center, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        var v = new List<Vector3>(); var c = new List<Color>(); var t = new List<int>();
        void Face(Vector3 a, Vector3 b, Vector3 cc, Vector3 d, float shade)
        {
            // Taken before the corners go in, so the indices point at this face's own four; the
            // second face starts at 4, and six faces make 24 vertices.
            int i = v.Count;
            v.Add(center + a); v.Add(center + b); v.Add(center + cc); v.Add(center + d);
            for (int k = 0; k < 4; k++) c.Add(color);
            t.Add(i); t.Add(i + 1); t.Add(i + 2); t.Add(i); t.Add(i + 2); t.Add(i + 3);
            _ = shade;
        }
        float x = h.X, y = h.Y, z = h.Z;
        // Corners run in an order whose cross product, (b - a) × (c - a), points outward;
        // reversing one turns that face inside out.
        Face(new(-x, y, -z), new(-x, y, z), new(x, y, z), new(x, y, -z), 1);     // top
        Face(new(-x, -y, z), new(-x, -y, -z), new(x, -y, -z), new(x, -y, z), 1); // bottom
        Face(new(-x, -y, -z), new(-x, y, -z), new(x, y, -z), new(x, -y, -z), 1); // front (-z)
        Face(new(x, -y, z), new(x, y, z), new(-x, y, z), new(-x, -y, z), 1);     // back (+z)
        Face(new(-x, -y, z), new(-x, y, z), new(-x, y, -z), new(-x, -y, -z), 1); // left (-x)
        Face(new(x, -y, -z), new(x, y, -z), new(x, y, z), new(x, -y, z), 1);     // right (+x)
        return Finish("box", v, c, t);
    }

    public static Mesh Cone(Vector3 baseCenter, float radius, float height, int sides, Color color)
    {
        var v = new List<Vector3>(); var c = new List<Color>(); var t = new List<int>();
        var apex = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            // With 8 sides each step is 45 degrees, and the last a1 comes round to a full turn,
            // closing the ring.
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = baseCenter + new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = baseCenter + new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            int k = v.Count;
            v.Add(p0); v.Add(apex); v.Add(p1);
            c.Add(color); c.Add(color); c.Add(color);
            t.Add(k); t.Add(k + 1); t.Add(k + 2);
            // The base wedge gets fresh vertices, so its downward normal stays apart from the
            // slope's.
            k = v.Count;
            v.Add(p0); v.Add(p1); v.Add(baseCenter);
            c.Add(color); c.Add(color); c.Add(color);
            t.Add(k); t.Add(k + 1); t.Add(k + 2);
        }
        return Finish("cone", v, c, t);
    }

    public static Mesh Merge(params Mesh[] parts)
    {
        var v = new List<Vector3>(); var c = new List<Color>(); var t = new List<int>();
        foreach (var m in parts)
        {
            // Indices shift by the vertices already gathered: after one box, the next mesh's index
            // 0 becomes 24. Positions are kept as they are.
            int off = v.Count;
            v.AddRange(m.vertices); c.AddRange(m.colors);
            foreach (var i in m.triangles) t.Add(i + off);
        }
        return Finish("merged", v, c, t);
    }

    private static Mesh Finish(string name, List<Vector3> v, List<Color> c, List<int> t)
    {
        var m = new Mesh(name) { vertices = v.ToArray(), colors = c.ToArray(), triangles = t.ToArray() };
        // Needs the vertices and triangles already set.
        m.RecalculateNormals();
        m.MarkChanged();
        return m;
    }
}
