using System;
using System.Collections.Generic;
using System.Linq;
using Platform.Hosting;
using Platform.Media;
using Platform.Recording;
using Platform.Render;
using Platform.Scene;
using Platform.Testing;
using ZendarAr;

namespace App.Tests.Recording
{
    /// <summary>The recorder on stand-in parts: what it asks the package for, in which order, and where the file goes.</summary>
    public sealed class ReplayCameraTests : IDisposable
    {
        readonly HeadlessDriver _driver;
        readonly RecordingTrace _trace = new RecordingTrace();
        readonly FakeHevcEncoderFactory _encoders;
        readonly FakeMicrophone _microphone;
        readonly FakeAudioDevices _devices;
        readonly TracingFeed _feed;
        readonly ManualClock _clock = new ManualClock();
        readonly VideoScreenStandIn _screen = new VideoScreenStandIn();
        readonly TextureFrameSource _frame;
        ReplayCamera _camera;

        public ReplayCameraTests()
        {
            Screen.Set(1080, 2340);
            _driver = new HeadlessDriver();
            _encoders = new FakeHevcEncoderFactory(_trace);
            _microphone = new FakeMicrophone("Built-in microphone", _trace);
            _devices = new FakeAudioDevices(_microphone, new FakeMicrophone("Headset"));
            _feed = new TracingFeed(FrameFeed.Of(_driver.Engine), _trace);
            var texture = new Texture2D(1080, 2340);
            texture.Fill(new Color(0.2f, 0.4f, 0.6f));
            _frame = new TextureFrameSource(texture);
        }

        public void Dispose()
        {
            _driver.Dispose();
            Screen.Set(Screen.DEFAULT_WIDTH, Screen.DEFAULT_HEIGHT);
        }

        sealed class VideoScreenStandIn : IVideoPathReceiver
        {
            public readonly List<string> Paths = new List<string>();
            public readonly List<SoundProblem> SoundProblems = new List<SoundProblem>();
            public readonly List<Texture2D> FirstFrames = new List<Texture2D>();
            public void SetFirstFrame(Texture2D frame) => FirstFrames.Add(frame);
            public void SetSoundProblem(SoundProblem problem) => SoundProblems.Add(problem);
            public void SetPath(string path) => Paths.Add(path);
        }

        /// <summary>The real feed, with attach and detach written to the trace.</summary>
        sealed class TracingFeed : IFrameFeed
        {
            readonly FrameFeed _inner;
            readonly RecordingTrace _trace;

            public TracingFeed(FrameFeed inner, RecordingTrace trace)
            {
                _inner = inner;
                _trace = trace;
            }

            public void Attach(IFrameReceiver receiver)
            {
                _trace.Add("frames.attach");
                _inner.Attach(receiver);
            }

            public void Detach(IFrameReceiver receiver)
            {
                _trace.Add("frames.detach");
                _inner.Detach(receiver);
            }
        }

        ReplayCamera Camera(bool microphone)
        {
            var holder = new SceneObject("ReplayCamera");
            _camera = holder.AddComponent<ReplayCamera>();
            _camera.Package = new RecordingPackage(_encoders, _devices, _feed, () =>
            {
                _trace.Add("clock.create");
                return _clock;
            });
            _camera.VideoScreen = _screen;
            _camera.SetMicrophone(microphone);
            _driver.Frame();
            return _camera;
        }

        /// <summary>A buffer of <paramref name="frames"/> samples of <paramref name="value"/>, its last one heard at <paramref name="seconds"/> of recording time.</summary>
        bool Heard(double seconds, int frames = 441, float value = 0.5f) =>
            _microphone.Deliver(Enumerable.Repeat(value, frames).ToArray(), _clock.DeviceTimeAtZero + (long)(seconds * 1e9));

        /// <summary>Runs frames with the recording clock past the time a stopped recording waits for its sound.</summary>
        void PastTheSoundCatchUp()
        {
            _clock.Timestamp += (long)((ReplayCamera.SOUND_CATCH_UP_SECONDS + 0.1) * 1e9);
            _driver.Frame();
        }

