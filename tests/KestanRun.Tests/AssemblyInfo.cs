// Tests share static engine state (Time, GameRandom, Scene.Current, Settings), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
