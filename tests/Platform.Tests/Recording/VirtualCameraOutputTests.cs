/*
 * Runs VirtualCameraOutput against in-memory sinks and checks the YUV4MPEG2 bytes it wrote
 * together with its counters. Frames are pushed straight into the driver's FrameFeed, while the
 * output's writer takes them at ticks of a hand-moved clock, _now. A test therefore pushes, moves
 * _now, and waits for FramesWritten before the next step, or a frame could land on another tick.
 * Stop and Join come before the sink is read, so the stream is complete by then.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Platform.Hosting;
using Platform.Recording;

namespace Platform.Tests.Recording
{
    /// <summary>The virtual camera output on made-up frames, its stream read back from the sink.</summary>
    public sealed class VirtualCameraOutputTests : IDisposable
    {
        /// <summary>
        /// Integer division: at 30 frames a second a tick is 33,333,333 ns.
        /// </summary>
        const long FRAME_NANOS = 1_000_000_000L / VirtualCameraOutput.FRAME_RATE;
        /// <summary>
        /// An upper limit for waits that normally end early; reaching it fails the test instead of
        /// hanging the run.
        /// </summary>
        static readonly TimeSpan HANG_GUARD = TimeSpan.FromSeconds(60);

        readonly HeadlessDriver _driver = new HeadlessDriver();
        readonly FrameFeed _feed;
        readonly EngineLog _log = new EngineLog();
        /// <summary>
        /// The output reads this through the lambda passed in Output, so its time stands still
        /// until a test adds to it.
        /// </summary>
        long _now;

        public VirtualCameraOutputTests() => _feed = FrameFeed.Of(_driver.Engine);

        public void Dispose() => _driver.Dispose();

        VirtualCameraOutput Output(Stream sink, int width = 8, int height = 4) =>
            new VirtualCameraOutput(_feed, () => sink, width, height, "test sink", _log, () => _now);

        /// <summary>A grey frame whose level tells which it is; stored bottom row first, as GL reads it back.</summary>
        static byte[] Grey(int width, int height, byte level)
        {
            // Alpha stays 0, so these frames also show that the picture's brightness does not
            // depend on it.
            var rgba = new byte[width * height * 4];
            for (var i = 0; i < rgba.Length; i += 4) rgba[i] = rgba[i + 1] = rgba[i + 2] = level;
            return rgba;
        }

        void Push(byte[] rgba, int width, int height)
        {
            // The frame is pushed before the clock moves, so it is already waiting when the next
            // tick falls due.
            _feed.Push(new FramePixels(rgba, width, height, bottomRowFirst: true));
            _now += FRAME_NANOS;
        }

        /// <summary>The header and the Y plane of each picture of a YUV4MPEG2 stream.</summary>
        static (string Header, List<byte[]> Lumas) Read(byte[] stream, int width, int height)
        {
            // The stream header ends at the first newline; everything after it is a run of marker
            // and picture pairs.
            var end = Array.IndexOf(stream, (byte)'\n');
            var header = Encoding.ASCII.GetString(stream, 0, end);
            var lumas = new List<byte[]>();
            var at = end + 1;
            const int MARKER = 6;   // "FRAME\n"
            while (at < stream.Length)
            {
                Assert.Equal("FRAME\n", Encoding.ASCII.GetString(stream, at, MARKER));
                at += MARKER;
                lumas.Add(stream.AsSpan(at, width * height).ToArray());
                // Steps over the Y plane and the two quarter-size colour planes: an 8 x 4 picture
                // takes 32 + 8 + 8 = 48 bytes.
                at += width * height * 3 / 2;
            }
            return (header, lumas);
        }

        /// <summary>
        /// Integer BT.601 luma for a grey pixel, in the limited range 16 to 235. The shift binds
        /// looser than the sums before it: level 40 gives (220 * 40 + 128) &gt;&gt; 8 = 34, plus 16
        /// is 50, and level 255 gives 219 + 16 = 235.
        /// </summary>
        static byte Luma(int level) => (byte)(((66 + 129 + 25) * level + 128 >> 8) + 16);

        /// <summary>
        /// Accepts a higher count too, so the tests check the exact number of pictures afterwards
        /// from the stream or the counters.
        /// </summary>
        void WaitWritten(VirtualCameraOutput output, long written) =>
            Assert.True(SpinWait.SpinUntil(() => output.FramesWritten >= written, HANG_GUARD), "picture " + written + " was not written");

        [Fact]
        public void Pictures_go_out_at_exactly_the_rate_the_newest_frame_each_time_and_the_last_one_again_when_none_came()
        {
            var sink = new MemoryStream();
            var output = Output(sink);
            output.Start();
            // A square frame fills the 8 x 4 picture: cut at the top and the bottom, no black beside it.
            void Frame(byte level) => _feed.Push(new FramePixels(Grey(4, 4, level), 4, 4, bottomRowFirst: true));

            Frame(0);
            // The first picture goes out without moving the clock. Waiting for it keeps the next
            // push from replacing level 0 before it was written.
            WaitWritten(output, 1);
            // Two frames within one tick: the newer one goes out.
            Frame(20);
            Frame(40);
            _now += FRAME_NANOS;
            WaitWritten(output, 2);
            // The app is late for two ticks: the last picture again, each time.
            _now += FRAME_NANOS;
            // Each tick is awaited before the clock moves again; two ticks passing at once could
            // be counted as a dropped one instead of a repeat.
            WaitWritten(output, 3);
            _now += FRAME_NANOS;
            WaitWritten(output, 4);
            Frame(60);
            _now += FRAME_NANOS;
            WaitWritten(output, 5);
            output.Stop();
            Assert.True(output.Join(HANG_GUARD), "the writer did not end");

            var (header, lumas) = Read(sink.ToArray(), 8, 4);
            Assert.Equal("YUV4MPEG2 W8 H4 F30:1 Ip A1:1 C420jpeg", header);
            Assert.Equal(new[] { 0, 40, 40, 40, 60 }.Select(l => Luma(l)), lumas.Select(y => y[0]));
            Assert.All(lumas, y => Assert.True(y.All(v => v == y[0]), "a picture has black in it: " + string.Join(",", y)));
            // Four frames were pushed, level 20 was replaced by 40 before its tick, and 40 went
            // out twice more, which gives 4, 1, 2 and no dropped tick.
            Assert.Equal((4L, 1L, 2L, 0L), (output.FramesReceived, output.FramesSuperseded, output.FramesRepeated, output.TicksDropped));
        }

        [Fact]
        public void A_frame_read_back_bottom_row_first_is_shown_upright()
        {
            var sink = new MemoryStream();
            var output = Output(sink, 2, 2);
            output.Start();
            // Stored bottom first: the bottom row white, the top row black.
            Push(new byte[] { 255, 255, 255, 0, 255, 255, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, 2, 2);
            WaitWritten(output, 1);
            output.Stop();
            Assert.True(output.Join(HANG_GUARD), "the writer did not end");
            // Rows come out top first: black is luma 16 and white is 235, the reverse of the order
            // in which they were pushed.
            Assert.Equal(new byte[] { 16, 16, 235, 235 }, Read(sink.ToArray(), 2, 2).Lumas[0]);
        }

        /// <summary>A sink whose writes wait until it is let go.</summary>
        sealed class StuckSink : MemoryStream
        {
            /// <summary>
            /// Stays set once set, so after the release later writes pass without waiting.
            /// </summary>
            public readonly ManualResetEventSlim Released = new ManualResetEventSlim();
            public readonly ManualResetEventSlim Writing = new ManualResetEventSlim();

            public override void Write(byte[] buffer, int offset, int count)
            {
                // Set before the wait, so a test can tell that the writer is inside a write and
                // not merely about to start one.
                Writing.Set();
                Released.Wait();
                base.Write(buffer, offset, count);
            }
        }

        [Fact]
        public async Task A_slow_sink_never_holds_the_frame_loop_and_the_ticks_it_missed_are_dropped_not_sent_in_a_burst()
        {
            var sink = new StuckSink();
            var output = Output(sink);
            output.Start();
            _feed.Push(new FramePixels(Grey(8, 4, 100), 8, 4, bottomRowFirst: true));
            Assert.True(sink.Writing.Wait(HANG_GUARD), "the writer never wrote");
            // The sink is stuck in its first write for three seconds: the frame loop goes on, each frame replacing the one before.
            var loop = Task.Run(() =>
            {
                for (var i = 0; i < 30; i++) _feed.Push(new FramePixels(Grey(8, 4, (byte)(110 + i)), 8, 4, bottomRowFirst: true));
            });
            // The pushes run in a task raced against the guard, so a push that blocks on the sink
            // fails here instead of hanging the test.
            Assert.True(await Task.WhenAny(loop, Task.Delay(HANG_GUARD)) == loop, "pushing frames waited for the sink");
            // Moved while the write is still stuck, so the writer finds all 90 ticks gone when it
            // returns: one carries a picture and the other 89 are dropped.
            _now += 90 * FRAME_NANOS;
            sink.Released.Set();
            WaitWritten(output, 2);
            output.Stop();
            Assert.True(output.Join(HANG_GUARD), "the writer did not end");

            Assert.Equal(2, output.FramesWritten);
            Assert.Equal(89, output.TicksDropped);
            // Of the 30 frames pushed during the stall only the last, level 139, goes out. The
            // other 29 may be split between the two counters in any way, so their sum is checked.
            Assert.Equal(29, output.FramesSuperseded + output.FramesBusy);
            var lumas = Read(sink.ToArray(), 8, 4).Lumas;
            Assert.Equal(new[] { Luma(100), Luma(139) }, lumas.Select(y => y[0]));
        }

        [Fact]
        public void A_sink_that_fails_ends_the_output_with_the_reason_logged_and_frames_are_no_longer_taken()
        {
            var output = new VirtualCameraOutput(_feed, () => throw new IOException("no such device"), 8, 4, "/dev/video9", _log, () => _now);
            output.Start();
            // The writer must have ended before the push below, or the frame might still be
            // counted as received.
            Assert.True(output.Join(HANG_GUARD), "the writer did not end");
            Push(Grey(8, 4, 0), 8, 4);
            Assert.False(output.IsRunning);
            Assert.Equal("no such device", output.Error);
            Assert.Equal(0, output.FramesReceived);
            Assert.Contains(_log.Entries, e => e.Kind == LogKind.Error && e.Text.Contains("/dev/video9") && e.Text.Contains("no such device"));
            output.Stop();
            Assert.False(_feed.Wanted);
        }
    }
}
