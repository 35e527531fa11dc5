using Platform.Media;

namespace Platform.Recording
{
    /// <summary>Gets every finished frame while attached to a <see cref="IFrameFeed"/>.</summary>
    public interface IFrameReceiver
    {
        /// <summary>Main thread, right after the frame was drawn; <paramref name="frame"/> reads it and is valid only during the call.</summary>
        void OnFrame(IFrameSource frame);
    }
}
