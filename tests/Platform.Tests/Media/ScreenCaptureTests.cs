using System;
using System.Collections.Generic;
using System.IO;
using Platform.Hosting;
using Platform.Media;
using Platform.Render;
using Platform.Testing;

namespace Platform.Tests.Media
{
    public class ScreenCaptureTests : IDisposable
    {
        readonly HeadlessDriver _driver = new HeadlessDriver();
        readonly TempFolder _folder = new TempFolder();
        readonly TextureFrameSource _source = new TextureFrameSource(new Texture2D(6, 4));
        readonly ScreenCapture _capture;
        readonly Painter _painter;

        public ScreenCaptureTests()
        {
            _capture = new ScreenCapture(_driver.Engine, _source);
            _painter = new Painter(_source.Frame);
            _driver.Engine.AddSystem(_painter);
        }

        public void Dispose()
        {
            _driver.Dispose();
            _folder.Dispose();
        }

        // Stands in for the window: asks for captures in its update and paints the frame in its render.
        sealed class Painter : IEngineSystem
        {
            readonly Texture2D _frame;
            public Action OnUpdate;
            public byte Shade;

            public Painter(Texture2D frame) => _frame = frame;

            public void Update()
            {
                OnUpdate?.Invoke();
                OnUpdate = null;
            }

            public void Render() => _frame.Fill(Color.FromBytes(Shade, (byte)(255 - Shade), 7));
        }

        [Fact]
        public void The_file_holds_what_the_frame_rendered_and_is_written_by_the_end_of_that_frame()
        {
            var path = _folder.File("shots/screenshot.png");
            var done = new List<(bool ok, bool existed)>();
            _painter.Shade = 10;
            _driver.Frame();
            _painter.Shade = 200;
            _painter.OnUpdate = () => _capture.CaptureToFile(path, ok => done.Add((ok, File.Exists(path))));

            _driver.Frame();

            Assert.Equal(new[] { (true, true) }, done);
            Assert.Equal(0, _capture.Pending);
            var shot = PngFile.Load(path);
            Assert.Equal((6, 4), (shot.Width, shot.Height));
            Assert.Equal(Color.FromBytes(200, 55, 7), shot.GetPixel(5, 3));
            Assert.Same(_capture, _driver.Engine.GetService<ScreenCapture>());
        }

        [Fact]
        public void A_capture_given_another_source_reads_that_one_and_leaves_the_screen_source_in_place()
        {
            var picture = new Texture2D(3, 2);
            picture.Fill(Color.FromBytes(1, 2, 3));
            var path = _folder.File("photo.png");
            _capture.CaptureToFile(path, source: new TextureFrameSource(picture));
            _driver.Frame();

            var shot = PngFile.Load(path);
            Assert.Equal((3, 2), (shot.Width, shot.Height));
            Assert.Equal(Color.FromBytes(1, 2, 3), shot.GetPixel(2, 1));
            Assert.Same(_source, _capture.Source);
        }

        [Fact]
        public void A_capture_asked_between_frames_waits_for_the_next_frame()
        {
            var path = _folder.File("screenshot.png");
            var calls = 0;
            _capture.CaptureToFile(path, _ => calls++);

            Assert.False(File.Exists(path));
            Assert.Equal(1, _capture.Pending);

            _driver.Frame();
            Assert.Equal(1, calls);
            Assert.True(File.Exists(path));
        }

        [Fact]
        public void Without_a_frame_or_a_writable_place_the_capture_reports_failure_and_logs()
        {
            var results = new List<bool>();
            var blocker = _folder.File("file");
            File.WriteAllText(blocker, "");
            _capture.CaptureToFile(Path.Combine(blocker, "shot.png"), results.Add);
            _driver.Frame();
            _capture.Source = new TextureFrameSource();
            _capture.CaptureToFile(_folder.File("shot.png"), results.Add);
            _driver.Frame();

            Assert.Equal(new[] { false, false }, results);
            var log = _driver.Engine.Log.Entries;
            Assert.Contains(log, e => e.Kind == LogKind.Error && e.Text.StartsWith("PNG: cannot write"));
            Assert.Contains(log, e => e.Kind == LogKind.Error && e.Text.StartsWith("Screen capture: no frame"));
            Assert.False(File.Exists(_folder.File("shot.png")));
        }
    }
}
