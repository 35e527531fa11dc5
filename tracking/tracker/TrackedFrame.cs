using System.Numerics;
using Platform.AR;
using Tracking.Frames;

namespace Tracking.Tracker
{
    /// <summary>A camera picture with the faces found in it; three of these rotate between the camera thread and the main thread.</summary>
    internal sealed class TrackedFrame
    {
        public TrackedFrame(int maxFaces)
        {
            Faces = new FaceObservation[maxFaces];
            for (var i = 0; i < maxFaces; i++) Faces[i] = new FaceObservation { Vertices = new Vector3[CanonicalFace.VertexCount] };
        }

        public readonly CameraFrame Picture = new CameraFrame();
        public readonly FaceObservation[] Faces;
        public int FaceCount;
        public LightEstimate Light;
    }
}
