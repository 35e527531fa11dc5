using System;
using System.IO;
using Tracking.Imaging;
using OpenCvSharp;

namespace Tracking.Detection
{
    /// <summary>
    /// Looks for a face at one place: a small copy of the region round a followed face, turned so that its eye line is
    /// level and scaled so that the face is a few times the cascade's window, searched by the frontal cascade near that
    /// size and by the profile cascade (both ways round). An upright detector misses a head tilted past 20° or so; on
    /// the turned copy it sees an upright face. Not thread-safe: one per thread.
    /// </summary>
    public sealed class AlignedLook : IDisposable
    {
        public const string PROFILE_CASCADE = "haarcascades/haarcascade_profileface.xml";

        // The copy's side, and the raw cascade box's side in it for a face of the region's size.
        const int CROP = 80;
        const double FACE_IN_CROP = 36;
        // How far a found face may be from the region's centre (share of its side) and how much bigger or smaller.
        const float MAX_OFFSET = 0.25f;
        const float MAX_SIZE_RATIO = 1.45f;

        readonly CascadeClassifier _frontal;
        readonly CascadeClassifier _profile;
        readonly BoxCalibration _calibration;
        readonly Mat _crop = new Mat(CROP, CROP, MatType.CV_8UC1);
        readonly Mat _flipped = new Mat(CROP, CROP, MatType.CV_8UC1);
        readonly Mat _transform = new Mat(2, 3, MatType.CV_64FC1);

        /// <param name="frontalCascade">The frontal cascade file, its boxes mapped by <paramref name="calibration"/>.</param>
        /// <param name="profileCascade">A profile cascade file, or null for none.</param>
        public AlignedLook(string frontalCascade, BoxCalibration calibration, string profileCascade)
        {
            _frontal = Load(frontalCascade);
            _profile = profileCascade == null ? null : Load(profileCascade);
            _calibration = calibration;
        }

        static CascadeClassifier Load(string path)
        {
            if (!File.Exists(path)) throw FaceCascades.Missing(path);
            var cascade = new CascadeClassifier(path);
            if (cascade.Empty())
            {
                cascade.Dispose();
                throw new InvalidDataException("Face cascade file " + path + " holds no cascade OpenCV can read.");
            }
            return cascade;
        }

        public static string ProfilePath(string dataFolder = FaceCascades.DATA_FOLDER) => Path.Combine(dataFolder, PROFILE_CASCADE);

        /// <summary>Whether a face of about the region's size is at its centre.</summary>
        public unsafe bool Sees(GreyImage picture, FaceRegion region)
        {
            if (!(region.Size >= 8f) || picture.Width == 0 || picture.Height == 0) return false;
            // Picture point for crop point q: centre + R(angle) · (q − half) / k, k the crop's pixels per picture pixel.
            var k = FACE_IN_CROP * _calibration.Scale / region.Size;
            var (sin, cos) = Math.SinCos((double)region.Angle);
            var half = 0.5 * CROP;
            var m = (double*)_transform.DataPointer;
            m[0] = cos / k; m[1] = -sin / k; m[2] = region.Centre.X - 0.5 - (cos * half - sin * half) / k;
            m[3] = sin / k; m[4] = cos / k; m[5] = region.Centre.Y - 0.5 - (sin * half + cos * half) / k;
            fixed (byte* pixels = picture.Pixels)
            {
                using var source = Mat.FromPixelData(picture.Height, picture.Width, MatType.CV_8UC1, (IntPtr)pixels);
                Cv2.WarpAffine(source, _crop, _transform, new Size(CROP, CROP), InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap, BorderTypes.Replicate);
            }

            var expected = FACE_IN_CROP;
            var min = new Size((int)(expected / MAX_SIZE_RATIO), (int)(expected / MAX_SIZE_RATIO));
            var max = new Size((int)(expected * MAX_SIZE_RATIO), (int)(expected * MAX_SIZE_RATIO));
            foreach (var r in _frontal.DetectMultiScale(_crop, 1.08, 2, HaarDetectionTypes.DoCannyPruning, min, max))
            {
                var mapped = _calibration.Apply(new FaceBox(r.X, r.Y, r.Width, r.Height));
                if (Near(mapped.Centre.X, mapped.Centre.Y, mapped.Width, expected * _calibration.Scale)) return true;
            }
            if (_profile == null) return false;
            foreach (var r in _profile.DetectMultiScale(_crop, 1.08, 3, HaarDetectionTypes.DoCannyPruning, min, max))
                if (Near(r.X + 0.5f * r.Width, r.Y + 0.5f * r.Height, r.Width, expected)) return true;
            Cv2.Flip(_crop, _flipped, FlipMode.Y);
            foreach (var r in _profile.DetectMultiScale(_flipped, 1.08, 3, HaarDetectionTypes.DoCannyPruning, min, max))
                if (Near(r.X + 0.5f * r.Width, r.Y + 0.5f * r.Height, r.Width, expected)) return true;
            return false;
        }

        static bool Near(float x, float y, float size, double expected)
        {
            var half = 0.5f * CROP;
            var offset = MathF.Sqrt((x - half) * (x - half) + (y - half) * (y - half));
            var ratio = size / expected;
            return offset <= MAX_OFFSET * expected && ratio <= MAX_SIZE_RATIO && ratio >= 1 / MAX_SIZE_RATIO;
        }

        public void Dispose()
        {
            _frontal.Dispose();
            _profile?.Dispose();
            _crop.Dispose();
            _flipped.Dispose();
            _transform.Dispose();
        }
    }
}
