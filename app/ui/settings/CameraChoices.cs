using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Platform.AR;

namespace UI.Settings
{
    /// <summary>
    /// The camera list's lines for a camera setting: automatic, each webcam by its name, the chosen
    /// webcam as gone when it is not there, "Video file…" and the synthetic person; and the words
    /// for the camera in use.
    /// </summary>
    public static class CameraChoices
    {
        public const string AUTO = "auto";
        public const string SYNTHETIC = "synthetic";
        const string DEVICE_FOLDER = "/dev/";
        const string WEBCAM = "webcam";

        /// <summary>A line: the setting it chooses (null for the video file, which is asked for) and how it shows.</summary>
        public sealed record Line(string Setting, ChoiceOption Option);

        public static IReadOnlyList<Line> For(string current, IReadOnlyList<CameraEntry> webcams, Func<string, string> knownName = null)
        {
            var setting = Normal(current);
            var lines = new List<Line> { new Line(AUTO, new ChoiceOption(UiKeys.CAMERA_AUTO, null, setting == AUTO)) };
            var listed = false;
            foreach (var webcam in webcams)
            {
                var selected = webcam.Setting == setting;
                listed |= selected;
                lines.Add(new Line(webcam.Setting, ChoiceOption.Plain(webcam.Name, selected)));
            }
            if (IsDevice(setting) && !listed)
                lines.Add(new Line(setting, new ChoiceOption(UiKeys.CAMERA_GONE, new object[] { knownName?.Invoke(setting) ?? setting }, true)));
            lines.Add(new Line(null, new ChoiceOption(UiKeys.CAMERA_VIDEO_FILE, null, IsFile(setting))));
            lines.Add(new Line(SYNTHETIC, new ChoiceOption(UiKeys.CAMERA_SYNTHETIC, null, setting.StartsWith(SYNTHETIC, StringComparison.Ordinal))));
            return lines;
        }

        /// <summary>How the camera in use shows on the settings screen.</summary>
        public static ChoiceOption Describe(string current, IReadOnlyList<CameraEntry> webcams, Func<string, string> knownName = null)
        {
            var setting = Normal(current);
            if (setting == AUTO) return new ChoiceOption(UiKeys.CAMERA_AUTO);
            if (setting.StartsWith(SYNTHETIC, StringComparison.Ordinal)) return new ChoiceOption(UiKeys.CAMERA_SYNTHETIC);
            if (IsFile(setting)) return new ChoiceOption(UiKeys.CAMERA_FILE_VALUE, new object[] { Path.GetFileName(setting) });
            foreach (var webcam in webcams)
                if (webcam.Setting == setting) return ChoiceOption.Plain(webcam.Name);
            return new ChoiceOption(UiKeys.CAMERA_GONE, new object[] { knownName?.Invoke(setting) ?? setting });
        }

        /// <summary>The setting as the list compares it: trimmed, keywords in lower case, a webcam number as its device path.</summary>
        public static string Normal(string setting)
        {
            var trimmed = (setting ?? "").Trim();
            var lower = trimmed.ToLowerInvariant();
            if (lower.Length == 0 || lower == AUTO || lower == WEBCAM) return AUTO;
            if (lower.StartsWith(SYNTHETIC, StringComparison.Ordinal)) return lower;
            var number = lower.StartsWith(WEBCAM + ":", StringComparison.Ordinal) ? lower.Substring(WEBCAM.Length + 1) : lower;
            if (int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                return DEVICE_FOLDER + "video" + index.ToString(CultureInfo.InvariantCulture);
            return trimmed;
        }

        static bool IsDevice(string normal) => normal.StartsWith(DEVICE_FOLDER, StringComparison.Ordinal);

        static bool IsFile(string normal) => normal != AUTO && !normal.StartsWith(SYNTHETIC, StringComparison.Ordinal) && !IsDevice(normal);
    }
}
