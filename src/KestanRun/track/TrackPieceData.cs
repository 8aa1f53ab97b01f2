using System.Numerics;
using KestanRun.Cameras;
using KestanRun.Config;
using KestanRun.Enemies;
using KestanRun.Engine;

namespace KestanRun.Track;

/// <summary>
/// The data of one art template: its path markers, camera hints and mesh budget figures. Filled once
/// when the template is authored (<see cref="BuildFromHierarchy"/>), read by every spawned copy.
/// </summary>
public sealed class TrackPieceData : Component
{
    private static Notify? logger;
    private static Notify Logger => LazyInitializer.EnsureInitialized(ref logger, static () => new Notify("TrackPieceData"));

    public List<Transform> PathLocations { get; } = new();
    /// <summary>The enemy spawners in the art, found when the template is built.</summary>
    public List<SpawnEnemyFromPiece> Spawners { get; } = new(1);
    /// <summary>Everything in the art told where the runner is (the spawners among them), found when the template is built.</summary>
    public List<TrackPieceAttachment> Attachments { get; } = new(2);
    public List<Transform> AltPathLocations { get; } = new();
    public List<GameObject> InvincibleObjects { get; } = new();
    public List<MeshRenderer> InvincibleEffects { get; } = new();
    public List<Vector3> CameraDirectionVectors { get; } = new();
    public List<Vector3> CameraPositionOffsets { get; } = new();
    public float EstimatedPathLength { get; set; }
    public float BoundingRadius { get; set; }
    public int VertCount { get; set; }
    public int TriCount { get; set; }
    public float ArcStartDist { get; set; }
    /// <summary>First node of the piece's camera path; null on the usual piece, which has none.</summary>
    public CameraSplineNode? SplineStart { get; set; }
    public int PreloadAmount { get; set; } = 2;
    public ObjectPool? PreFabPool { get; set; }

    public const string MainPathRoot = "path_default";
    public const string LeftPathRoot = "path_left";
    public const string RightPathRoot = "path_right";

    /// <summary>
    /// Reads the marker hierarchy: "dummy_a", "dummy_b", … under "path_default", then "dummy_a_left", …
    /// under "path_left" (appended to the main route), and "dummy_a_right", … under "path_right" (the
    /// right exit). Also sums the route length, the bounds and the mesh counts.
    /// </summary>
    public void BuildFromHierarchy()
    {
        PathLocations.Clear();
        AltPathLocations.Clear();
        Collect(transform.Find(MainPathRoot), "", PathLocations);
        Collect(transform.Find(LeftPathRoot), "_left", PathLocations);
        Collect(transform.Find(RightPathRoot), "_right", AltPathLocations);

        bool duplicate = RemoveDuplicates(PathLocations) | RemoveDuplicates(AltPathLocations);
        if (duplicate)
            Logger.Error("ERROR! Two path locations on '" + gameObject.Name + "' are in the same place! This will cause a runtime crash, please fix!");

        EstimatedPathLength = 0f;
        for (int i = 1; i < PathLocations.Count; i++)
            EstimatedPathLength += Vector3.Distance(PathLocations[i - 1].position, PathLocations[i].position);

        Attachments.Clear();
        gameObject.GetComponentsInChildren(true, Attachments);

        InvincibleObjects.Clear();
        InvincibleEffects.Clear();
        VertCount = TriCount = 0;
        var renderers = gameObject.GetComponentsInChildren<MeshRenderer>(true);
        var origin = transform.position;
        float r2 = 0f;
        foreach (var mr in renderers)
        {
            if (mr.gameObject.Name == "inv") InvincibleEffects.Add(mr);
            if (mr.Mesh == null) continue;
            VertCount += mr.Mesh.vertexCount;
            TriCount += mr.Mesh.triangleCount;
            var b = mr.Mesh.Bounds;
            var m = mr.transform.localToWorldMatrix;
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? b.min.X : b.max.X, (k & 2) == 0 ? b.min.Y : b.max.Y, (k & 4) == 0 ? b.min.Z : b.max.Z);
                r2 = MathF.Max(r2, Vector3.DistanceSquared(Vector3.Transform(corner, m), origin));
            }
        }
        foreach (var t in Walk(transform)) if (t.GameObject.Name == "inv_fill") InvincibleObjects.Add(t.GameObject);
        BoundingRadius = MathF.Sqrt(r2);
        ArcStartDist = ArcStartOverHazard();
    }

    /// <summary>
    /// Where a coin arc starts so that its middle stands over the piece's hazard: the trigger nearest the
    /// middle of the path, measured along the path, less half the arc's 8 units. 0 without a trigger.
    /// </summary>
    private float ArcStartOverHazard()
    {
        if (PathLocations.Count < 2) return 0f;
        float best = float.MaxValue, along = -1f;
        int touchLayer = Layers.Define(TrackLayers.Enemies);
        foreach (var box in gameObject.GetComponentsInChildren<BoxCollider>(true))
        {
            // A prop's touch trigger is not a hazard to arc coins over.
            if (!box.IsTrigger || box.gameObject.Layer == touchLayer) continue;
            var c = box.ComputeBounds().center;
            float walked = 0f;
            for (int i = 1; i < PathLocations.Count; i++)
            {
                var a = PathLocations[i - 1].position; var b = PathLocations[i].position;
                var ab = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
                float len = ab.Length();
                if (len < 1e-5f) continue;
                float t = Math.Clamp(Vector3.Dot(new Vector3(c.X - a.X, 0f, c.Z - a.Z), ab) / (len * len), 0f, 1f);
                var p = a + (b - a) * t;
                float lateral = new Vector2(c.X - p.X, c.Z - p.Z).Length();
                if (lateral < best) { best = lateral; along = walked + t * len; }
                walked += len;
            }
        }
        return along < 0f ? 0f : MathF.Max(0f, along - 4f);
    }

    private static void Collect(Transform? root, string suffix, List<Transform> into)
    {
        if (root == null) return;
        for (char c = 'a'; c <= 'z'; c++)
        {
            var marker = root.Find("dummy_" + c + suffix);
            if (marker == null) break;
            into.Add(marker);
        }
    }

    // A zero-length step would divide by zero in the runner's path following; the second marker goes.
    private static bool RemoveDuplicates(List<Transform> markers)
    {
        bool found = false;
        for (int i = markers.Count - 1; i >= 1; i--)
        {
            if (Vector3.DistanceSquared(markers[i].position, markers[i - 1].position) < 1e-8f)
            {
                markers.RemoveAt(i);
                found = true;
            }
        }
        return found;
    }

    private static IEnumerable<Transform> Walk(Transform t)
    {
        foreach (var c in t.Children)
        {
            yield return c;
            foreach (var d in Walk(c)) yield return d;
        }
    }
}
