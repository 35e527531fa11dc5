using Xunit;

// The runtime keeps process-wide state (the scheduler runner, the installed host, the pools),
// so tests of one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
