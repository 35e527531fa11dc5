using Tracking.Imaging;

namespace Tracking.Tests.Landmarks
{
    internal static class PhotoLoader
    {
        /// <summary>A test photo decoded by OpenCV (BGR) and turned grey the way the model expects.</summary>
        public static GreyImage LoadGrey(string path) => Tracking.Detection.GreyPhoto.Load(path);
    }
}
