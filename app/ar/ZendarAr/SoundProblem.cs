namespace ZendarAr
{
    /// <summary>Why a recording has no sound.</summary>
    public enum SoundProblem
    {
        /// <summary>The recording has its sound.</summary>
        None,
        /// <summary>The microphone is allowed, but the machine lists none.</summary>
        NoMicrophone,
        /// <summary>The microphone is allowed, but could not be opened, or delivered nothing.</summary>
        MicrophoneFailed,
        /// <summary>The microphone is not allowed (its permission was denied).</summary>
        NotAllowed,
    }
}
