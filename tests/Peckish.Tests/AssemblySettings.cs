// Services and the level keep class-wide Instance slots, so tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
