namespace ZendarAr
{
    /// <summary>Why a recording that was to have sound (the microphone was allowed) has none.</summary>
    public enum SoundProblem
    {
        /// <summary>The recording has the sound it was asked for, or was not asked for any.</summary>
        None,
        /// <summary>The machine lists no microphone.</summary>
        NoMicrophone,
        /// <summary>The microphone could not be opened, or delivered nothing.</summary>
        MicrophoneFailed,
    }
}
