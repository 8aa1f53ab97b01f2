using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Content;

/// <summary>The opening scenery of the base set: meadow, a stone path and a few trees and rocks.</summary>
public static class BaseScenery
{
    public static readonly Color Grass = Color.Hex("#6fae4f");
    public static readonly Color GrassDark = Color.Hex("#4f8a3a");
    public static readonly Color Path = Color.Hex("#c9b48a");
    public static readonly Color PathJoint = Color.Hex("#a8936a");
    public static readonly Color Bark = Color.Hex("#7a5233");
    public static readonly Color Leaves = Color.Hex("#3f8f45");
    public static readonly Color Rock = Color.Hex("#9a9a94");

    /// <summary>How far past the start line the opening scenery reaches: the end of the shortest intro piece.</summary>
    public const float GroundEnd = 12f;

    /// <summary>
    /// The scenery around the start of a run in <paramref name="set"/>'s colours. The track itself is laid
    /// from the start line on, and a themed set's opening bends within a few pieces, so the path here runs
    /// only behind the start line and the trees stand beside the start or well off to the sides.
    /// </summary>
    public static void BuildOpening(Scene scene, Transform parent, int set = 0)
    {
        var pal = Content.Track.ThemedArt.MainPalette(set);
        Color grass = pal?.Ground ?? Grass, grassDark = pal?.Bank ?? GrassDark;
        // The path behind the start is the one the run sets off on, slab for slab.
        var way = Content.Track.ThemedArt.OpeningPalette(set) ?? pal;
        Color path = way?.Path ?? Path, joint = way?.PathJoint ?? PathJoint;
        Color bark = pal?.Bark ?? Bark, leaves = pal?.Leaves ?? Leaves, rock = pal?.Rock ?? Rock;
        var mat = new Material("base-scenery", Color.White);
        // The meadow ends where the shortest intro piece does: beyond it the track may fall away at once, and
        // ground laid over it would bury the runner to the neck in one flat colour. The pieces' own valleys
        // are the ground from there on.
        const float back = -140f;
        Add(scene, parent, "Meadow", new MeshBuilder().AddBox(new Vector3(0, -0.55f, (back + GroundEnd) / 2f), new Vector3(400, 1, GroundEnd - back), grass).ToMesh("meadow"), mat);
        var startPath = new MeshBuilder().AddBox(new Vector3(0, -0.04f, -20), new Vector3(4, 0.1f, 40), path);
        // Joints every 2 m as on the track, so the start reads as the same path and not as a plain slab.
        for (int j = 1; j < 20; j++) startPath.AddBox(new Vector3(0, 0.012f, -2f * j), new Vector3(4, 0.01f, 0.12f), joint);
        Add(scene, parent, "StartPath", startPath.ToMesh("start-path"), mat);

        // Trees stand clear of the path so the runner's lane reads at a glance: beside the start, or far out.
        var rnd = new System.Random(12);
        for (int i = 0; i < 28; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            float z = -10 + i * 5.5f + (float)rnd.NextDouble() * 3;
            float x = side * (6 + (float)rnd.NextDouble() * 30);
            if (z > 12f && MathF.Abs(x) < 30f) x = side * (30f + (float)rnd.NextDouble() * 10f);
            var pos = new Vector3(x, 0, z);
            float h = 3 + (float)rnd.NextDouble() * 3;
            float crown = 1.6f + (float)rnd.NextDouble();
            // A tree past the meadow would stand on nothing (or over a track that has fallen away).
            if (z + crown > GroundEnd) continue;
            // The crown is a cone whose base sits 0.4 of the height up the trunk; prisms are placed by their middle.
            var tree = new MeshBuilder()
                .AddBox(pos + new Vector3(0, h * 0.25f, 0), new Vector3(0.5f, h * 0.5f, 0.5f), bark)
                .AddCylinder(pos + new Vector3(0, h * 0.9f, 0), crown, 0f, h, 7, i % 3 == 0 ? grassDark : leaves, i % 3 == 0 ? grassDark : leaves)
                .ToMesh("tree");
            Add(scene, parent, "Tree", tree, mat);
        }
        for (int i = 0; i < 10; i++)
        {
            float side = i % 2 == 0 ? 1 : -1;
            var pos = new Vector3(side * (4 + (float)rnd.NextDouble() * 12), 0.3f, -12f + (float)rnd.NextDouble() * 22f);
            Add(scene, parent, "Rock", new MeshBuilder().AddBox(pos, new Vector3(1.2f, 0.8f, 1f) * (0.6f + (float)rnd.NextDouble()), rock).ToMesh("rock"), mat);
        }
    }

    private static void Add(Scene scene, Transform parent, string name, Mesh mesh, Material mat)
    {
        var go = new GameObject(name, parent);
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = mat;
    }
}
