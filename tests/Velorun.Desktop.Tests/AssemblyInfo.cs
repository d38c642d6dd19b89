// The engine keeps one running host per process, as a game does: every test that may use it is in the one
// assembly-wide collection, where they take turns; only the separate-process collection runs beside it.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
