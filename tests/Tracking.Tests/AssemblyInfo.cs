using Xunit;

// Several tests start threads and native captures; one at a time keeps them from starving each other.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
