/*
 * Checks which xunit collection the factory assigns to a class and which collection the orderer
 * puts first. The nested private classes hold no tests: they are samples carrying different
 * attributes, wrapped with Reflector and handed to the factory in place of real test classes.
 * Results are compared by display name, because that is also what the orderer sorts on.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace KestanRun.Tests;

[SharesNoProcessState]
public sealed class EngineStateCollectionsTests
{
    private static readonly TestAssembly Assembly = new(Reflector.Wrap(typeof(EngineStateCollectionsTests).Assembly));

    /// <summary>
    /// A new factory is built on each call, so two results can be compared by name but not by
    /// collection instance.
    /// </summary>
    private static string CollectionOf(Type type) =>
        new EngineStateCollections(Assembly, new Xunit.Sdk.NullMessageSink()).Get(Reflector.Wrap(type)).DisplayName;

    private sealed class InProcess { }

    /// <summary>
    /// An unmarked class loses the name it asks for, since Get returns the shared collection
    /// without handing the class to the per-class factory.
    /// </summary>
    [Collection("Window")]
    private sealed class InProcessNamingItsCollection { }

    [InChildProcesses]
    private sealed class ChildProcesses { }

    [InChildProcesses]
    [Collection("Own display")]
    private sealed class ChildProcessesNamingTheirCollection { }

    [Fact]
    public void A_class_that_runs_the_game_here_is_in_the_one_serial_collection_whatever_it_names()
    {
        Assert.Equal(EngineStateCollections.EngineState, CollectionOf(typeof(InProcess)));
        Assert.Equal(EngineStateCollections.EngineState, CollectionOf(typeof(InProcessNamingItsCollection)));
    }

    [Fact]
    public void A_class_working_in_child_processes_has_a_collection_of_its_own_or_the_one_it_names()
    {
        var own = CollectionOf(typeof(ChildProcesses));
        Assert.NotEqual(EngineStateCollections.EngineState, own);
        Assert.Contains(nameof(ChildProcesses), own);
        Assert.Equal("Own display", CollectionOf(typeof(ChildProcessesNamingTheirCollection)));
    }

    [SharesNoProcessState]
    private sealed class InProcessOnItsOwn { }

    [Fact]
    public void A_class_that_shares_no_process_state_runs_beside_the_others_in_a_collection_of_its_own()
    {
        var own = CollectionOf(typeof(InProcessOnItsOwn));
        Assert.NotEqual(EngineStateCollections.EngineState, own);
        Assert.Contains(nameof(InProcessOnItsOwn), own);
    }

    [Fact]
    public void The_serial_collection_is_started_first()
    {
        var factory = new EngineStateCollections(Assembly, new Xunit.Sdk.NullMessageSink());
        // The serial collection goes in second, so an orderer that returned its input unchanged
        // would fail.
        var collections = new[] { typeof(ChildProcesses), typeof(InProcess), typeof(ChildProcessesNamingTheirCollection) }
            .Select(t => factory.Get(Reflector.Wrap(t))).ToList();
        var ordered = new EngineStateFirst().OrderTestCollections(collections).ToList();
        Assert.Equal(EngineStateCollections.EngineState, ordered[0].DisplayName);
        Assert.Equal(3, ordered.Count);
    }
}
