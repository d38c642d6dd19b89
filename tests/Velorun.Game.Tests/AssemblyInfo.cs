// The engine keeps one running host per process, as a game does; tests take turns with it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
