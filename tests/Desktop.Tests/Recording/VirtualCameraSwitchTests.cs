using System;
using System.IO;
using System.Threading;
using Desktop.Recording;
using Platform.Hosting;
using Platform.Recording;
using Platform.Testing;

namespace Desktop.Tests.Recording
{
    /// <summary>The virtual camera switched on against sinks this machine has: a file that ffprobe reads back, and a node that is no V4L2 device.</summary>
    [Collection(OneAtATime.NAME)]
    public sealed class VirtualCameraSwitchTests : IDisposable
    {
        static readonly TimeSpan HANG_GUARD = TimeSpan.FromSeconds(60);

        readonly TempFolder _temp = new TempFolder();
        readonly HeadlessDriver _driver = new HeadlessDriver();
        readonly EngineLog _log = new EngineLog();
        readonly VirtualCameraFeed _feed;
        long _now;

        public VirtualCameraSwitchTests()
        {
            _feed = VirtualCameraFeed.Of(_driver.Engine);
        }

        public void Dispose()
        {
            _driver.Dispose();
            _temp.Dispose();
        }

        VirtualCameraSwitch Switch(Func<string> findDevice) => new VirtualCameraSwitch(_feed, _log, findDevice, () => (320, 180), nanos: () => _now);

        /// <summary>
        /// A 160 x 160 frame in one colour, stored bottom row first, for the output's next tick; waits until it is written.
        /// The writer counts its ticks from the clock's time when it takes the first frame, whenever that is: the clock
        /// moves only for the frames after it, one tick each and only once the frame is waiting, so no tick comes due
        /// without its frame however late either thread runs.
        /// </summary>
        void PushAndWait(VirtualCameraOutput output, byte r, byte g, byte b, long written)
        {
            var rgba = new byte[160 * 160 * 4];
            for (var i = 0; i < rgba.Length; i += 4)
            {
                rgba[i] = r;
                rgba[i + 1] = g;
                rgba[i + 2] = b;
            }
            _feed.Push(new FramePixels(rgba, 160, 160, bottomRowFirst: true));
            if (written > 1) _now += 1_000_000_000L / VirtualCameraOutput.FRAME_RATE;
            Assert.True(SpinWait.SpinUntil(() => output.FramesWritten >= written || output.Error != null, HANG_GUARD), "the picture was not written: " + output.Error);
            Assert.Equal(written, output.FramesWritten);
        }

        [ToolFact("ffprobe", "ffmpeg")]
        public void Switched_on_to_a_file_it_writes_pictures_that_ffprobe_reads_at_its_size_30_fps_in_yuv420p()
        {
            var path = Path.Combine(_temp.Path, "camera.y4m");
            using var vcam = Switch(() => null);
            vcam.Apply(true, path);
            var output = vcam.Output;
            PushAndWait(output, 255, 0, 0, 1);
            PushAndWait(output, 0, 0, 255, 2);
            PushAndWait(output, 0, 255, 0, 3);
            vcam.Apply(false, path);
            Assert.True(output.Join(HANG_GUARD), "the writer did not end");
            Assert.Null(vcam.Output);

            var file = MediaFile.Probe(path);
            Assert.Equal((320, 180, "30/1", 3L), (file.Video.Width, file.Video.Height, file.Video.AverageFrameRate, file.Video.FrameCount));
            Assert.StartsWith("yuv", file.Video.PixelFormat);
            Assert.EndsWith("420p", file.Video.PixelFormat);
            // In order, and the square frame fills the wide picture: no black beside it.
            int Middle(byte[] rgb, int channel) => rgb[(90 * 320 + 160) * 3 + channel];
            Assert.True(Middle(file.FrameRgb(0), 0) > 200, "picture 0 is red");
            Assert.True(Middle(file.FrameRgb(1), 2) > 200, "picture 1 is blue");
            Assert.True(Middle(file.FrameRgb(2), 1) > 200, "picture 2 is green");
            Assert.True(file.FrameRgb(0)[(90 * 320 + 2) * 3] > 200, "the side is red too");
            Assert.Equal((320, 180), (_feed.Width, _feed.Height));
        }

        [Fact]
        public void As_an_engine_system_it_follows_its_setting_and_starts_a_new_output_only_when_the_setting_changes()
        {
            var setting = (On: false, Device: "");
            using var vcam = Switch(() => Path.Combine(_temp.Path, "found.y4m"));
            vcam.Setting = () => setting;
            _driver.Engine.AddSystem(vcam);
            _driver.Frame();
            Assert.Null(vcam.Output);
            setting = (true, "");
            _driver.Frame();
            var first = vcam.Output;
            Assert.Equal(Path.Combine(_temp.Path, "found.y4m"), first.Name);
            _driver.Frame();
            Assert.Same(first, vcam.Output);
            setting = (true, Path.Combine(_temp.Path, "named.y4m"));
            _driver.Frame();
            Assert.Equal(Path.Combine(_temp.Path, "named.y4m"), vcam.Output.Name);
            Assert.False(first.IsRunning);
            var second = vcam.Output;
            setting = (false, setting.Device);
            _driver.Frame();
            Assert.Null(vcam.Output);
            Assert.True(second.Join(HANG_GUARD) && first.Join(HANG_GUARD), "a writer did not end");
            Assert.False(_feed.Wanted);
        }

        [Fact]
        public void Without_a_device_it_says_how_to_get_one_and_runs_nothing()
        {
            using var vcam = Switch(() => null);
            vcam.Apply(true, "");
            Assert.Null(vcam.Output);
            Assert.False(_feed.Wanted);
            Assert.Contains(_log.Entries, e => e.Kind == LogKind.Warning && e.Text.Contains("modprobe v4l2loopback"));
        }

        [ToolFact("ffmpeg")]
        public void A_device_that_ffmpeg_cannot_feed_ends_the_output_with_ffmpegs_reason_logged()
        {
            // /dev/null is found as "the device" but is no V4L2 output.
            using var vcam = Switch(() => "/dev/null");
            vcam.Apply(true, "");
            var output = vcam.Output;
            var frame = new byte[160 * 160 * 4];
            // Pictures until a write finds ffmpeg gone.
            Assert.True(SpinWait.SpinUntil(() =>
            {
                _feed.Push(new FramePixels(frame, 160, 160, bottomRowFirst: true));
                _now += 1_000_000_000L / VirtualCameraOutput.FRAME_RATE;
                return output.Error != null;
            }, HANG_GUARD), "the output went on");
            Assert.Contains("ffmpeg", output.Error);
            Assert.Contains(_log.Entries, e => e.Kind == LogKind.Error && e.Text.Contains("/dev/null"));
            Assert.False(output.IsRunning);
        }
    }
}
