/*
 * Covers the data side of rendering: colours, mesh bounds and normals, material copies, and the
 * scene's lists of cameras and lights. The first tests work on plain values with no scene. The
 * camera and light tests build objects in a fixture's scene, then switch or destroy them and read
 * the result at once, without stepping a frame.
 */
using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Tests.Engine;

public class RenderTests
{
    /// <summary>
    /// Each pair of hex digits is a byte divided by 255, so 80 gives 128/255. Six digits leave
    /// alpha at 1.
    /// </summary>
    [Theory]
    [InlineData("#ff8000", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("00ff0080", 0f, 1f, 0f, 128f / 255f)]
    [InlineData("#FFFFFF", 1f, 1f, 1f, 1f)]
    public void Hex_colours_parse_with_and_without_alpha(string hex, float r, float g, float b, float a)
    {
        Assert.Equal(new Color(r, g, b, a), Color.Hex(hex));
    }

    [Fact]
    public void Colour_lerp_clamps_its_factor()
    {
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 2f));
        Assert.Equal(Color.Black, Color.Lerp(Color.Black, Color.White, -1f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), Color.Lerp(Color.Black, Color.White, 0.5f));
    }

    [Fact]
    public void Mesh_bounds_and_normals_follow_its_triangles()
    {
        // The edges from the first vertex are (0,0,1) and (1,0,0), and their cross product is
        // (0,1,0). Swapping two indices would turn the normal downwards.
        var m = new Mesh
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0) },
            Triangles = new[] { 0, 1, 2 },
        };
        var v = m.Version;
        m.RecalculateNormals();
        m.MarkChanged();

        Assert.All(m.Normals, n => Approx.Equal(Vector3.UnitY, n));
        Assert.Equal(Vector3.Zero, m.Bounds.min);
        Assert.Equal(new Vector3(1, 0, 1), m.Bounds.max);
        // The two calls together raise the version by exactly one.
        Assert.Equal(v + 1, m.Version);
        Assert.Equal(1, m.triangleCount);
    }

    [Fact]
    public void A_copied_material_owns_its_shader_values()
    {
        var a = new Material("a", Color.Red);
        a.SetFloat("_Fade", 0.5f);
        a.SetColor("_Tint", Color.White);
        var b = new Material(a);
        // These writes come after the copy, so a shared value table would show up as changed
        // values in the first material.
        b.SetFloat("_Fade", 1f);
        b.SetColor("_Tint", Color.Black);

        Assert.Equal(0.5f, a.GetFloat("_Fade"));
        Assert.Equal(Color.White, a.GetColor("_Tint", Color.Clear));
        Assert.Equal(Color.Red, b.Color);
        Assert.True(b.HasProperty("_Fade"));
        Assert.Equal(7f, b.GetFloat("_Missing", 7f));
    }

    [Fact]
    public void The_deepest_live_camera_is_the_main_one_and_the_next_takes_over_when_it_goes()
    {
        using var e = new EngineFixture();
        var low = new GameObject("low", e.Scene);
        var lowCam = (Camera)low.AddComponent(new Camera { Depth = 0 });
        var high = new GameObject("high", e.Scene);
        var highCam = (Camera)high.AddComponent(new Camera { Depth = 5 });
        Assert.Same(highCam, e.Scene.Render.MainCamera);

        // Deactivating must hand over to the shallower camera just as destroying does, and
        // reactivating must take the place back.
        high.SetActive(false);
        Assert.Same(lowCam, e.Scene.Render.MainCamera);

        high.SetActive(true);
        Assert.Same(highCam, e.Scene.Render.MainCamera);

        GameObject.DestroyImmediate(high);
        GameObject.DestroyImmediate(low);
        Assert.Null(e.Scene.Render.MainCamera);
    }

    [Fact]
    public void Lights_are_listed_while_live()
    {
        using var e = new EngineFixture();
        var go = new GameObject("sun", e.Scene);
        var sun = go.AddComponent<Light>();
        Assert.Equal(new[] { sun }, e.Scene.Render.Lights);
        go.SetActive(false);
        Assert.Empty(e.Scene.Render.Lights);
    }
}
