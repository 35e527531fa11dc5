namespace ZendarAr
{
    /// <summary>Takes the path of a finished recording (the video preview screen).</summary>
    public interface IVideoPathReceiver
    {
        /// <summary>Called with each finished recording, right before <see cref="SetPath"/>: whether it lacks the sound it was to have, and why.</summary>
        void SetSoundProblem(SoundProblem problem);

        void SetPath(string path);
    }
}
