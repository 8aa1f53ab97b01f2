using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Cameras;

/// <summary>
/// One node of a camera path authored on a piece's art: a cubic Bézier chain from node to node through
/// each node's out handle and the next node's in handle. Handles are in the node's local space, so the
/// path moves with the piece it belongs to.
/// </summary>
public sealed class CameraSplineNode : Component
{
    public Vector3 ControlIn { get; set; }
    public Vector3 ControlOut { get; set; }
    public CameraSplineNode? Next { get; set; }

    /// <summary>Longest chain walked, so a chain that loops back on itself still ends.</summary>
    public const int MaxNodes = 64;

    public Vector3 position => transform.position;
    public Vector3 InHandle => transform.TransformPoint(ControlIn);
    public Vector3 OutHandle => transform.TransformPoint(ControlOut);

    /// <summary>Nodes from this one to the end of the chain.</summary>
    public int CountNodes()
    {
        int n = 0;
        for (var node = this; node != null && n < MaxNodes; node = node.Next) n++;
        return n;
    }

    /// <summary>
    /// The point at a chain parameter: whole steps walk from node to node, the remainder runs along the
    /// segment reached. Past the last segment the point rests on the last node.
    /// </summary>
    public Vector3 Evaluate(float parameter)
    {
        var node = this;
        int steps = 0;
        if (parameter < 0f) parameter = 0f;
        while (parameter >= 1f && node.Next != null && steps < MaxNodes)
        {
            parameter -= 1f;
            node = node.Next;
            steps++;
        }
        if (node.Next == null) return node.position;
        return Bezier(node.position, node.OutHandle, node.Next.InHandle, node.Next.position, parameter);
    }

    public static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }
}
