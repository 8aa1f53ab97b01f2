using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace KestanRun.Tests;

/// <summary>
/// Marks a test class that must have the test process to itself: it counts its own thread's allocations
/// (a collection started by another thread's allocations retires this thread's allocation buffer, and the
/// counter then counts the buffer's unused rest), or it opens the process's one window. Such classes share
/// one collection that runs after all the others, by itself. Say why in <paramref name="reason"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RunsAloneAttribute : Attribute
{
    public RunsAloneAttribute(string reason) => Reason = reason;

    public string Reason { get; }
}

/// <summary>
/// Marks a class that takes a large share of the suite's time (a minute or so on a loaded machine): its
/// collection starts before the short ones, which then fill the threads around it instead of leaving it
/// running alone at the end.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class LongRunningAttribute : Attribute { }

/// <summary>The collection of the classes marked <see cref="RunsAloneAttribute"/>: the runner starts it after the parallel ones, alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAloneCollection
{
    public const string Name = "Runs alone";
}

/// <summary>
/// Every test class is a collection of its own (or the one it names) and the collections run in parallel,
/// apart from the classes marked <see cref="RunsAloneAttribute"/>, which share the one collection that runs alone.
/// </summary>
public sealed class ClassCollections : IXunitTestCollectionFactory
{
    private readonly CollectionPerClassTestCollectionFactory own;
    private readonly ITestCollection alone;

    public ClassCollections(ITestAssembly assembly, IMessageSink diagnostics)
    {
        own = new CollectionPerClassTestCollectionFactory(assembly, diagnostics);
        // Built with its definition type, so the runner reads the definition's DisableParallelization.
        alone = new TestCollection(assembly, Reflector.Wrap(typeof(RunsAloneCollection)), RunsAloneCollection.Name);
    }

    public string DisplayName => "a collection per class in parallel, the classes that must run alone after them";

    public ITestCollection Get(ITypeInfo testClass) =>
        testClass.GetCustomAttributes(typeof(RunsAloneAttribute)).Any() ? alone : own.Get(testClass);
}

/// <summary>Counts the tests running at this moment, across every collection, so a test can see whether it runs alone.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class CountsRunningTestsAttribute : BeforeAfterTestAttribute
{
    private static int running;

    /// <summary>How many tests are between their start and their end, the caller's included.</summary>
    public static int Running => Volatile.Read(ref running);

    public override void Before(MethodInfo methodUnderTest) => Interlocked.Increment(ref running);

    public override void After(MethodInfo methodUnderTest) => Interlocked.Decrement(ref running);
}

/// <summary>Starts the collections of classes marked <see cref="LongRunningAttribute"/> first, the rest after them in name order.</summary>
public sealed class LongRunningFirst : ITestCollectionOrderer
{
    // A class's own collection is named after it (a collection it names is not: it starts with the rest).
    private const string OwnPrefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> collections) =>
        collections.OrderBy(c => IsLongRunning(c) ? 0 : 1).ThenBy(c => c.DisplayName, StringComparer.Ordinal);

    private static bool IsLongRunning(ITestCollection collection)
    {
        if (!collection.DisplayName.StartsWith(OwnPrefix, StringComparison.Ordinal)) return false;
        var type = collection.TestAssembly.Assembly.GetType(collection.DisplayName[OwnPrefix.Length..]);
        return type != null && type.GetCustomAttributes(typeof(LongRunningAttribute)).Any();
    }
}
