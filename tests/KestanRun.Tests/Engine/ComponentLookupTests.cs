/*
 * Puts a Part on a root object and a Wheel and a Light2 on its child, then counts what a search
 * from the root finds for each type. The theory names the type by a word, which a switch turns
 * into the generic call.
 */
using KestanRun.Engine;

namespace KestanRun.Tests.Engine;

/// <summary>Finding components by type: a class matches itself and what derives from it, an interface its implementers.</summary>
public class ComponentLookupTests
{
    private interface ITagged { }
    private class Part : Component { }
    private sealed class Wheel : Part, ITagged { }
    private sealed class Light2 : Component, ITagged { }

    /// <summary>
    /// "part" gives 2 because Wheel derives from Part and the search includes the root itself.
    /// </summary>
    [Theory]
    [InlineData("part", 2)]
    [InlineData("wheel", 1)]
    [InlineData("tagged", 2)]
    [InlineData("component", 3)]
    [InlineData("collider", 0)]
    public void Components_are_found_by_their_class_its_bases_and_their_interfaces(string wanted, int expected)
    {
        using var e = new EngineFixture();
        var root = new GameObject("root", e.Scene);
        root.AddComponent<Part>();
        var child = new GameObject("child", root.Transform);
        child.AddComponent<Wheel>();
        child.AddComponent<Light2>();
        int found = wanted switch
        {
            "part" => root.GetComponentsInChildren<Part>().Count,
            "wheel" => root.GetComponentsInChildren<Wheel>().Count,
            "tagged" => root.GetComponentsInChildren<ITagged>().Count,
            "component" => root.GetComponentsInChildren<Component>().Count,
            _ => root.GetComponentsInChildren<Collider>().Count,
        };
        Assert.Equal(expected, found);
        Assert.IsType<Wheel>(child.GetComponent<Part>());
        // The single lookup stays on its own object: the child's Wheel is not found from the root.
        Assert.Null(root.GetComponent<Wheel>());
    }
}
