namespace Platform.Recording
{
    /// <summary>Gets every finished frame while attached to a <see cref="IFrameFeed"/>.</summary>
    public interface IFrameReceiver
    {
        /// <summary>Main thread, once the frame was read back; <paramref name="frame"/>'s bytes are valid only during the call.</summary>
        void OnFrame(FramePixels frame);
    }
}
