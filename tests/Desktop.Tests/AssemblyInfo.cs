using Xunit;

// The window test owns a display server and a child process; the rest share static engine state.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
