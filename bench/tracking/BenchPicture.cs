using System;
using System.IO;
using OpenCvSharp;
using Tracking.Evaluation;
using Tracking.Frames;

namespace Bench.Tracking
{
    /// <summary>A camera-sized picture with one face: the test portrait fitted into 640 × 480 on mid grey, as BGR and as the tracker's picture.</summary>
    public sealed class BenchPicture : IDisposable
    {
        public const int WIDTH = 640;
        public const int HEIGHT = 480;
        public const string PHOTO = "Tom_Cruise_avp_2014_4.jpg";

        BenchPicture(Mat bgr, string path)
        {
            Bgr = bgr;
            Path = path;
            FrameConverter.Convert(bgr, Frame, mirror: false);
        }

        public Mat Bgr { get; }
        public CameraFrame Frame { get; } = new CameraFrame();
        public string Path { get; }

        public static BenchPicture Make()
        {
            var path = System.IO.Path.Combine(LandmarkDataset.FindTestFolder(), PHOTO);
            using var photo = Cv2.ImRead(path, ImreadModes.Color);
            if (photo.Empty()) throw new FileNotFoundException("No picture could be read from " + path + ".", path);
            var scale = Math.Min((double)WIDTH / photo.Cols, (double)HEIGHT / photo.Rows);
            var w = Math.Min(WIDTH, (int)Math.Round(photo.Cols * scale));
            var h = Math.Min(HEIGHT, (int)Math.Round(photo.Rows * scale));
            using var resized = new Mat();
            Cv2.Resize(photo, resized, new Size(w, h), 0, 0, scale < 1 ? InterpolationFlags.Area : InterpolationFlags.Linear);
            var canvas = new Mat(HEIGHT, WIDTH, MatType.CV_8UC3, new Scalar(128, 128, 128));
            using (var target = new Mat(canvas, new Rect((WIDTH - w) / 2, (HEIGHT - h) / 2, w, h)))
                resized.CopyTo(target);
            return new BenchPicture(canvas, path);
        }

        /// <summary>Six faces: the portrait six times over, three across and two down.</summary>
        public static BenchPicture MakeSix()
        {
            var path = System.IO.Path.Combine(LandmarkDataset.FindTestFolder(), PHOTO);
            using var photo = Cv2.ImRead(path, ImreadModes.Color);
            if (photo.Empty()) throw new FileNotFoundException("No picture could be read from " + path + ".", path);
            int cellWidth = WIDTH / 3, cellHeight = HEIGHT / 2;
            var scale = Math.Min((double)cellWidth / photo.Cols, (double)cellHeight / photo.Rows);
            var w = (int)Math.Round(photo.Cols * scale);
            var h = (int)Math.Round(photo.Rows * scale);
            using var resized = new Mat();
            Cv2.Resize(photo, resized, new Size(w, h), 0, 0, InterpolationFlags.Area);
            var canvas = new Mat(HEIGHT, WIDTH, MatType.CV_8UC3, new Scalar(128, 128, 128));
            for (var row = 0; row < 2; row++)
                for (var column = 0; column < 3; column++)
                    using (var target = new Mat(canvas, new Rect(column * cellWidth + (cellWidth - w) / 2, row * cellHeight + (cellHeight - h) / 2, w, h)))
                        resized.CopyTo(target);
            return new BenchPicture(canvas, path);
        }

        /// <summary>
        /// The picture as a camera sends it frame after frame: <paramref name="count"/> copies, each with its own sensor
        /// noise (±<paramref name="noise"/> per channel), so that no frame is the same as the one before.
        /// </summary>
        public CameraFrame[] WithNoise(int count, int noise = 3, int seed = 1)
        {
            var random = new Random(seed);
            var frames = new CameraFrame[count];
            using var noisy = Bgr.Clone();
            var bytes = new byte[Bgr.Rows * Bgr.Cols * 3];
            for (var f = 0; f < count; f++)
            {
                System.Runtime.InteropServices.Marshal.Copy(Bgr.Data, bytes, 0, bytes.Length);
                for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp(bytes[i] + random.Next(-noise, noise + 1), 0, 255);
                System.Runtime.InteropServices.Marshal.Copy(bytes, 0, noisy.Data, bytes.Length);
                frames[f] = new CameraFrame();
                FrameConverter.Convert(noisy, frames[f], mirror: false);
            }
            return frames;
        }

        public void Dispose() => Bgr.Dispose();
    }
}
