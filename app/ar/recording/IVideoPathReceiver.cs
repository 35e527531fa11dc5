namespace ZendarAr
{
    /// <summary>Takes the path of a finished recording (the video preview screen).</summary>
    public interface IVideoPathReceiver
    {
        void SetPath(string path);
    }
}
