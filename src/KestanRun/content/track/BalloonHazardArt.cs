using System.Numerics;
using KestanRun.Engine;
using KestanRun.Enemies;
using KestanRun.Track;
using static KestanRun.Content.Track.TrackArtKit;

namespace KestanRun.Content.Track;

/// <summary>
/// The balloon pieces' hazards as movable parts: per row, three rock pillars and a hanging rock (a lane
/// walled off on both sides takes at most three: the wider side may need two), each a
/// mesh shared by every copy and a box round exactly that mesh; the piece's <see cref="BalloonHazards"/>
/// places the ones a layout uses each time the piece is laid.
/// </summary>
internal static class BalloonHazardArt
{
    public const int PillarsPerRow = 3, RocksPerRow = 1;
    private static Mesh? pillarMesh, rockMesh;

    /// <summary>Adds the hazard rig to a straight balloon piece of <paramref name="length"/>, with rows at the given distances.</summary>
    public static void Add(PieceArt a, float length, params float[] rows)
    {
        a.Attachments.Add((root, art) =>
        {
            LazyInitializer.EnsureInitialized(ref pillarMesh, () => PillarMesh().ToMesh("balloon_pillar"));
            LazyInitializer.EnsureInitialized(ref rockMesh, () => RockMesh().ToMesh("balloon_rock"));
            var rig = new GameObject("balloon_hazards", root.Transform);
            var hazards = rig.AddComponent<BalloonHazards>();
            hazards.Length = length;
            var p = pillarMesh.Bounds; var k = rockMesh.Bounds;
            hazards.PillarHalfWidth = MathF.Max(p.max.X, -p.min.X);
            hazards.RockHalfWidth = MathF.Max(k.max.X, -k.min.X);
            (hazards.PillarBottom, hazards.PillarTop, hazards.RockBottom, hazards.RockTop) = (p.min.Y, p.max.Y, k.min.Y, k.max.Y);
            for (int r = 0; r < rows.Length; r++)
            {
                var row = new BalloonHazards.Row { Z = rows[r] };
                for (int i = 0; i < PillarsPerRow; i++) row.Pillars.Add(Hazard(rig.Transform, "pillar", r, i, pillarMesh, art.Pal.Material));
                for (int i = 0; i < RocksPerRow; i++) row.Rocks.Add(Hazard(rig.Transform, "rock", r, i, rockMesh, art.Pal.Material));
                hazards.Rows.Add(row);
            }
            hazards.Clear();
        });
    }

    private static GameObject Hazard(Transform parent, string kind, int row, int i, Mesh mesh, Material material)
    {
        var go = new GameObject("balloon_" + kind + "_" + row + "_" + i, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        // The box is the mesh's own bounds: the balloon is hit exactly where it is seen to touch.
        var col = new GameObject("col_balloonfail", go.Transform) { Layer = Layers.Define(TrackLayers.BalloonFail) };
        col.Transform.localPosition = mesh.Bounds.center;
        var box = col.AddComponent<BoxCollider>();
        box.Size = mesh.Bounds.size;
        box.IsTrigger = true;
        return go;
    }

    /// <summary>
    /// A rock pillar floating up from below, banded in hazard stripes where the basket flies, a grassy top
    /// and a red pennant; its origin is on the flight line.
    /// </summary>
    private static MeshBuilder PillarMesh()
    {
        var m = new MeshBuilder();
        var basePos = new Vector3(0f, -2.6f, 0f);
        var pal = BalloonArt.Palette;
        m.AddCylinder(basePos + new Vector3(0, 1.6f, 0), 0.3f, 1.1f, 3.2f, 5, pal.Rock, null);
        m.AddCylinder(basePos + new Vector3(0, 3.45f, 0), 1.15f, 1.15f, 0.5f, 5, HazardYellow, null);
        m.AddCylinder(basePos + new Vector3(0, 3.95f, 0), 1.15f, 1.15f, 0.5f, 5, HazardBlack, pal.Ground);
        var top = basePos + new Vector3(0, 4.2f, 0);
        m.AddTriangle(top + new Vector3(0, 1.2f, 0), top + new Vector3(0, 0.6f, 0), top + new Vector3(0.9f, 0.9f, 0), FenceRed);
        m.AddTriangle(top + new Vector3(0.9f, 0.9f, 0), top + new Vector3(0, 0.6f, 0), top + new Vector3(0, 1.2f, 0), FenceRed);
        return m;
    }

    /// <summary>
    /// A rock hanging in the air across the balloon's rigging and envelope, its underside banded in hazard
    /// stripes, high enough that the basket passes under it and the balloon above does not.
    /// </summary>
    private static MeshBuilder RockMesh()
    {
        var m = new MeshBuilder();
        var b = new Vector3(0f, 4.2f, 0f);
        m.AddCylinder(b + new Vector3(0, 0.2f, 0), 0.9f, 1.05f, 0.4f, 5, HazardYellow, null);
        m.AddCylinder(b + new Vector3(0, 0.6f, 0), 1.05f, 1.2f, 0.4f, 5, HazardBlack, null);
        m.AddCylinder(b + new Vector3(0, 1.4f, 0), 1.2f, 0f, 1.2f, 5, BalloonArt.Palette.RockDark, null);
        return m;
    }
}
