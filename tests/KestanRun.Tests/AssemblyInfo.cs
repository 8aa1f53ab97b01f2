// The game still keeps state in statics: every class that runs the game in this process shares one serial
// collection, and classes working in child processes or on scenes of their own run beside it.

[assembly: CollectionBehavior("KestanRun.Tests.EngineStateCollections", "KestanRun.Tests")]
[assembly: TestCollectionOrderer("KestanRun.Tests.EngineStateFirst", "KestanRun.Tests")]
