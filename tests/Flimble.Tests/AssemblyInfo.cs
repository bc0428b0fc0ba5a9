// The engine keeps its current instance per thread and the game keeps its shared state in
// statics, as the game itself does: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
