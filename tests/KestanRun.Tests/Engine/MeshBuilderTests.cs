/*
 * Checks the geometry MeshBuilder makes: boxes, planes, wedges, cylinders, and parts placed by a
 * transform stack or by Merge. Most tests build a mesh and hand it to AssertOutwardAndFlat, which
 * works out each triangle's normal from its winding and compares it with the stored normals.
 * Counts, bounds and colours then show that parts landed where they should and in the order they
 * were added. That helper needs a convex shape and a point strictly inside it, or behind it for an
 * open plane.
 */
using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Tests.Engine;

public sealed class MeshBuilderTests
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>For a convex shape around <paramref name="center"/>, every face must point away from it.</summary>
    private static void AssertOutwardAndFlat(Mesh m, Vector3 center)
    {
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.Colors.Length);
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            Vector3 a = m.Vertices[m.Triangles[i]], b = m.Vertices[m.Triangles[i + 1]], c = m.Vertices[m.Triangles[i + 2]];
            // The normal comes from the order of the corners, not from the stored normals, so a
            // triangle wound the wrong way fails even if its stored normals are right.
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(n, centroid - center) > 0, $"triangle {i / 3} faces inward");
            // Flat shading: each corner carries the face normal.
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(m.Normals[m.Triangles[i + k]], n) > 0.999f, $"triangle {i / 3} normal is not the face normal");
        }
    }

    [Fact]
    public void Box_has_six_outward_faces_with_their_own_vertices()
    {
        var m = MeshBuilder.Box(new Vector3(2, 1, 3), Grey);
        // Six faces with 4 corners and 2 triangles each; corners are not shared, because each face
        // needs its own normal.
        Assert.Equal(24, m.vertexCount);
        Assert.Equal(12, m.triangleCount);
        AssertOutwardAndFlat(m, Vector3.Zero);
        Assert.Equal(new Vector3(-1, -0.5f, -1.5f), m.Bounds.min);
        Assert.Equal(new Vector3(1, 0.5f, 1.5f), m.Bounds.max);
        Assert.True(m.Version > 0);
    }

    [Fact]
    public void Plane_faces_up_and_splits_into_the_grid_asked_for()
    {
        var m = MeshBuilder.Plane(new Vector2(4, 10), Grey, 2, 5);
        Assert.Equal(2 * 5 * 2, m.triangleCount);
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
        // A plane has no inside, so a point below it serves as the centre.
        AssertOutwardAndFlat(m, new Vector3(0, -1, 0));
    }

    [Fact]
    public void Wedge_rises_toward_plus_z_and_is_closed()
    {
        var m = MeshBuilder.Wedge(new Vector3(2, 1, 4), Grey);
        // Two triangles each for the slope, the bottom and the tall end, and one for each side.
        Assert.Equal(8, m.triangleCount);
        // The origin lies on the slope itself, where the outward test would give 0 and fail. At z
        // = 0.3 the slope is at y = 0.075, so y = -0.2 is inside.
        AssertOutwardAndFlat(m, new Vector3(0, -0.2f, 0.3f));
        // The slope's normal leans back toward -Z, the side a runner going +Z comes from.
        var slope = m.Normals[0];
        Assert.True(slope.Y > 0.5f && slope.Z < 0f);
        // The lowest z among the top vertices is already 2, so the full height is reached only at
        // the +Z edge.
        float highestZ = m.Vertices.Where(v => v.Y > 0.49f).Min(v => v.Z);
        Assert.Equal(2f, highestZ);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.7f, 0f)]
    [InlineData(0f, 0.6f)]
    [InlineData(0.8f, 0.3f)]
    public void Cylinders_cones_and_frustums_face_outward(float bottom, float top)
    {
        // A radius of 0 draws that end to a point, which makes a cone; the cases cover either end.
        var m = new MeshBuilder().AddCylinder(Vector3.Zero, bottom, top, 2f, 7, Grey, Grey).ToMesh();
        AssertOutwardAndFlat(m, Vector3.Zero);
    }

    [Fact]
    public void A_mirroring_transform_keeps_faces_outward()
    {
        var b = new MeshBuilder();
        // Scaling X by -1 reverses the winding of each triangle, so the builder must turn it back.
        // The matrices apply from left to right: mirror first, then move, which leaves the centre
        // at x = 5.
        b.Push(Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0));
        b.AddBox(Vector3.Zero, Vector3.One, Grey).AddWedge(Vector3.Zero, Vector3.One, Grey);
        b.Pop();
        var box = b.ToMesh();
        // The box is built again alone because box and wedge together are not one convex shape.
        // The combined mesh is checked by its count, 12 + 8 triangles.
        var boxOnly = new MeshBuilder().Push(Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0))
            .AddBox(Vector3.Zero, Vector3.One, Grey).ToMesh();
        AssertOutwardAndFlat(boxOnly, new Vector3(5, 0, 0));
        Assert.Equal(20, box.triangleCount);
    }

    [Fact]
    public void Push_places_and_tints_parts_and_pop_restores()
    {
        var b = new MeshBuilder();
        b.Push(new Vector3(0, 2, 0), Quaternion.Identity, new Vector3(2), new Color(1, 0, 0));
        b.AddBox(Vector3.Zero, Vector3.One, new Color(1, 1, 1));
        b.Pop();
        b.AddBox(Vector3.Zero, Vector3.One, new Color(0, 1, 0));
        var m = b.ToMesh();
        // The first box, doubled and raised by 2, spans y from 1 to 3 and x and z from -1 to 1.
        // The second, at unit size, supplies the -0.5; had Pop not restored the transform, the
        // lowest y would be 1.
        Assert.Equal(new Vector3(-1, -0.5f, -1), m.Bounds.min);
        Assert.Equal(new Vector3(1, 3, 1), m.Bounds.max);
        Assert.Equal(new Color(1, 0, 0), m.Colors[0]);
        Assert.Equal(new Color(0, 1, 0), m.Colors[^1]);
        // The one Push was already popped, so another Pop has nothing to restore and throws.
        Assert.Throws<InvalidOperationException>(() => b.Pop());
    }

    [Fact]
    public void Merge_bakes_parts_with_their_transforms_and_tints()
    {
        var box = MeshBuilder.Box(Vector3.One, Color.White);
        var post = MeshBuilder.Cylinder(0.2f, 2f, 6, Color.White);
        var merged = MeshBuilder.Merge(new[]
        {
            new MeshPart(box, Matrix4x4.CreateTranslation(-3, 0, 0), new Color(1, 0, 0)),
            new MeshPart(post, Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(3, 0, 0), new Color(0, 0, 1)),
            new MeshPart(box, new Vector3(0, 0, 4)),
        });
        Assert.Equal(box.triangleCount * 2 + post.triangleCount, merged.triangleCount);
        Assert.Equal(new Color(1, 0, 0), merged.Colors[0]);
        // Vertices follow the order of the parts, so the post's begin right after the first box's.
        Assert.Equal(new Color(0, 0, 1), merged.Colors[box.vertexCount]);
        Assert.Equal(-3.5f, merged.Bounds.min.X, 4);
        Assert.Equal(4.5f, merged.Bounds.max.Z, 4);
        // The turned post still has unit, outward normals (it now lies along X).
        for (int i = box.vertexCount; i < box.vertexCount + post.vertexCount; i++)
            Assert.Equal(1f, merged.Normals[i].Length(), 3);
        // Merged alone and left at the origin, the post is one convex shape again and can be
        // checked whole.
        var postOnly = MeshBuilder.Merge(new[] { new MeshPart(post, Matrix4x4.CreateRotationZ(MathF.PI / 2), Color.White) });
        AssertOutwardAndFlat(postOnly, Vector3.Zero);
    }
}
