namespace Desktop.Tests
{
    /// <summary>
    /// Tests that run alone: those that drive an engine in this process (the engine, the runtime's schedulers
    /// and the current scene are the process's), and the recordings, whose sound and frame pacing are judged
    /// against real time and must not share the machine with other windows.
    /// </summary>
    [CollectionDefinition(NAME, DisableParallelization = true)]
    public sealed class OneAtATime
    {
        public const string NAME = "one at a time";
    }
}
