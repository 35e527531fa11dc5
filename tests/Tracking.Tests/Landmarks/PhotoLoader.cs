using System.IO;
using Desktop.Tracking.Imaging;
using Desktop.Tracking.Landmarks;
using OpenCvSharp;

namespace Tracking.Tests.Landmarks
{
    internal static class PhotoLoader
    {
        /// <summary>A test photo decoded by OpenCV (BGR) and turned grey the way the model expects.</summary>
        public static GreyImage LoadGrey(string path)
        {
            using var bgr = Cv2.ImRead(path, ImreadModes.Color);
            if (bgr.Empty()) throw new FileNotFoundException("Could not read the photo.", path);
            var grey = new GreyImage();
            MeanGrey.FromBgr(bgr, grey);
            return grey;
        }
    }
}
