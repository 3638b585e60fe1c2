// The game's service slots and events are class-wide, so tests that start a run must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
