using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using KestanRun.Desktop;
using KestanRun.Engine;
using KestanRun.Flow;

namespace KestanRun.Tests.Engine;

/// <summary>
/// The scene calls a component's per-frame methods only when its type names them in Hooks; nothing
/// looks for overrides at run time, so a trimmed, ahead-of-time build behaves like this one.
/// </summary>
public class FrameHookTests
{
    private sealed class Ticker : Component
    {
        public int Updates, LateUpdates;
        protected override FrameHooks Hooks => FrameHooks.Update | FrameHooks.LateUpdate;
        protected override void Update() => Updates++;
        protected override void LateUpdate() => LateUpdates++;
    }

    /// <summary>A derived type adds its own hook to the inherited ones.</summary>
    private class LateOnly : Component
    {
        public int LateUpdates;
        protected override FrameHooks Hooks => FrameHooks.LateUpdate;
        protected override void LateUpdate() => LateUpdates++;
    }

    private sealed class LateAndUpdate : LateOnly
    {
        public int Updates;
        protected override FrameHooks Hooks => base.Hooks | FrameHooks.Update;
        protected override void Update() => Updates++;
    }

    private sealed class TriggerOnly : Component
    {
        public readonly List<string> Contacts = new();
        protected override FrameHooks Hooks => FrameHooks.Triggers;
        protected override void OnTriggerEnter(Collider other) => Contacts.Add("enter " + other.name);
        protected override void OnTriggerExit(Collider other) => Contacts.Add("exit " + other.name);
    }

    [Fact]
    public void Declared_hooks_are_called_every_frame_and_idle_components_are_not_listed()
    {
        using var e = new EngineFixture();
        var ticker = e.Add<Ticker>();
        var derived = e.Add<LateAndUpdate>();
        var idle = e.Add<Idle>();

        e.Step(5);

        Assert.Equal((5, 5), (ticker.Updates, ticker.LateUpdates));
        Assert.Equal((5, 5), (derived.Updates, derived.LateUpdates));
        Assert.True(e.Scene.CallsUpdate(ticker) && e.Scene.CallsLateUpdate(ticker));
        Assert.False(e.Scene.CallsUpdate(idle));
        Assert.False(e.Scene.CallsLateUpdate(idle));
    }

    [Fact]
    public void Trigger_hooks_reach_a_component_that_has_no_update()
    {
        using var e = new EngineFixture();
        var runner = new GameObject("runner", e.Scene);
        runner.Transform.position = new Vector3(0, 0, -5);
        runner.AddComponent<SphereCollider>().isDynamic = true;
        var listener = runner.AddComponent<TriggerOnly>();
        var zone = new GameObject("zone", e.Scene).AddComponent<SphereCollider>();
        zone.IsTrigger = true;

        for (float z = -5; z <= 5; z += 0.5f)
        {
            runner.Transform.position = new Vector3(0, 0, z);
            e.Step();
        }

        Assert.Equal(new[] { "enter zone", "exit zone" }, listener.Contacts);
        Assert.False(e.Scene.CallsUpdate(listener) || e.Scene.CallsLateUpdate(listener));
    }

    private static readonly (FrameHooks hook, string method, Type[] args)[] HookMethods =
    {
        (FrameHooks.Update, "Update", Type.EmptyTypes),
        (FrameHooks.LateUpdate, "LateUpdate", Type.EmptyTypes),
        (FrameHooks.Triggers, "OnTriggerEnter", new[] { typeof(Collider) }),
        (FrameHooks.Triggers, "OnTriggerStay", new[] { typeof(Collider) }),
        (FrameHooks.Triggers, "OnTriggerExit", new[] { typeof(Collider) }),
    };

    private static readonly PropertyInfo HooksProperty =
        typeof(Component).GetProperty("Hooks", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// An override that its type does not name in Hooks would never run (and a hook named without an
    /// override costs a call a frame): every component type of the engine, the game, the head and these
    /// tests is checked here, where reflection is allowed.
    /// </summary>
    [Fact]
    public void Every_component_type_names_exactly_the_per_frame_methods_it_overrides()
    {
        var assemblies = new[] { typeof(Component).Assembly, typeof(GameSession).Assembly, typeof(Head).Assembly, typeof(FrameHookTests).Assembly };
        var types = assemblies.SelectMany(a => a.GetTypes())
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && !t.ContainsGenericParameters)
            .ToList();
        Assert.Contains(typeof(KestanRun.Runner.PlayerRunner), types);

        var wrong = new List<string>();
        foreach (var t in types)
        {
            var declared = (FrameHooks)HooksProperty.GetValue(RuntimeHelpers.GetUninitializedObject(t))!;
            var overridden = FrameHooks.None;
            foreach (var (hook, method, args) in HookMethods)
            {
                for (var at = t; at != typeof(Component); at = at!.BaseType)
                {
                    var m = at!.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, args, null);
                    if (m == null) continue;
                    // A method that hides the engine's instead of overriding it is never called.
                    if (m.GetBaseDefinition().DeclaringType != typeof(Component)) wrong.Add($"{t.FullName}.{method} does not override the engine's");
                    else overridden |= hook;
                    break;
                }
            }
            if (declared != overridden) wrong.Add($"{t.FullName}: Hooks is {declared}, overrides {overridden}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// The trimming and ahead-of-time analyzers run in every build of these projects (warnings are
    /// errors), so reflection that a published build cannot honour fails the ordinary build.
    /// </summary>
    [Theory]
    [InlineData(typeof(Component))]
    [InlineData(typeof(GameSession))]
    [InlineData(typeof(Head))]
    public void The_shipped_assemblies_are_built_with_the_trim_analyzers(Type fromAssembly)
    {
        var trimmable = fromAssembly.Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "IsTrimmable");
        Assert.Equal("True", trimmable?.Value);
    }
}