        /// <summary>A frame of the host: the engine runs it, then the window hands its picture over.</summary>
        void Frame(double clockSeconds)
        {
            _clock.Timestamp = (long)(clockSeconds * 1e9);
            _driver.Frame();
            FrameFeed.Of(_driver.Engine).Push(_frame);
        }

        [Theory]
        [InlineData(true, 44100, 1)]
        [InlineData(false, 0, 0)]
        public void The_encoder_gets_the_display_size_60_fps_the_bit_rate_and_sound_only_with_the_microphone(bool microphone, int rate, int channels)
        {
            var camera = Camera(microphone);
            camera.StartRecording();
            var settings = _encoders.Last.Settings;
            Assert.Equal(new EncoderSettings(1080, 2340, 60, rate, channels, 5909760, 3), settings);
            Assert.Equal(0, camera.cameraInput.FrameSkip);
        }

        [Fact]
        public void Without_the_microphone_no_audio_device_is_touched_and_no_sound_is_committed()
        {
            var camera = Camera(microphone: false);
            camera.StartRecording();
            Frame(0.016);
            camera.StopRecording();
            Assert.Equal(0, _devices.ReadCount);
            Assert.Equal(0, _microphone.StartCount);
            Assert.Equal(0, _microphone.StopCount);
            Assert.Null(camera.audioDevice);
            Assert.Empty(_encoders.Last.SampleTimestamps);
        }

        [Fact]
        public void Start_and_stop_drive_the_package_in_order()
        {
            var camera = Camera(microphone: true);
            camera.StartRecording();
            Assert.Equal(new[] { "clock.create", "encoder.create 1080x2340 44100/1", "frames.attach", "mic.start 44100 1" }, _trace.Calls);
            Assert.Same(_microphone, camera.audioDevice);
            _trace.Clear();
            camera.StopRecording();
            // The picture ends at once; the sound heard up to the stop may still be on its way.
            Assert.Equal(new[] { "frames.detach" }, _trace.Calls);
            Assert.True(camera.IsFinishing);
            PastTheSoundCatchUp();
            // The microphone stops before the encoder finishes, so no buffer reaches a finished file.
            Assert.Equal(new[] { "frames.detach", "mic.stop", "encoder.finish" }, _trace.Calls);
            Assert.False(camera.IsFinishing);
        }

