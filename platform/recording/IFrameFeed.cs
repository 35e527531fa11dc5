namespace Platform.Recording
{
    /// <summary>Where receivers sign up for the frames the host draws.</summary>
    public interface IFrameFeed
    {
        void Attach(IFrameReceiver receiver);
        void Detach(IFrameReceiver receiver);
    }
}
