using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Content.Character;

/// <summary>
/// A fixed pool of small glowing diamonds drawn as one mesh, so a burst of any size is one draw call.
/// Sparks live in the space of the object the batch hangs under (the runner's, so a coin's sparkle runs
/// along with it). Nothing is made after construction; a full pool reuses its oldest spark.
/// </summary>
public sealed class SparkBatch
{
    private const int VertsPerSpark = 6, TrisPerSpark = 8;

    public int Capacity { get; }
    private readonly Vector3[] position, velocity;
    private readonly float[] age, life, sizeFrom, sizeTo, gravity, drag;
    private readonly Color[] color;
    private readonly Mesh mesh;
    private readonly MeshRenderer renderer;
    private readonly Vector3[] vertices;
    private readonly Color[] colors;
    private int next, alive;
    private bool drawn;

    /// <summary>Sparks alive now.</summary>
    public int Alive => alive;
    /// <summary>Sparks emitted since the batch was made.</summary>
    public int Emitted { get; private set; }
    public GameObject Object => renderer.gameObject;

    public SparkBatch(Transform parent, string name, int capacity)
    {
        Capacity = capacity;
        position = new Vector3[capacity];
        velocity = new Vector3[capacity];
        age = new float[capacity];
        life = new float[capacity];
        sizeFrom = new float[capacity];
        sizeTo = new float[capacity];
        gravity = new float[capacity];
        drag = new float[capacity];
        color = new Color[capacity];
        vertices = new Vector3[capacity * VertsPerSpark];
        colors = new Color[capacity * VertsPerSpark];
        var normals = new Vector3[capacity * VertsPerSpark];
        var triangles = new int[capacity * TrisPerSpark * 3];
        ReadOnlySpan<int> faces = stackalloc int[] { 2, 4, 0, 2, 1, 4, 2, 5, 1, 2, 0, 5, 3, 0, 4, 3, 4, 1, 3, 1, 5, 3, 5, 0 };
        for (int s = 0; s < capacity; s++)
        {
            int v = s * VertsPerSpark, t = s * TrisPerSpark * 3;
            // Corners +X, −X, +Y, −Y, +Z, −Z round the centre: the eight faces of an octahedron. Every normal
            // points up, so a spark is lit as brightly on every side, like something glowing.
            for (int k = 0; k < VertsPerSpark; k++) normals[v + k] = Vector3.UnitY;
            for (int i = 0; i < faces.Length; i++) triangles[t + i] = v + faces[i];
            age[s] = life[s] = 1f;
        }
        mesh = new Mesh(name) { Vertices = vertices, Colors = colors, Normals = normals, Triangles = triangles };
        mesh.MarkChanged();
        var go = new GameObject(name, parent);
        renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // Drawn after the world's transparent things, never writing depth: a spark never hides the runner.
        renderer.Material = new Material(name, Color.White) { Transparent = true, RenderQueue = 3100 };
        // Hidden by switching the object off, not the renderer: the window uploads an inactive object's mesh
        // ahead of need, so the first burst neither stalls nor allocates.
        go.SetActive(false);
    }

    /// <summary>
    /// One spark at <paramref name="at"/> (the batch's space) moving at <paramref name="speed"/>, growing or
    /// shrinking from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/> and fading out.
    /// </summary>
    public void Emit(Vector3 at, Vector3 speed, float seconds, float from, float to, Color tint, float fall = 0f, float slowing = 0f)
    {
        int i = next;
        next = (next + 1) % Capacity;
        if (age[i] >= life[i]) alive++;
        position[i] = at;
        velocity[i] = speed;
        age[i] = 0f;
        life[i] = MathF.Max(0.01f, seconds);
        sizeFrom[i] = from;
        sizeTo[i] = to;
        color[i] = tint;
        gravity[i] = fall;
        drag[i] = slowing;
        Emitted++;
    }

    /// <summary>Removes every spark at once (a new run).</summary>
    public void Clear()
    {
        for (int i = 0; i < Capacity; i++) age[i] = life[i];
        alive = 0;
    }

    /// <summary>Moves, grows and fades the sparks by <paramref name="dt"/> and rewrites the mesh while any shows.</summary>
    public void Step(float dt)
    {
        if (alive == 0)
        {
            if (drawn) { drawn = false; renderer.gameObject.SetActive(false); }
            return;
        }
        var rest = Vector3.Zero;
        for (int i = 0; i < Capacity; i++)
        {
            int v = i * VertsPerSpark;
            if (age[i] < life[i])
            {
                age[i] += dt;
                if (age[i] >= life[i]) alive--;
            }
            if (age[i] >= life[i])
            {
                // A spent spark folds to a point at the batch's origin: nothing to see, nothing to stretch the bounds.
                for (int k = 0; k < VertsPerSpark; k++) { vertices[v + k] = rest; colors[v + k] = default; }
                continue;
            }
            float k01 = age[i] / life[i];
            velocity[i].Y -= gravity[i] * dt;
            if (drag[i] > 0f) velocity[i] *= MathF.Max(0f, 1f - drag[i] * dt);
            position[i] += velocity[i] * dt;
            float s = sizeFrom[i] + (sizeTo[i] - sizeFrom[i]) * k01;
            var p = position[i];
            // Taller than wide: it reads as a glint rather than a ball.
            vertices[v] = p + new Vector3(s * 0.6f, 0, 0);
            vertices[v + 1] = p - new Vector3(s * 0.6f, 0, 0);
            vertices[v + 2] = p + new Vector3(0, s, 0);
            vertices[v + 3] = p - new Vector3(0, s, 0);
            vertices[v + 4] = p + new Vector3(0, 0, s * 0.6f);
            vertices[v + 5] = p - new Vector3(0, 0, s * 0.6f);
            var c = color[i];
            float a = c.a * (1f - k01 * k01);
            var edge = new Color(c.r, c.g, c.b, a);
            // The tips run to white, the glint's hot point.
            var tip = new Color(0.5f + 0.5f * c.r, 0.5f + 0.5f * c.g, 0.5f + 0.5f * c.b, a);
            colors[v] = edge; colors[v + 1] = edge; colors[v + 4] = edge; colors[v + 5] = edge;
            colors[v + 2] = tip; colors[v + 3] = tip;
        }
        mesh.MarkChanged();
        if (!drawn) { drawn = true; renderer.gameObject.SetActive(true); }
    }
}
