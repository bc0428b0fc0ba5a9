// The engine keeps its current instance per thread and the game keeps shared state in statics,
// so two tests running at once would step on each other.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
