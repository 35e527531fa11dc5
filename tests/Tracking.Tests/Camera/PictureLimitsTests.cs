/*
 * Checks the size limits of camera and background pictures, 8192 pixels a side and 40 megapixels,
 * with files whose headers state sizes just inside or beyond them. Large pictures are built by
 * hand as one-bit PNGs, chunk by chunk, so that they are cheap to write; ordinary ones and videos
 * come from the fixtures. The same limits are tried through the still image and video sources, the
 * refusal check, the tracker with its synthetic fallback, and the background reader. Refusals are
 * compared by their text, which has to carry the size.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.IO.Compression;
using System.Linq;
using OpenCvSharp;
using Platform.AR;
using Platform.Hosting;
using Tracking.Camera;

namespace Tracking.Tests.Camera
{
    /// <summary>
    /// Pictures and videos larger than a camera picture may be are refused from what their header says,
    /// before a pixel is decoded, with the size in the reason.
    /// </summary>
    public sealed class PictureLimitsTests : IDisposable
    {
        readonly CameraFixtures _files = new CameraFixtures();

        public void Dispose() => _files.Dispose();

        /// <summary>
        /// Highest byte first, as PNG stores its numbers: 8193 is 0x2001 and gives 00 00 20 01.
        /// </summary>
        static byte[] BigEndian(uint v) => new[] { (byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v };

        /// <summary>
        /// Writes a PNG chunk: length, type, data, checksum. The length counts the data alone, so
        /// it is 0 for IEND, while the checksum covers the type and the data together.
        /// </summary>
        static void Chunk(Stream to, string type, byte[] data)
        {
            to.Write(BigEndian((uint)data.Length));
            var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            to.Write(typed);
            to.Write(BigEndian(Crc(typed)));
        }

        /// <summary>
        /// The CRC-32 that PNG uses, worked out bit by bit from the lowest bit up. It starts with
        /// all bits set and is inverted at the end; without either step a decoder would reject the
        /// chunks.
        /// </summary>
        static uint Crc(byte[] data)
        {
            var crc = 0xFFFFFFFFu;
            foreach (var b in data)
            {
                crc ^= b;
                for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
            return crc ^ 0xFFFFFFFFu;
        }

        /// <summary>
        /// A whole, valid PNG of <paramref name="width"/> × <paramref name="height"/> one-bit grey pixels: a few
        /// kilobytes on disk for what OpenCV would decode into width × height × 3 bytes.
        /// </summary>
        string OneBitPng(string name, int width, int height)
        {
            var path = _files.PathOf(name);
            using var file = File.Create(path);
            // The fixed eight-byte signature each PNG starts with.
            file.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
            // After the two sizes come bit depth 1, colour type 0 for grey, then zeros for
            // compression, filter and no interlacing, 13 bytes in all.
            Chunk(file, "IHDR", BigEndian((uint)width).Concat(BigEndian((uint)height)).Concat(new byte[] { 1, 0, 0, 0, 0 }).ToArray());
            var data = new MemoryStream();
            using (var z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true))
            {
                // A row is a filter byte and then the pixels, eight to a byte, rounded up: a width
                // of 8193 needs 1 + 1025 = 1026 bytes.
                var row = new byte[1 + (width + 7) / 8];
                // Every row is the same array of zeros, which means no filter and black pixels,
                // and compresses to very little.
                for (var y = 0; y < height; y++) z.Write(row);
            }
            // The compressor must be disposed before this, as it is by the using block: only then
            // is the last of its output in the stream.
            Chunk(file, "IDAT", data.ToArray());
            Chunk(file, "IEND", Array.Empty<byte>());
            return path;
        }

        [Theory]
        [InlineData("a.jpg")]
        [InlineData("a.png")]
        [InlineData("a.bmp")]
        [InlineData("a.webp")]
        [InlineData("a.tif")]
        public void The_header_gives_the_size_of_each_still_image_format(string name)
        {
            var path = _files.Image(name, 123, 45, out var picture);
            picture.Dispose();

            Assert.True(PictureSize.TryRead(path, out var width, out var height), name);
            // The sides differ, so a reader that swapped width and height would fail.
            Assert.Equal((123, 45), (width, height));
        }

        /// <summary>
        /// Covers both limits: too large in both, one pixel too wide, one pixel too high, and 8000
        /// × 6000 = 48 million pixels, where only the total is too large.
        /// </summary>
        [Theory]
        [InlineData(20000, 20000)]
        [InlineData(8193, 16)]
        [InlineData(16, 8193)]
        // 48 megapixels, each side within the limit.
        [InlineData(8000, 6000)]
        public void A_picture_beyond_the_limits_is_refused_with_its_size_before_it_is_decoded(int width, int height)
        {
            var path = OneBitPng("huge.png", width, height);

            using var source = StillImageSource.Open(path, out var error);

            Assert.Null(source);
            Assert.Equal("cannot open image " + path + ": it is " + width + "×" + height + " pixels, larger than a camera picture may be (8192 a side, 40 megapixels)", error);
            // The check made without opening a source must give the very same words.
            Assert.Equal(error, CameraTracking.Refusal(path));
        }

        [Fact]
        public void A_picture_at_the_limits_is_a_camera()
        {
            // One side is exactly 8192, which is still allowed, and 8192 × 4096 is 33554432
            // pixels, below the 40 million.
            var path = OneBitPng("large.png", 8192, 4096);

            Assert.Null(CameraTracking.Refusal(path));
            using var source = StillImageSource.Open(path, out var error);
            Assert.True(source != null, error);
            using var frame = new Mat();
            Assert.True(source.Read(frame));
            Assert.Equal(new Size(8192, 4096), frame.Size());
        }

        [Fact]
        public void A_video_whose_frames_are_beyond_the_limits_is_refused_before_its_first_frame()
        {
            // Only the width is over: 8200 × 16 is 131200 pixels, far below the limit on the
            // total.
            var path = _files.Video("wide.mkv", 8200, 16, 10, 3, "-c:v ffv1");

            using var source = VideoFileSource.Open(path, out var error);

            Assert.Null(source);
            Assert.Equal("cannot open video file " + path + ": it is 8200×16 pixels, larger than a camera picture may be (8192 a side, 40 megapixels)", error);
            Assert.Equal(error, CameraTracking.Refusal(path));
        }

        [Fact]
        public void At_start_a_picture_beyond_the_limits_gives_way_to_the_synthetic_person_with_the_reason()
        {
            var path = OneBitPng("huge.png", 20000, 20000);
            var log = new EngineLog();

            using var tracker = (FallbackFaceTracker)CameraTracking.Create(path, log, s => SyntheticCameras.Create(s, 1, null, threaded: false));
            var faces = new List<FaceObservation>();
            var clock = Stopwatch.StartNew();
            // The refusal takes effect while the tracker is polled, so the loop polls until the
            // camera is gone. The 30 seconds only keep a tracker that never gives up from hanging
            // the run.
            while (tracker.Camera != null && clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                tracker.Poll((float)clock.Elapsed.TotalSeconds, faces, out _);
                System.Threading.Thread.Sleep(5);
            }

            Assert.Null(tracker.Camera);
            // However many polls it took, the reason may be logged just once.
            var line = Assert.Single(log.Entries, e => e.Kind == LogKind.Error);
            Assert.Contains("20000×20000 pixels, larger than a camera picture may be", line.Text);
        }

        // A background picture is held to the camera's limits, told by its header, and kept no larger than the window shows.
        [Theory]
        [InlineData(20000, 20000)]
        [InlineData(8000, 6000)]
        public void A_background_picture_beyond_the_limits_is_refused_with_its_size_before_it_is_decoded(int width, int height)
        {
            var path = OneBitPng("huge-background.png", width, height);
            Assert.Null(PictureFile.Read(path, out var problem));
            Assert.Contains(width + "×" + height, problem);
        }

        /// <summary>
        /// The first picture keeps its ratio of 3 to 1, so its height of 682 is about a third of
        /// KEPT_SIDE. The second is small enough to keep its size.
        /// </summary>
        [Theory]
        [InlineData("wide.jpg", 3000, 1000, PictureFile.KEPT_SIDE, 682)]
        [InlineData("small.png", 300, 200, 300, 200)]
        public void A_background_picture_is_read_as_rgba_and_a_large_one_made_smaller(string name, int width, int height, int keptWidth, int keptHeight)
        {
            var path = _files.Image(name, width, height, out var picture);
            using (picture)
            {
                var read = PictureFile.Read(path, out var problem);
                Assert.Null(problem);
                Assert.NotNull(read);
                Assert.Equal((keptWidth, keptHeight), (read.Width, read.Height));
                // Pixels are compared only where the size was kept, since scaling mixes
                // neighbours. That case is a PNG, which loses nothing, so the values must match
                // exactly.
                if (keptWidth == width)
                {
                    // At takes row then column and GetPixel x then y, so (17, 23) and (23, 17) are
                    // the same pixel. OpenCV stores blue first, which makes Item2 the red value.
                    var bgr = picture.At<Vec3b>(17, 23);
                    var rgba = read.GetPixel(23, 17);
                    Assert.Equal((bgr.Item2, bgr.Item1, bgr.Item0), (rgba.R8, rgba.G8, rgba.B8));
                }
            }
        }

        [Fact]
        public void A_missing_background_picture_says_so()
        {
            Assert.Null(PictureFile.Read(_files.PathOf("not-there.png"), out var problem));
            Assert.Equal("there is no such file", problem);
        }
    }
}
