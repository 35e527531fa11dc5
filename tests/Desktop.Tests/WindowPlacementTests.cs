using System;
using System.IO;
using Desktop.Window;
using Platform.Testing;

namespace Desktop.Tests
{
    public class WindowPlacementTests : IDisposable
    {
        static readonly MonitorArea Left = new MonitorArea(0, 0, 1920, 1080);
        static readonly MonitorArea Right = new MonitorArea(1920, 0, 1280, 1024);

        readonly TempFolder _temp = new TempFolder();


        static WindowPlacement At(int x, int y, int width, int height) => new WindowPlacement { X = x, Y = y, Width = width, Height = height };

        [Theory]
        // On a monitor: kept as it is.
        [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]
        [InlineData(2000, 100, 800, 600, 2000, 100, 800, 600)]
        // Partly off the side, with the top still reachable: kept.
        [InlineData(1700, 40, 540, 960, 1700, 40, 540, 960)]
        // On a monitor since unplugged, or far away: centred on the one it overlaps most, else the first.
        [InlineData(5000, 200, 540, 960, 690, 60, 540, 960)]
        [InlineData(-100000, -100000, 540, 960, 690, 60, 540, 960)]
        [InlineData(3100, 100, 540, 960, 2290, 32, 540, 960)]
        // The top above every monitor (the title bar out of reach): moved.
        [InlineData(100, -500, 540, 960, 690, 60, 540, 960)]
        // Larger than the monitor, or too small: fitted.
        [InlineData(0, 0, 100000, 100000, 0, 0, 1920, 1080)]
        [InlineData(10, 10, 0, -5, 10, 10, WindowPlacement.MIN_WIDTH, WindowPlacement.MIN_HEIGHT)]
        public void A_stored_placement_is_fitted_to_the_monitors(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
        {
            var fitted = At(x, y, w, h).ClampTo(new[] { Left, Right });

            Assert.Equal((ex, ey, ew, eh), (fitted.X, fitted.Y, fitted.Width, fitted.Height));
        }

        [Fact]
        public void The_placement_and_full_screen_survive_a_save_and_a_load()
        {
            var placement = At(12, 34, 800, 600);
            placement.Fullscreen = true;

            Assert.True(placement.Save(_temp.Path, out var problem), problem);
            var loaded = WindowPlacement.Load(_temp.Path, out problem);

            Assert.Null(problem);
            Assert.Equal((12, 34, 800, 600, true), (loaded.X, loaded.Y, loaded.Width, loaded.Height, loaded.Fullscreen));
        }

        [Theory]
        [InlineData(null, false)]
        [InlineData("{ \"x\": ", true)]
        [InlineData("null", true)]
        [InlineData("{ \"width\": \"wide\" }", true)]
        public void A_missing_or_broken_file_gives_no_placement(string text, bool problemTold)
        {
            if (text != null) File.WriteAllText(Path.Combine(_temp.Path, WindowPlacement.FILE_NAME), text);

            Assert.Null(WindowPlacement.Load(_temp.Path, out var problem));
            Assert.Equal(problemTold, problem != null);
        }

        public void Dispose()
        {
            _temp.Dispose();
        }
    }
}
