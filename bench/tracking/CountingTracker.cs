using System.Collections.Generic;
using Platform.AR;
using Platform.Render;

namespace Bench.Tracking
{
    /// <summary>Passes everything to a tracker and counts the pictures the app was handed (polls that brought a new one).</summary>
    public sealed class CountingTracker : IFaceTracker
    {
        readonly IFaceTracker _inner;

        public CountingTracker(IFaceTracker inner) => _inner = inner;

        public long Shown { get; private set; }

        /// <summary>Pictures handed over with at least one face in them.</summary>
        public long WithFaces { get; private set; }

        public string Name => _inner.Name;
        public float FieldOfView => _inner.FieldOfView;
        public Texture2D Picture => _inner.Picture;

        public bool Poll(float frameTime, List<FaceObservation> faces, out LightEstimate light)
        {
            if (!_inner.Poll(frameTime, faces, out light)) return false;
            Shown++;
            if (faces.Count > 0) WithFaces++;
            return true;
        }

        public void Dispose() => _inner.Dispose();
    }
}
