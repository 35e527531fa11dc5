using System.Collections.Generic;
using Tracking.Detection;
using Tracking.Frames;

namespace Tracking.Tracker
{
    /// <summary>One detection round: the faces found in the whole picture. Reused from round to round.</summary>
    internal sealed class DetectionRound
    {
        public readonly List<FaceDetection> Found = new List<FaceDetection>();

        public void Run(IFaceFinder finder, CameraFrame picture)
        {
            Found.Clear();
            finder.Find(picture, Found);
        }
    }
}
