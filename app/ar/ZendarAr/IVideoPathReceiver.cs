namespace ZendarAr
{
    /// <summary>Takes the path of a finished recording (the video preview screen).</summary>
    public interface IVideoPathReceiver
    {
        /// <summary>Called when a recording stops, before its file is complete, with its first frame (null when it has none): shown until the file plays.</summary>
        void SetFirstFrame(Platform.Render.Texture2D frame);

        /// <summary>Called with each finished recording, right before <see cref="SetPath"/>: whether it lacks the sound it was to have, and why.</summary>
        void SetSoundProblem(SoundProblem problem);

        void SetPath(string path);
    }
}
