/*
 * Checks how test classes are sorted into collections and in what order those collections start.
 * The nested classes are empty samples, one for each way of marking a class, and are handed
 * directly to ClassCollections and LongRunningFirst. The witness class at the end works
 * differently: it passes only if the suite's own runner uses that factory and the running-test
 * counter.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace KestanRun.Tests;

public sealed class TestCollectionsTests
{
    /// <summary>
    /// The samples must live in this assembly, because LongRunningFirst takes the type name from a
    /// collection's display name and looks it up here.
    /// </summary>
    private static readonly TestAssembly Assembly = new(Reflector.Wrap(typeof(TestCollectionsTests).Assembly));

    private static ITestCollection CollectionOf(ClassCollections factory, Type type) => factory.Get(Reflector.Wrap(type));

    private sealed class Plain { }

    private sealed class OtherPlain { }

    [Collection("Own display")]
    private sealed class NamingItsCollection { }

    [RunsAlone("counts its allocations")]
    private sealed class Alone { }

    [RunsAlone("opens a window")]
    private sealed class OtherAlone { }

    [LongRunning]
    private sealed class Long { }

    [Fact]
    public void The_long_classes_start_first_and_the_rest_keep_their_name_order()
    {
        var factory = new ClassCollections(Assembly, new NullMessageSink());
        var collections = new[] { typeof(Plain), typeof(OtherPlain), typeof(Long), typeof(NamingItsCollection) }
            .Select(t => CollectionOf(factory, t)).ToList();
        var ordered = new LongRunningFirst().OrderTestCollections(collections).Select(c => c.DisplayName).ToList();
        Assert.Contains(nameof(Long), ordered[0]);
        // The input order is Plain, OtherPlain, Long, then the named one, so a real sort is
        // needed: "Own display" comes before "Test collection for ...", and OtherPlain before
        // Plain.
        Assert.Equal(ordered.Skip(1).Order(StringComparer.Ordinal), ordered.Skip(1));
        Assert.Equal(4, ordered.Count);
    }

    [Fact]
    public void A_class_has_a_collection_of_its_own_or_the_one_it_names()
    {
        var factory = new ClassCollections(Assembly, new NullMessageSink());
        var plain = CollectionOf(factory, typeof(Plain));
        Assert.Contains(nameof(Plain), plain.DisplayName);
        Assert.NotSame(plain, CollectionOf(factory, typeof(OtherPlain)));
        // Without a definition nothing turns parallel running off for this collection.
        Assert.Null(plain.CollectionDefinition);
        Assert.Equal("Own display", CollectionOf(factory, typeof(NamingItsCollection)).DisplayName);
    }

    [Fact]
    public void Classes_that_run_alone_share_one_collection_whose_definition_turns_parallel_running_off()
    {
        var factory = new ClassCollections(Assembly, new NullMessageSink());
        var alone = CollectionOf(factory, typeof(Alone));
        // It must be the same instance, not just an equal name, so that the two classes belong to
        // one collection.
        Assert.Same(alone, CollectionOf(factory, typeof(OtherAlone)));
        Assert.Equal(RunsAloneCollection.Name, alone.DisplayName);
        var definition = Assert.Single(alone.CollectionDefinition!.GetCustomAttributes(typeof(CollectionDefinitionAttribute)));
        Assert.True(definition.GetNamedArgument<bool>(nameof(CollectionDefinitionAttribute.DisableParallelization)));
    }
}

/// <summary>Checks in the suite's own run that a class marked to run alone really has the process to itself.</summary>
[RunsAlone("checks that no other test runs beside it")]
public sealed class RunsAloneWitnessTests
{
    [Fact]
    // One: the count is kept (this test is in it) and no test of another collection is under way.
    public void No_other_test_runs_beside_a_class_that_runs_alone() => Assert.Equal(1, CountsRunningTestsAttribute.Running);
}
