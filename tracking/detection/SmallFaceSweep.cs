using System;
using System.Collections.Generic;
using Tracking.Imaging;

namespace Tracking.Detection
{
    /// <summary>
    /// The search for the small faces a detector on a shrunk picture cannot see: the picture at full size, faces from a
    /// small share of it up to a little past the main search's smallest, one band of rows per call, so a round costs
    /// about a band's share of the whole search and the whole picture is covered every <see cref="Bands"/> rounds.
    /// </summary>
    public sealed class SmallFaceSweep : IDisposable
    {
        readonly FaceDetector _detector;
        readonly FaceDetectorSettings _settings;
        int _next;

        /// <param name="detector">Searches with <paramref name="settings"/> (full size, the faces' smallest and largest share), one band at a time.</param>
        public SmallFaceSweep(FaceDetector detector, int bands)
        {
            _detector = detector ?? throw new ArgumentNullException(nameof(detector));
            if (bands < 1) throw new ArgumentOutOfRangeException(nameof(bands));
            _settings = detector.Settings;
            if (!(_settings.MaxFaceShare > 0)) throw new ArgumentException("A sweep needs a largest face share.", nameof(detector));
            Bands = bands;
        }

        public int Bands { get; }

        /// <summary>Adds the small faces of the next band that no box of <paramref name="into"/> already covers.</summary>
        public void SearchNextBand(GreyImage frame, List<FaceBox> into, List<FaceBox> scratch)
        {
            Search(frame, _next, into, scratch);
            _next = (_next + 1) % Bands;
        }

        /// <summary>Every band at once (a photo, not a camera).</summary>
        public void SearchAll(GreyImage frame, List<FaceBox> into, List<FaceBox> scratch)
        {
            for (var band = 0; band < Bands; band++) Search(frame, band, into, scratch);
        }

        void Search(GreyImage frame, int band, List<FaceBox> into, List<FaceBox> scratch)
        {
            if (frame.Height == 0) return;
            // Bands overlap by the largest face searched, so a face on a border is whole in one of them.
            var overlap = _settings.MaxFaceShare * Math.Min(frame.Width, frame.Height) / frame.Height;
            var top = (float)band / Bands;
            var bottom = Math.Min(1f, (band + 1f) / Bands + overlap);
            _detector.Settings = _settings with { BandTop = top, BandBottom = bottom };
            _detector.Detect(frame, scratch);
            var known = into.Count;
            foreach (var box in scratch)
            {
                var covered = false;
                for (var i = 0; i < known && !covered; i++) covered = into[i].Overlap(box) > FaceMatching.MIN_OVERLAP;
                if (!covered) into.Add(box);
            }
        }

        public void Dispose() => _detector.Dispose();
    }
}
