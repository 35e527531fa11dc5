using Xunit;

// Window tests run side by side, a few at a time: each has a display server, a data folder and a child
// process of its own, and the child's environment is handed to it (MofeoProcess), never set in this
// process. The tests in the collection OneAtATime run alone, after the others.
[assembly: CollectionBehavior(MaxParallelThreads = 4)]
