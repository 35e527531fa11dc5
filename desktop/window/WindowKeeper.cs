using System.Collections.Generic;
using Platform.Hosting;
using Raylib_cs;

namespace Desktop.Window
{
    /// <summary>
    /// The window's side of <see cref="WindowPlacement"/>: puts the window where it was (fitted to the
    /// monitors there are now), follows where the user moves and sizes it, toggles full screen (F11,
    /// borderless at the monitor's own mode) and stores it all when the window closes.
    /// </summary>
    internal sealed class WindowKeeper
    {
        readonly string? _dataFolder;
        readonly EngineLog _log;
        readonly WindowPlacement _windowed = new WindowPlacement();

        /// <param name="dataFolder">where "window.json" lives; null keeps nothing</param>
        public WindowKeeper(string? dataFolder, EngineLog log)
        {
            _dataFolder = dataFolder;
            _log = log;
        }

        public bool Fullscreen { get; private set; }

        /// <summary>The stored placement, or null; read before the window opens so that it opens at the stored size.</summary>
        public WindowPlacement? Stored()
        {
            if (_dataFolder == null) return null;
            var stored = WindowPlacement.Load(_dataFolder, out var problem);
            if (problem != null) _log.Warning("Window: " + problem);
            return stored;
        }

        /// <summary>Right after the window opened: the stored position (and size, unless <paramref name="keepSize"/>) fitted to the monitors, then full screen if it was.</summary>
        public void Apply(WindowPlacement? stored, bool keepSize)
        {
            if (stored != null)
            {
                var fitted = stored.ClampTo(Monitors());
                if (!keepSize) Raylib.SetWindowSize(fitted.Width, fitted.Height);
                Raylib.SetWindowPosition(fitted.X, fitted.Y);
                if (fitted.Fullscreen) ToggleFullscreen();
            }
            Follow();
        }

        /// <summary>Each loop turn: remembers the windowed position and size (not the full-screen ones).</summary>
        public void Follow()
        {
            if (Fullscreen || Raylib.IsWindowMinimized()) return;
            var position = Raylib.GetWindowPosition();
            _windowed.X = (int)position.X;
            _windowed.Y = (int)position.Y;
            _windowed.Width = Raylib.GetScreenWidth();
            _windowed.Height = Raylib.GetScreenHeight();
        }

        public void ToggleFullscreen()
        {
            Follow();
            Raylib.ToggleBorderlessWindowed();
            Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            _log.Log(Fullscreen ? "Window: full screen" : "Window: back to " + _windowed.Width + "x" + _windowed.Height);
        }

        /// <summary>When the window closes: stores the windowed placement and whether it was full screen.</summary>
        public void Store()
        {
            if (_dataFolder == null) return;
            Follow();
            _windowed.Fullscreen = Fullscreen;
            if (_windowed.Width <= 0 || _windowed.Height <= 0) return;
            if (!_windowed.Save(_dataFolder, out var problem)) _log.Warning("Window: " + problem);
        }

        static List<MonitorArea> Monitors()
        {
            var monitors = new List<MonitorArea>();
            for (var i = 0; i < Raylib.GetMonitorCount(); i++)
            {
                var at = Raylib.GetMonitorPosition(i);
                monitors.Add(new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
            }
            return monitors;
        }
    }
}
