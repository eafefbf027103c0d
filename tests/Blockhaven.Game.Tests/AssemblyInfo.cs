// Each test drives its own engine, and each engine keeps its own time, input, window and game state, so tests
// run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
