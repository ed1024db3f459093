// The engine keeps one world in static state (time, input, scenes), as a game does:
// tests of one assembly run one after another.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
