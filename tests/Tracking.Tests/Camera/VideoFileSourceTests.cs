using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using OpenCvSharp;
using Tracking.Camera;

namespace Tracking.Tests.Camera
{
    public class VideoFileSourceTests : IDisposable
    {
        readonly CameraFixtures _files = new CameraFixtures();

        public void Dispose() => _files.Dispose();

        [Theory]
        [InlineData("clip.mp4", 320, 240, 10, "-pix_fmt yuv420p", "h264 320×240 @ 10 fps")]
        [InlineData("clip.avi", 160, 120, 25, "-c:v mjpeg -q:v 5", "MJPG 160×120 @ 25 fps")]
        [InlineData("clip.webm", 176, 144, 15, "-c:v libvpx -b:v 200k", "VP80 176×144 @ 15 fps")]
        public void ReportsWhatTheFileHolds(string name, int width, int height, int fps, string codec, string format)
        {
            var path = _files.Video(name, width, height, fps, 5, codec);
            using var source = VideoFileSource.Open(path, out var error);
            Assert.True(source != null, error);
            Assert.Equal("video file " + name, source.Name);
            Assert.Equal(format, source.Format);
            Assert.Equal(width, source.Width);
            Assert.Equal(height, source.Height);
            Assert.Equal(fps, source.FrameRate, 3);
            Assert.Equal("", source.Error);

            using var frame = new Mat();
            Assert.True(source.Read(frame));
            Assert.Equal(new Size(width, height), frame.Size());
            Assert.Equal(MatType.CV_8UC3, frame.Type());
        }

