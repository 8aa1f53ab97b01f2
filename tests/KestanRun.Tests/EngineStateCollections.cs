using Xunit.Abstractions;
using Xunit.Sdk;

namespace KestanRun.Tests;

/// <summary>
/// Marks a test class whose tests do their work in child processes (the head, a window check) and read or
/// write none of this process's engine state, so it may run beside the in-process tests.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class InChildProcessesAttribute : Attribute { }

/// <summary>
/// Marks a test class that works in this process but reads and writes none of the state the process still
/// keeps outside a scene (settings and data folders set by the fixtures, the game's static fields): it works on
/// scenes, data and engine parts of its own, so it may run beside every other class. A class that asserts a
/// frame allocates nothing stays serial: a collection started by another thread's allocations retires this
/// thread's allocation buffer, and the thread's counter then counts the buffer's unused rest.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SharesNoProcessStateAttribute : Attribute { }

/// <summary>
/// While the game keeps state in statics (its catalogues and store lists, objective counters, the balance
/// table's cache, the clock override, interface flags, pickup counters, segment tables, the controller's seed
/// and quality), every test class that runs the game in this process goes into one serial collection, whatever
/// collection it names; so do the classes that assert a frame allocates nothing, and those that open a window
/// or swap the process's standard output or error here;
/// a class marked <see cref="InChildProcessesAttribute"/> or <see cref="SharesNoProcessStateAttribute"/> keeps
/// its own collection (one per class unless it names one) and runs in parallel with the rest. A class is
/// serial unless marked, so a new test is safe by default.
/// </summary>
public sealed class EngineStateCollections : IXunitTestCollectionFactory
{
    public const string EngineState = "Engine state";

    private readonly CollectionPerClassTestCollectionFactory own;
    private readonly ITestCollection engineState;

    public EngineStateCollections(ITestAssembly assembly, IMessageSink diagnostics)
    {
        own = new CollectionPerClassTestCollectionFactory(assembly, diagnostics);
        engineState = new TestCollection(assembly, null, EngineState);
    }

    public string DisplayName => "in-process tests in one serial collection, child-process tests beside it";

    public ITestCollection Get(ITypeInfo testClass) =>
        testClass.GetCustomAttributes(typeof(InChildProcessesAttribute)).Any()
        || testClass.GetCustomAttributes(typeof(SharesNoProcessStateAttribute)).Any()
            ? own.Get(testClass) : engineState;
}

/// <summary>
/// The serial collection starts first: it is the longest, and the child-process collections fill the other
/// threads around it.
/// </summary>
public sealed class EngineStateFirst : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> collections) =>
        collections.OrderBy(c => c.DisplayName == EngineStateCollections.EngineState ? 0 : 1)
            .ThenBy(c => c.DisplayName, StringComparer.Ordinal);
}
