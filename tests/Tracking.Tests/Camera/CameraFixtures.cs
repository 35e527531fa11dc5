using System;
using System.Diagnostics;
using System.IO;
using OpenCvSharp;
using Platform.Testing;

namespace Tracking.Tests.Camera
{
    /// <summary>A temporary folder of small videos (made with ffmpeg) and pictures, removed afterwards.</summary>
    public sealed class CameraFixtures : IDisposable
    {
        readonly TempFolder _temp = new TempFolder();

        public CameraFixtures()
        {
            Folder = _temp.Path;
        }

        public string Folder { get; }

        public string PathOf(string name) => Path.Combine(Folder, name);

        /// <summary>A test pattern clip whose frames all differ (it shows a running counter).</summary>
        public string Video(string name, int width, int height, int frameRate, int frames, string codecArguments = "-pix_fmt yuv420p")
        {
            var path = PathOf(name);
            Ffmpeg($"-f lavfi -i testsrc=size={width}x{height}:rate={frameRate} -frames:v {frames} {codecArguments} \"{path}\"");
            return path;
        }

        /// <summary>Sound only, no picture.</summary>
        public string AudioOnly(string name)
        {
            var path = PathOf(name);
            Ffmpeg($"-f lavfi -i sine=frequency=440:duration=1 \"{path}\"");
            return path;
        }

        /// <summary>The files one after the other, byte for byte (MPEG-TS streams may be joined like that).</summary>
        public string Joined(string name, params string[] parts)
        {
            var path = PathOf(name);
            using var output = File.Create(path);
            foreach (var part in parts)
                using (var input = File.OpenRead(part)) input.CopyTo(output);
            return path;
        }

        public string Text(string name, string content)
        {
            var path = PathOf(name);
            File.WriteAllText(path, content);
            return path;
        }

        /// <summary>A picture of noise, written in the format its extension names; the picture as written is returned too.</summary>
        public string Image(string name, int width, int height, out Mat picture)
        {
            picture = new Mat(height, width, MatType.CV_8UC3);
            Cv2.Randu(picture, Scalar.All(0), Scalar.All(256));
            var path = PathOf(name);
            Assert.True(Cv2.ImWrite(path, picture), "could not write " + path);
            return path;
        }

        static void Ffmpeg(string arguments)
        {
            var start = new ProcessStartInfo("ffmpeg", "-v error -nostdin -y " + arguments)
            {
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, "ffmpeg " + arguments + " failed: " + errors);
        }

        /// <summary>True when the two pictures are the same size and identical pixel for pixel.</summary>
        public static bool SamePicture(Mat a, Mat b)
        {
            if (a.Size() != b.Size() || a.Type() != b.Type()) return false;
            using var difference = new Mat();
            Cv2.Absdiff(a, b, difference);
            var sum = Cv2.Sum(difference);
            return sum.Val0 == 0 && sum.Val1 == 0 && sum.Val2 == 0;
        }

        public void Dispose()
        {
            _temp.Dispose();
        }
    }
}
