namespace Tracking.Camera
{
    /// <summary>Asks a video device node what it is; a stand-in for tests replaces the kernel.</summary>
    public interface IV4l2Query
    {
        /// <summary>False when the node cannot be opened or does not answer as a V4L2 device.</summary>
        bool TryQuery(string devicePath, out V4l2Capability capability);
    }
}
