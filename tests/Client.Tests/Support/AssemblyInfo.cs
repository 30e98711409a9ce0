// The client keeps process-wide state (singletons, the current runtime, log sinks), as a game does;
// its tests therefore run one at a time, each on a fresh run.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
