/*
 * Drives MatteFeed as a drawing loop would: Update is called once per frame with a flag for
 * whether the background is changed, the RGBA picture, its size and a version number. The feed
 * gets its SegmentationWorker from the factory given to its constructor, and the outcome is read
 * from Matte, Problem and Worker. As the worker has its own thread, results arrive some frames
 * later, so the tests repeat Update with short sleeps for up to 60 seconds.
 */
using System;
using System.Diagnostics;
using Tracking.Segmentation;
using Xunit;

namespace Tracking.Tests.Segmentation
{
    /// <summary>
    /// The drawing's side of the segmentation: nothing runs while the background is left as it is; once it is changed
    /// the pictures reach the worker and its mattes come back for the picture size drawn, never one of another size.
    /// </summary>
    public sealed class MatteFeedTests
    {
        /// <summary>
        /// An opaque picture of faint vertical stripes: every fourth byte is alpha 255, and the
        /// colours are shade plus the column modulo 7. With shade 40, columns 0 to 6 hold 40 to 46
        /// and column 7 starts at 40 again.
        /// </summary>
        static byte[] Picture(int width, int height, byte shade)
        {
            var rgba = new byte[width * height * 4];
            for (var i = 0; i < rgba.Length; i++) rgba[i] = (i & 3) == 3 ? (byte)255 : (byte)(shade + (i / 4 % width) % 7);
            return rgba;
        }

        // Frames until the feed holds a matte (the worker runs on its own thread); false after a long while.
        static bool DrawUntilMatte(MatteFeed feed, byte[] picture, int width, int height, ref long version)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                // Raising the version makes each call count as a new picture although the bytes
                // are the same. It is passed by reference so that the caller can go on from the
                // last number used.
                feed.Update(true, picture, width, height, ++version);
                if (feed.Matte != null) return true;
                System.Threading.Thread.Sleep(5);
            }
            return false;
        }

        [Fact]
        public void WhileTheBackgroundIsLeftNoWorkerStartsAndNothingIsCopied()
        {
            var started = 0;
            using var feed = new MatteFeed(() =>
            {
                started++;
                return new SegmentationWorker(() => SegmentationModels.Load("", ""));
            });
            var picture = Picture(64, 48, 40);
            // The version changes every frame, so it is the false flag that keeps the feed idle
            // and not a repeated picture.
            for (var frame = 0; frame < 200; frame++) feed.Update(false, picture, 64, 48, frame);
            Assert.Equal(0, started);
            Assert.Null(feed.Worker);
            Assert.Null(feed.Matte);
        }

        [Fact]
        public void MattesComeForThePictureSizeDrawnAndAnotherSizeStartsAfresh()
        {
            using var feed = new MatteFeed(() => new SegmentationWorker(() => SegmentationModels.Load("", "")));
            long version = 0;
            Assert.True(DrawUntilMatte(feed, Picture(96, 64, 60), 96, 64, ref version), "no matte came: " + feed.Problem);
            Assert.Equal((96, 64), (feed.Matte.PictureWidth, feed.Matte.PictureHeight));
            Assert.Null(feed.Problem);

            // Swapping width and height keeps the byte count at 24,576, so the new size cannot be
            // told from the array's length. The old matte has to be gone after this single Update.
            feed.Update(true, Picture(64, 96, 60), 64, 96, ++version);
            Assert.Null(feed.Matte);
            Assert.True(DrawUntilMatte(feed, Picture(64, 96, 60), 64, 96, ref version), "no matte came for the new size: " + feed.Problem);
            Assert.Equal((64, 96), (feed.Matte.PictureWidth, feed.Matte.PictureHeight));
        }

        [Fact]
        public void OnePictureIsOfferedOnceHoweverManyFramesShowIt()
        {
            using var feed = new MatteFeed(() => new SegmentationWorker(() => SegmentationModels.Load("", "")));
            long version = 0;
            var picture = Picture(96, 64, 80);
            Assert.True(DrawUntilMatte(feed, picture, 96, 64, ref version), "no matte came: " + feed.Problem);
            // The wait above offered an unknown number of pictures, so the count is taken as a
            // baseline. The loop then passes the last version unchanged, which marks every frame
            // as the picture already seen.
            var offered = feed.Worker.Counts.Offered;
            for (var frame = 0; frame < 50; frame++) feed.Update(true, picture, 96, 64, version);
            Assert.Equal(offered, feed.Worker.Counts.Offered);
        }

        [Fact]
        public void AModelThatCannotBeLoadedIsAProblemAndNoMatte()
        {
            using var feed = new MatteFeed(() => new SegmentationWorker(() => SegmentationModels.Load("/nowhere/selfie.tflite", "")));
            var clock = Stopwatch.StartNew();
            long version = 0;
            // The failed load does not reach the test as an exception but turns up in Problem
            // after some updates, so the loop waits for it.
            while (feed.Problem == null && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                feed.Update(true, Picture(32, 32, 10), 32, 32, ++version);
                System.Threading.Thread.Sleep(5);
            }
            Assert.NotNull(feed.Problem);
            Assert.Contains("/nowhere/selfie.tflite", feed.Problem);
            Assert.Null(feed.Matte);
        }
    }
}