        [Fact]
        public void PlaysAtTheFilesFrameRate()
        {
            var path = _files.Video("ten.mp4", 160, 120, 10, 30);
            using var source = VideoFileSource.Open(path, out var error);
            Assert.True(source != null, error);
            using var frame = new Mat();
            Assert.True(source.Read(frame));

            var clock = Stopwatch.StartNew();
            for (int i = 0; i < 10; i++) Assert.True(source.Read(frame));
            // Ten more frames of a 10 fps file are due one second later; allow for a coarse clock.
            Assert.True(clock.Elapsed.TotalSeconds >= 0.7, "10 frames took " + clock.Elapsed.TotalSeconds + " s");
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void StartsAgainFromTheFirstFrameAtTheEnd(bool reopen)
        {
            const int FRAMES = 8;
            var path = _files.Video("short.mp4", 160, 120, 50, FRAMES);
            using var source = VideoFileSource.Open(path, out var error);
            Assert.True(source != null, error);
            source.ReopenToLoop = reopen;
            // Every frame in order, however slowly this test runs.
            source.SkipsLateFrames = false;

            var firstPass = new List<Mat>();
            using var frame = new Mat();
            try
            {
                for (int i = 0; i < FRAMES; i++)
                {
                    Assert.True(source.Read(frame), source.Error);
                    firstPass.Add(frame.Clone());
                }
                Assert.Equal(0, source.Loops);
                Assert.False(CameraFixtures.SamePicture(firstPass[0], firstPass[1]), "the fixture's frames should differ");

                for (int i = 0; i < FRAMES; i++)
                {
                    Assert.True(source.Read(frame), source.Error);
                    Assert.True(CameraFixtures.SamePicture(firstPass[i], frame), "frame " + i + " of the second pass differs from the first pass");
                }
                Assert.Equal(1, source.Loops);

                Assert.True(source.Read(frame), source.Error);
                Assert.Equal(2, source.Loops);
                Assert.True(CameraFixtures.SamePicture(firstPass[0], frame), "the third pass does not start with the first frame");
            }
            finally
            {
                foreach (var m in firstPass) m.Dispose();
            }
        }

        [Fact]
        public void AReaderThatIsLateMissesFramesAsWithACamera()
        {
            const int FRAMES = 20;
            var path = _files.Video("clock.mp4", 160, 120, 10, FRAMES);
            var frames = new List<Mat>();
            using (var capture = new VideoCapture(path, VideoCaptureAPIs.FFMPEG))
            {
                var decoded = new Mat();
                while (capture.Read(decoded)) { frames.Add(decoded); decoded = new Mat(); }
                decoded.Dispose();
            }
            try
            {
                Assert.Equal(FRAMES, frames.Count);
                using var source = VideoFileSource.Open(path, out var error);
                Assert.True(source != null, error);
                using var frame = new Mat();
                Assert.True(source.Read(frame));
                Assert.True(CameraFixtures.SamePicture(frames[0], frame));

                // Frames are due every 0.1 s; after 0.45 s the one due now is the fourth or a later one.
                System.Threading.Thread.Sleep(450);
                Assert.True(source.Read(frame));
                int shown = frames.FindIndex(f => CameraFixtures.SamePicture(f, frame));
                Assert.True(shown >= 4, "after a pause the reader got frame " + shown);
            }
            finally
            {
                foreach (var m in frames) m.Dispose();
            }
        }

        public static IEnumerable<object[]> UnplayableFiles()
        {
            yield return new object[] { "missing", "no such file" };
            yield return new object[] { "text", "" };
            yield return new object[] { "empty", "" };
            yield return new object[] { "sound", "" };
            yield return new object[] { "folder", "folder" };
        }

        [Theory]
        [MemberData(nameof(UnplayableFiles))]
        public void AFileWithoutPicturesFailsNamingTheFile(string kind, string reason)
        {
            string path = kind switch
            {
                "missing" => _files.PathOf("missing-clip.mp4"),
                "text" => _files.Text("notes-clip.mp4", "this is not a video\n"),
                "empty" => _files.Text("empty-clip.mp4", ""),
                "sound" => _files.AudioOnly("sound-clip.mkv"),
                _ => Directory.CreateDirectory(_files.PathOf("folder-clip.mp4")).FullName,
            };
            using var source = VideoFileSource.Open(path, out var error);
            Assert.Null(source);
            Assert.StartsWith("cannot open video file ", error);
            Assert.Contains(path, error);
            Assert.Contains(reason, error);
        }

        [Fact]
        public void ANewSizeIsReportedBeforeTheFirstFrameOfThatSize()
        {
            // The file is swapped for a smaller one while it plays; opening it again at the end
            // brings the new size.
            var path = _files.Video("swapped.mp4", 320, 240, 50, 4);
            var smaller = _files.Video("smaller.mp4", 160, 120, 50, 4);
            using var source = VideoFileSource.Open(path, out var error);
            Assert.True(source != null, error);
            source.ReopenToLoop = true;
            using var frame = new Mat();
            for (int i = 0; i < 4; i++) Assert.True(source.Read(frame));
            File.Move(smaller, path, overwrite: true);

            Assert.True(source.Read(frame), source.Error);
            Assert.Equal(new Size(160, 120), frame.Size());
            Assert.Equal(160, source.Width);
            Assert.Equal(120, source.Height);
            Assert.Equal("h264 160×120 @ 50 fps", source.Format);
        }

        [Theory]
        [InlineData(320, 240, 160, 120)]
        [InlineData(160, 120, 320, 240)]
        public void EveryFrameOfAStreamThatChangesSizeMatchesTheReportedSize(int width1, int height1, int width2, int height2)
        {
            // Two MPEG-TS clips back to back: the picture size changes midway through the stream.
            // OpenCV scales such frames to the stream's first size, so the size seen here stays the
            // same; whatever it does, each frame must match what the source reports.
            var first = _files.Video("first.ts", width1, height1, 50, 5, "-c:v libx264 -pix_fmt yuv420p");
            var second = _files.Video("second.ts", width2, height2, 50, 5, "-c:v libx264 -pix_fmt yuv420p");
            var path = _files.Joined("changing.ts", first, second);
            using var source = VideoFileSource.Open(path, out var error);
            Assert.True(source != null, error);
            using var frame = new Mat();
            for (int i = 0; i < 10; i++)
            {
                Assert.True(source.Read(frame), source.Error);
                Assert.Equal(new Size(source.Width, source.Height), frame.Size());
            }
        }

        [Fact]
        public void ReadingAllocatesNothingOnceRunning()
        {
            var path = _files.Video("fast.mp4", 160, 120, 100, 10);
            using var source = VideoFileSource.Open(path, out var error);
            Assert.True(source != null, error);
            using var frame = new Mat();
            // Past one loop first, so seeking back has been exercised too.
            for (int i = 0; i < 15; i++) Assert.True(source.Read(frame));

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++) Assert.True(source.Read(frame));
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(source.Loops >= 3);
            Assert.Equal(0, allocated);
        }

        [Fact]
        public void DisposingEndsReading()
        {
            var path = _files.Video("ended.mp4", 160, 120, 10, 3);
            var source = VideoFileSource.Open(path, out var error);
            Assert.True(source != null, error);
            using var frame = new Mat();
            Assert.True(source.Read(frame));
            source.Dispose();
            Assert.False(source.Read(frame));
            Assert.Contains("closed", source.Error);
            source.Dispose();
        }
    }
}
