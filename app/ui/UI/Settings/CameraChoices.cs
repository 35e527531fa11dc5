using System;
using System.Collections.Generic;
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
        public const string AUTO = CameraChoice.AUTO;
        public const string SYNTHETIC = CameraChoice.SYNTHETIC;

        /// <summary>A line: the setting it chooses (null for the video file, which is asked for) and how it shows.</summary>
        public sealed record Line(string Setting, ChoiceOption Option);

        /// <param name="knownName">The name of a webcam chosen by its device node, when it was seen in this run.</param>
        public static IReadOnlyList<Line> For(string current, IReadOnlyList<CameraEntry> webcams, Func<string, string> knownName = null)
        {
            var choice = CameraChoice.Parse(current);
            var setting = Normal(choice);
            var inUse = choice.FindIn(webcams);
            var lines = new List<Line> { new Line(AUTO, new ChoiceOption(UiKeys.CAMERA_AUTO, null, setting == AUTO)) };
            foreach (var webcam in webcams)
                lines.Add(new Line(webcam.Setting, ChoiceOption.Plain(webcam.Name, ReferenceEquals(webcam, inUse))));
            if (choice.NamesOneWebcam && inUse == null)
                lines.Add(new Line(setting, Gone(choice, setting, knownName, selected: true)));
            lines.Add(new Line(null, new ChoiceOption(UiKeys.CAMERA_VIDEO_FILE, null, IsFile(choice))));
            lines.Add(new Line(SYNTHETIC, new ChoiceOption(UiKeys.CAMERA_SYNTHETIC, null, choice.Kind == CameraChoiceKind.Synthetic)));
            return lines;
        }

        /// <summary>How the camera in use shows on the settings screen.</summary>
        public static ChoiceOption Describe(string current, IReadOnlyList<CameraEntry> webcams, Func<string, string> knownName = null)
        {
            var choice = CameraChoice.Parse(current);
            var setting = Normal(choice);
            if (setting == AUTO) return new ChoiceOption(UiKeys.CAMERA_AUTO);
            if (choice.Kind == CameraChoiceKind.Synthetic) return new ChoiceOption(UiKeys.CAMERA_SYNTHETIC);
            if (IsFile(choice)) return new ChoiceOption(UiKeys.CAMERA_FILE_VALUE, new object[] { Path.GetFileName(choice.Path) });
            var inUse = choice.FindIn(webcams);
            return inUse != null ? ChoiceOption.Plain(inUse.Name) : Gone(choice, setting, knownName);
        }

        // A named webcam carries its name; one chosen by its node is named when it was seen in this run.
        static ChoiceOption Gone(CameraChoice choice, string setting, Func<string, string> knownName, bool selected = false) =>
            new ChoiceOption(UiKeys.CAMERA_GONE, new object[] { choice.CardName ?? knownName?.Invoke(setting) ?? setting }, selected);

        /// <summary>The setting as the list compares it: "auto" for the first webcam, a webcam as its device path or "webcam:NAME (BUS)", a file as given.</summary>
        public static string Normal(string setting) => Normal(CameraChoice.Parse(setting));

        static string Normal(CameraChoice choice) => choice.Kind switch
        {
            CameraChoiceKind.Auto or CameraChoiceKind.FirstWebcam => AUTO,
            CameraChoiceKind.WebcamIndex or CameraChoiceKind.WebcamDevice => choice.DevicePath,
            CameraChoiceKind.Synthetic or CameraChoiceKind.WebcamNamed => choice.ToString(),
            _ => choice.Text,
        };

        static bool IsFile(CameraChoice choice) => choice.Kind == CameraChoiceKind.VideoFile || choice.Kind == CameraChoiceKind.StillImage;
    }
}
