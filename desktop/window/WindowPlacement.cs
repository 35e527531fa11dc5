using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Services;

namespace Desktop.Window
{
    /// <summary>
    /// Where the window was, its size when not full screen, and whether it filled the screen, kept
    /// across runs in "window.json" in the data folder. The position is the window's inside (below
    /// the title bar), in screen coordinates.
    /// </summary>
    public sealed class WindowPlacement
    {
        public const string FILE_NAME = "window.json";
        public const int MIN_WIDTH = 320;
        public const int MIN_HEIGHT = 240;

        /// <summary>How much of the window's top must lie on a monitor for it to count as reachable (its title bar can be grabbed).</summary>
        public const int VISIBLE_WIDTH = 120;
        public const int VISIBLE_HEIGHT = 60;

        static readonly JsonSerializerOptions Options = new JsonSerializerOptions { WriteIndented = true };

        [JsonPropertyName("x")] public int X { get; set; }
        [JsonPropertyName("y")] public int Y { get; set; }
        [JsonPropertyName("width")] public int Width { get; set; }
        [JsonPropertyName("height")] public int Height { get; set; }
        [JsonPropertyName("fullscreen")] public bool Fullscreen { get; set; }

        /// <summary>The stored placement; null when there is none or it does not read (a problem line says why).</summary>
        public static WindowPlacement? Load(string dataFolder, out string? problem)
        {
            problem = null;
            var path = Path.Combine(dataFolder, FILE_NAME);
            if (!File.Exists(path)) return null;
            try
            {
                return JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path), Options)
                    ?? throw new JsonException("the file holds null");
            }
            catch (Exception e) when (e is JsonException || e is IOException || e is UnauthorizedAccessException)
            {
                problem = FILE_NAME + " could not be read (" + e.Message + "); the window opens at its usual size.";
                return null;
            }
        }

        /// <summary>Writes the placement; false, with the reason in <paramref name="problem"/>, when the file cannot be written.</summary>
        public bool Save(string dataFolder, out string? problem)
        {
            problem = null;
            try
            {
                Files.ReplaceFile(Path.Combine(dataFolder, FILE_NAME), Encoding.UTF8.GetBytes(JsonSerializer.Serialize(this, Options)));
                return true;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                problem = FILE_NAME + " could not be written (" + Files.Problem(e) + ")";
                return false;
            }
        }

        /// <summary>
        /// The placement made to fit <paramref name="monitors"/>: no smaller than the least size and no
        /// larger than the monitor it is on; a window whose top is on no monitor (a monitor since
        /// unplugged, an absurd stored position) is centred on the monitor it overlaps most, or the
        /// first one. With no monitors known only the least size applies.
        /// </summary>
        public WindowPlacement ClampTo(IReadOnlyList<MonitorArea> monitors)
        {
            var result = new WindowPlacement
            {
                X = X,
                Y = Y,
                Width = Math.Max(Width, MIN_WIDTH),
                Height = Math.Max(Height, MIN_HEIGHT),
                Fullscreen = Fullscreen,
            };
            if (monitors == null || monitors.Count == 0) return result;

            var reachable = -1;
            for (var i = 0; i < monitors.Count && reachable < 0; i++)
                if (TopReachableOn(monitors[i], result)) reachable = i;
            var monitor = monitors[reachable >= 0 ? reachable : MostOverlapped(monitors, result)];

            result.Width = Math.Min(result.Width, Math.Max(monitor.Width, MIN_WIDTH));
            result.Height = Math.Min(result.Height, Math.Max(monitor.Height, MIN_HEIGHT));
            if (reachable < 0 || !TopReachableOn(monitor, result))
            {
                result.X = monitor.X + (monitor.Width - result.Width) / 2;
                result.Y = monitor.Y + (monitor.Height - result.Height) / 2;
            }
            return result;
        }

        static bool TopReachableOn(MonitorArea m, WindowPlacement w)
        {
            var left = Math.Max((long)w.X, m.X);
            var right = Math.Min((long)w.X + w.Width, m.Right);
            var visibleWidth = Math.Min(VISIBLE_WIDTH, w.Width);
            return right - left >= visibleWidth && w.Y >= m.Y && (long)w.Y + VISIBLE_HEIGHT <= m.Bottom;
        }

        static int MostOverlapped(IReadOnlyList<MonitorArea> monitors, WindowPlacement w)
        {
            var best = 0;
            long bestArea = 0;
            for (var i = 0; i < monitors.Count; i++)
            {
                var m = monitors[i];
                var width = Math.Min((long)w.X + w.Width, m.Right) - Math.Max((long)w.X, m.X);
                var height = Math.Min((long)w.Y + w.Height, m.Bottom) - Math.Max((long)w.Y, m.Y);
                var area = width > 0 && height > 0 ? width * height : 0;
                if (area > bestArea)
                {
                    best = i;
                    bestArea = area;
                }
            }
            return best;
        }
    }
}
