using System;
using System.Globalization;

namespace Platform.AR
{
    /// <summary>
    /// What the camera setting (or --camera) asks for: "auto" or empty, "synthetic", "synthetic:N",
    /// "webcam", "webcam:N", a bare number N, a device path under /dev, or else a file path
    /// (a leading ~ is the home folder): a still image by its extension, otherwise a video file.
    /// Parsing never fails; a path that does not exist is reported when it is opened.
    /// </summary>
    public sealed class CameraChoice
    {
        public const string AUTO = "auto";
        public const string SYNTHETIC = "synthetic";
        const string WEBCAM = "webcam";
        const string DEVICE_FOLDER = "/dev/";

        static readonly string[] STILL_IMAGE_EXTENSIONS = { ".jpg", ".jpeg", ".png", ".bmp", ".webp", ".tif", ".tiff" };

        CameraChoice(string text, CameraChoiceKind kind, int index = -1, string path = null, int syntheticPeople = 1)
        {
            Text = text;
            Kind = kind;
            Index = index;
            Path = path;
            SyntheticPeople = syntheticPeople;
        }

        /// <summary>The setting as given, trimmed.</summary>
        public string Text { get; }

        public CameraChoiceKind Kind { get; }

        /// <summary>The webcam number for <see cref="CameraChoiceKind.WebcamIndex"/>; -1 otherwise.</summary>
        public int Index { get; }

        /// <summary>The device or file path (with ~ expanded); null when the choice names none.</summary>
        public string Path { get; }

        /// <summary>The N of "synthetic:N" (1 for plain "synthetic"); not range checked here.</summary>
        public int SyntheticPeople { get; }

        /// <summary>True for the kinds that open a webcam.</summary>
        public bool IsWebcam => Kind == CameraChoiceKind.FirstWebcam || Kind == CameraChoiceKind.WebcamIndex || Kind == CameraChoiceKind.WebcamDevice;

        /// <summary>The device path a webcam choice opens directly; null for the first-webcam kinds and for non-webcams.</summary>
        public string DevicePath => Kind switch
        {
            CameraChoiceKind.WebcamIndex => "/dev/video" + Index.ToString(CultureInfo.InvariantCulture),
            CameraChoiceKind.WebcamDevice => Path,
            _ => null,
        };

        public static CameraChoice Parse(string text)
        {
            var trimmed = (text ?? "").Trim();
            var lower = trimmed.ToLowerInvariant();

            if (lower.Length == 0 || lower == AUTO) return new CameraChoice(trimmed, CameraChoiceKind.Auto);
            if (lower == SYNTHETIC) return new CameraChoice(trimmed, CameraChoiceKind.Synthetic);
            if (TryNumberAfter(lower, SYNTHETIC, out var people)) return new CameraChoice(trimmed, CameraChoiceKind.Synthetic, syntheticPeople: people);
            if (lower == WEBCAM) return new CameraChoice(trimmed, CameraChoiceKind.FirstWebcam);
            if (TryNumberAfter(lower, WEBCAM, out var index) || TryNumber(lower, out index))
                return new CameraChoice(trimmed, CameraChoiceKind.WebcamIndex, index);
            if (trimmed.StartsWith(DEVICE_FOLDER, StringComparison.Ordinal))
                return new CameraChoice(trimmed, CameraChoiceKind.WebcamDevice, path: trimmed);

            var path = ExpandHome(trimmed);
            var kind = IsStillImagePath(path) ? CameraChoiceKind.StillImage : CameraChoiceKind.VideoFile;
            return new CameraChoice(trimmed, kind, path: path);
        }

        /// <summary>True when the file name ends in one of the still image extensions (any case).</summary>
        public static bool IsStillImagePath(string path)
        {
            var extension = System.IO.Path.GetExtension(path ?? "");
            foreach (var known in STILL_IMAGE_EXTENSIONS)
                if (string.Equals(extension, known, StringComparison.OrdinalIgnoreCase)) return true;
            return false;
        }

        /// <summary>"~" and "~/…" start at the home folder; anything else is returned as it is.</summary>
        public static string ExpandHome(string path)
        {
            if (path != "~" && !path.StartsWith("~/", StringComparison.Ordinal)) return path;
            var home = Environment.GetEnvironmentVariable("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) return path;
            return path.Length == 1 ? home : System.IO.Path.Combine(home, path.Substring(2));
        }

        public override string ToString() => Kind switch
        {
            CameraChoiceKind.Auto => AUTO,
            CameraChoiceKind.Synthetic => SyntheticPeople == 1 ? SYNTHETIC : SYNTHETIC + ":" + SyntheticPeople.ToString(CultureInfo.InvariantCulture),
            CameraChoiceKind.FirstWebcam => WEBCAM,
            CameraChoiceKind.WebcamIndex => WEBCAM + ":" + Index.ToString(CultureInfo.InvariantCulture),
            _ => Path,
        };

        static bool TryNumberAfter(string text, string keyword, out int number)
        {
            number = -1;
            return text.Length > keyword.Length + 1
                && text.StartsWith(keyword, StringComparison.Ordinal)
                && text[keyword.Length] == ':'
                && TryNumber(text.Substring(keyword.Length + 1), out number);
        }

        static bool TryNumber(string text, out int number)
            => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }
}
