using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Content.Character;

/// <summary>The looks of two consumables on the runner, built in code and shown by <see cref="RunnerEffects"/>.</summary>
public static class RunnerEffectArt
{
    public static readonly Color SureFootTeal = new(0.35f, 1f, 0.85f, 0.75f);
    public static readonly Color EyeViolet = Color.Hex("#9b5cff");

    /// <summary>Sure foot: six bright motes circling the ankles, the ground a player watches for a stumble.</summary>
    public static GameObject SureFootRing(Transform runner)
    {
        var go = new GameObject("SureFoot", runner);
        var b = new MeshBuilder();
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            var at = new Vector3(MathF.Cos(a) * 0.42f, 0.04f * (i % 2), MathF.Sin(a) * 0.42f);
            b.Push(Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(new Vector3(45f, a * 57.3f, 45f))) * Matrix4x4.CreateTranslation(at));
            b.AddBox(Vector3.Zero, new Vector3(0.09f, 0.09f, 0.09f), Color.White);
            b.Pop();
        }
        // A thin band joining them, low on the ground.
        for (int i = 0; i < 12; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / 12f;
            b.Push(Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a)) * Matrix4x4.CreateTranslation(new Vector3(MathF.Cos(a) * 0.42f, -0.06f, MathF.Sin(a) * 0.42f)));
            b.AddBox(Vector3.Zero, new Vector3(0.03f, 0.015f, 0.22f), Color.White);
            b.Pop();
        }
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = b.ToMesh("sure-foot");
        mr.Material = new Material("sure-foot", SureFootTeal) { Transparent = true, RenderQueue = 3000 };
        return go;
    }

    /// <summary>
    /// Third eye: an open eye floating over the runner's head, facing the chase camera (behind the
    /// runner), that blinks now and then. <paramref name="lid"/> is the part whose height closes it.
    /// </summary>
    public static GameObject ThirdEye(Transform runner, out Transform lid)
    {
        var go = new GameObject("ThirdEye", runner);
        var mat = new Material("third-eye", Color.White);
        var glow = new GameObject("Glow", go.Transform);
        var gb = new MeshBuilder();
        gb.AddBox(Vector3.Zero, new Vector3(0.56f, 0.34f, 0.02f), Color.White);
        var gr = glow.AddComponent<MeshRenderer>();
        gr.Mesh = gb.ToMesh("third-eye-glow");
        gr.Material = new Material("third-eye-glow", new Color(0.75f, 0.55f, 1f, 0.45f)) { Transparent = true, RenderQueue = 3000 };
        glow.Transform.localPosition = new Vector3(0, 0, 0.02f);

        var open = new GameObject("Lid", go.Transform);
        var b = new MeshBuilder();
        // The almond: a wide white box with tapering ends, the violet iris and a dark pupil, all on the back side.
        b.AddBox(Vector3.Zero, new Vector3(0.36f, 0.16f, 0.03f), Color.White);
        b.AddBox(new Vector3(0.2f, 0, 0), new Vector3(0.06f, 0.08f, 0.03f), Color.White);
        b.AddBox(new Vector3(-0.2f, 0, 0), new Vector3(0.06f, 0.08f, 0.03f), Color.White);
        b.AddBox(new Vector3(0, 0, -0.02f), new Vector3(0.13f, 0.13f, 0.02f), EyeViolet);
        b.AddBox(new Vector3(0, 0, -0.032f), new Vector3(0.06f, 0.06f, 0.01f), Color.Hex("#1b1b2a"));
        b.AddBox(new Vector3(0.025f, 0.025f, -0.04f), new Vector3(0.025f, 0.025f, 0.01f), Color.White);
        var mr = open.AddComponent<MeshRenderer>();
        mr.Mesh = b.ToMesh("third-eye");
        mr.Material = mat;
        lid = open.Transform;
        return go;
    }
}
