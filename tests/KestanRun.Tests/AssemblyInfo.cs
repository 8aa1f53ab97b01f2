// Tests share the engine's static clock, generator, settings and current scene.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
