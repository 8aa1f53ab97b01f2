// Each test class is a collection of its own (or the one it names), and collections run in parallel; the
// classes marked RunsAlone share one collection that runs after them, by itself. The long classes start first.
[assembly: CollectionBehavior("KestanRun.Tests.ClassCollections", "KestanRun.Tests")]
[assembly: TestCollectionOrderer("KestanRun.Tests.LongRunningFirst", "KestanRun.Tests")]
[assembly: KestanRun.Tests.CountsRunningTests]
