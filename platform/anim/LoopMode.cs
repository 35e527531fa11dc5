namespace Platform.Anim
{
    public enum LoopMode
    {
        /// <summary>Plays once, holds the end values and reports the state finished.</summary>
        Once,

        /// <summary>Starts over from the beginning each time it reaches the end; never finishes.</summary>
        Loop,

        /// <summary>Plays forwards, then backwards, and so on; never finishes.</summary>
        PingPong,
    }
}