        [Fact]
        public void The_file_is_finished_as_soon_as_the_sound_heard_before_the_stop_has_come_in()
        {
            var camera = Camera(microphone: true);
            camera.StartRecording();
            _clock.Timestamp = 2_000_000_000L;
            camera.StopRecording();
            // A device that hands its samples over late: what was heard until 1.99 s comes after the stop.
            Assert.True(Heard(1.99));
            _driver.Frame();
            Assert.Equal(EncoderStatus.Recording, _encoders.Last.Status);
            Assert.True(Heard(2.0));
            _driver.Frame();
            Assert.Equal(EncoderStatus.Finishing, _encoders.Last.Status);
            Assert.Equal(441 * 2, _encoders.Last.Samples.Count);
            Assert.False(_microphone.IsRunning);
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void The_encoder_is_finished_at_the_stops_time_not_at_the_last_frames(bool microphone)
        {
            var camera = Camera(microphone);
            camera.StartRecording();
            Frame(1.0);
            // A slow last frame: the stop comes a tenth of a second after it began.
            _clock.Timestamp = 1_100_000_000L;
            camera.StopRecording();
            PastTheSoundCatchUp();
            Assert.Equal(EncoderStatus.Finishing, _encoders.Last.Status);
            Assert.Equal(1_100_000_000L, _encoders.Last.StoppedAt);
        }

        [Fact]
        public void The_video_screen_gets_the_path_only_once_the_encoder_has_completed_the_file()
        {
            var camera = Camera(microphone: true);
            camera.StartRecording();
            Frame(0.016);
            camera.StopRecording();
            PastTheSoundCatchUp();
            var encoder = _encoders.Last;
            Assert.Equal(EncoderStatus.Finishing, encoder.Status);
            _driver.Frames(3);
            Assert.Empty(_screen.Paths);

            encoder.Complete();
            Assert.Equal(new[] { encoder.Path }, _screen.Paths);
            Assert.Contains(_driver.Engine.Log.Entries, e => e.Kind == LogKind.Plain && e.Text == "Saved recording to: " + encoder.Path);
        }

        [Fact]
        public void At_the_stop_the_video_screen_gets_the_recordings_first_frame_before_the_file_is_complete()
        {
            var camera = Camera(microphone: false);
            camera.StartRecording();
            Frame(0.016);
            _frame.Frame.Fill(Color.Black);
            Frame(0.032);
            camera.StopRecording();

            var first = Assert.Single(_screen.FirstFrames);
            Assert.Equal((1080, 2340), (first.Width, first.Height));
            Assert.Equal(Color.FromBytes(51, 102, 153), first.GetPixel(10, 10));
            Assert.Empty(_screen.Paths);
        }

        [Fact]
        public void Frames_drawn_while_recording_reach_the_encoder_stamped_by_the_recording_clock()
        {
            var camera = Camera(microphone: false);
            Frame(0.5);
            camera.StartRecording();
            Frame(1.0);
            Frame(1.25);
            camera.StopRecording();
            Frame(2.0);
            Assert.Equal(new[] { 1_000_000_000L, 1_250_000_000L }, _encoders.Last.FrameTimestamps);
            Assert.Equal(_frame.Frame.Pixels, _encoders.Last.LastFrame);
        }

        [Fact]
        public void Sample_buffers_are_placed_by_when_they_were_heard_not_when_they_came()
        {
            var camera = Camera(microphone: true);
            _clock.DeviceTimeAtZero = 7_000_000_000L;
            camera.StartRecording();
            // Handed over at 2.5 s, heard up to 1.0 s.
            _clock.Timestamp = 2_500_000_000L;
            var buffer = new[] { 0.25f, -0.5f, 1f };
            _microphone.Deliver(buffer, timestamp: 8_000_000_000L);
            Assert.Equal(new[] { 1_000_000_000L }, _encoders.Last.SampleTimestamps);
            Assert.Equal(buffer, _encoders.Last.Samples);
        }

        [Fact]
        public void What_the_microphone_heard_before_the_recording_began_is_left_out()
        {
            var camera = Camera(microphone: true);
            camera.StartRecording();
            // 441 samples heard from -5 ms to +5 ms: the earlier half is cut; wholly before the start, nothing.
            Heard(-0.006);
            Assert.Empty(_encoders.Last.Samples);
            Heard(0.005, value: 0.5f);
            var samples = _encoders.Last.Samples;
            Assert.InRange(samples.Count, 219, 222);
            Assert.Equal(new[] { 5_000_000L }, _encoders.Last.SampleTimestamps);
        }

        [Fact]
        public void A_microphone_primed_by_a_press_records_from_the_recordings_first_moment()
        {
            var camera = Camera(microphone: true);
            camera.PrimeMicrophone();
            Assert.True(_microphone.IsRunning);
            Assert.Equal(1, _microphone.StartCount);
            // Heard before the hold became a recording: not part of it.
            Heard(-0.1);
            camera.StartRecording();
            Assert.Same(_microphone, camera.audioDevice);
            Assert.Equal(1, _microphone.StartCount);
            Assert.False(camera.IsPrimed);
            Heard(0.01);
            Assert.Equal(441, _encoders.Last.Samples.Count);
        }

        [Fact]
        public void A_primed_microphone_no_recording_took_closes_at_the_release_or_after_a_while()
        {
            var camera = Camera(microphone: true);
            camera.PrimeMicrophone();
            camera.ReleaseMicrophone();
            Assert.False(_microphone.IsRunning);
            Assert.Equal(1, _microphone.StopCount);

            camera.PrimeMicrophone();
            _driver.RunUntil(() => !_microphone.IsRunning, ReplayCamera.PRIMED_SECONDS + 1f, "the primed microphone closes");
            Assert.False(camera.IsPrimed);
            Assert.Empty(_encoders.Made);

            var silent = Camera(microphone: false);
            silent.PrimeMicrophone();
            Assert.Equal(2, _microphone.StartCount);
        }

        [Fact]
        public void The_resolution_is_the_one_of_the_first_frame()
        {
            var camera = Camera(microphone: false);
            Screen.Set(720, 1280);
            camera.StartRecording();
            Assert.Equal(1080, camera.resolution.Width);
            Assert.Equal(2340, camera.resolution.Height);
            Assert.Equal(1080, _encoders.Last.Settings.Width);
            Assert.Equal(2340, _encoders.Last.Settings.Height);
        }

        [Fact]
        public void Each_recording_makes_its_own_clock_encoder_and_camera_input()
        {
            var camera = Camera(microphone: true);
            camera.StartRecording();
            var firstInput = camera.cameraInput;
            camera.StopRecording();
            camera.StartRecording();
            Assert.Equal(2, _encoders.Made.Count);
            Assert.NotSame(firstInput, camera.cameraInput);
            Assert.False(firstInput.IsRunning);
            Assert.Equal(2, _microphone.StartCount);
            Assert.Equal(2, _trace.Calls.Count(c => c == "clock.create"));
        }

        [Fact]
        public void With_the_permission_but_no_microphone_the_recording_has_no_sound_track_and_the_video_screen_learns_why()
        {
            var holder = new SceneObject("ReplayCamera");
            var camera = holder.AddComponent<ReplayCamera>();
            camera.Package = new RecordingPackage(_encoders, new FakeAudioDevices(), _feed, () => _clock);
            camera.VideoScreen = _screen;
            camera.SetMicrophone(true);
            _driver.Frame();
            camera.StartRecording();
            Assert.Null(camera.audioDevice);
            Assert.False(_encoders.Last.Settings.HasAudio);
            Assert.Contains(_driver.Engine.Log.Entries, e => e.Kind == LogKind.Warning && e.Text.Contains("No microphone"));
            camera.StopRecording();
            Assert.Equal(EncoderStatus.Finishing, _encoders.Last.Status);
            _encoders.Last.Complete();
            Assert.Equal(new[] { SoundProblem.NoMicrophone }, _screen.SoundProblems);
            Assert.Single(_screen.Paths);
        }

        [Theory]
        [InlineData(true, true, SoundProblem.None)]
        [InlineData(true, false, SoundProblem.MicrophoneFailed)]
        [InlineData(false, false, SoundProblem.NotAllowed)]
        public void The_video_screen_learns_with_the_path_whether_the_allowed_microphone_delivered_nothing(bool allowed, bool delivers, SoundProblem expected)
        {
            var camera = Camera(allowed);
            camera.StartRecording();
            Frame(0.016);
            if (delivers) Heard(0.01);
            camera.StopRecording();
            PastTheSoundCatchUp();
            Assert.Empty(_screen.SoundProblems);
            _encoders.Last.Complete();
            Assert.Equal(new[] { expected }, _screen.SoundProblems);
            Assert.Equal(new[] { _encoders.Last.Path }, _screen.Paths);
        }

        [Theory]
        [InlineData("", "Built-in microphone")]
        [InlineData("Headset", "Headset")]
        [InlineData("Unplugged USB microphone", "Built-in microphone")]
        public void The_microphone_setting_picks_the_recording_microphone_while_it_is_there(string setting, string expected)
        {
            _driver.Engine.AddService(new App.Boot.AppServices { Settings = new Utils.AppSettings { Microphone = setting } });
            var camera = Camera(microphone: true);
            camera.StartRecording();

            var running = _devices.Microphones.Cast<FakeMicrophone>().Where(m => m.IsRunning).Select(m => m.Name);
            Assert.Equal(new[] { expected }, running);
            camera.StopRecording();
        }

        [Fact]
        public void The_package_the_host_installed_is_used_when_none_is_set()
        {
            var previous = RecordingPackage.Current;
            try
            {
                RecordingPackage.Current = new RecordingPackage(_encoders, _devices, _feed, () => _clock);
                var camera = new SceneObject("ReplayCamera").AddComponent<ReplayCamera>();
                _driver.Frame();
                camera.StartRecording();
                Assert.Single(_encoders.Made);
                camera.StopRecording();
            }
            finally
            {
                RecordingPackage.Current = previous;
            }
        }
    }
}
