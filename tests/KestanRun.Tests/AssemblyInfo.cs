// Tests share static engine state (Time, GameRandom, Scene.Current, Settings): every class that runs the game in
// this process shares one serial collection, and only classes working in child processes run beside it.

[assembly: CollectionBehavior("KestanRun.Tests.EngineStateCollections", "KestanRun.Tests")]
[assembly: TestCollectionOrderer("KestanRun.Tests.EngineStateFirst", "KestanRun.Tests")]
