using System;
using System.Collections.Generic;
using System.IO;
using Platform.AR;
using Utils;
using ZendarAr.Effects;

namespace UI.Settings
{
    /// <summary>
    /// The lines of the settings screen's background list and skin smoothing list, what each sets, and what the two
    /// rows show. A line's <see cref="Line.Picture"/> of "" asks for a picture file.
    /// </summary>
    public static class EffectChoices
    {
        public const double BLUR_LIGHT = 0.3, BLUR_STRONG = 0.8;

        /// <summary>The smoothing levels the list offers, with their texts: off, light, medium, strong.</summary>
        public static readonly (double Amount, string Key)[] SMOOTHING =
        {
            (0, UiKeys.SMOOTHING_OFF), (0.35, UiKeys.SMOOTHING_LIGHT), (0.65, UiKeys.SMOOTHING_MEDIUM), (1, UiKeys.SMOOTHING_STRONG),
        };

        /// <summary>One line of the background list: the mode it sets, with the blur or the picture it sets too (null: left as it is).</summary>
        public sealed record Line(ChoiceOption Option, string Mode, double? Blur = null, string Picture = null);

        public static IReadOnlyList<Line> Background(AppSettings s)
        {
            var mode = BackgroundChoice.Name(BackgroundChoice.Parse(s.Background));
            var picture = (s.BackgroundPicture ?? "").Trim();
            var file = !ShippedBackgrounds.IsShipped(picture) && picture.Length > 0;
            var strong = s.BackgroundBlur >= (BLUR_LIGHT + BLUR_STRONG) / 2;
            var lines = new List<Line>
            {
                new Line(new ChoiceOption(UiKeys.BACKGROUND_NONE, null, mode == BackgroundChoice.NONE), BackgroundChoice.NONE),
                new Line(new ChoiceOption(UiKeys.BACKGROUND_BLUR_LIGHT, null, mode == BackgroundChoice.BLUR && !strong), BackgroundChoice.BLUR, BLUR_LIGHT),
                new Line(new ChoiceOption(UiKeys.BACKGROUND_BLUR_STRONG, null, mode == BackgroundChoice.BLUR && strong), BackgroundChoice.BLUR, BLUR_STRONG),
            };
            foreach (var name in ShippedBackgrounds.NAMES)
                lines.Add(new Line(new ChoiceOption(ShippedKey(name), null, mode == BackgroundChoice.PICTURE && string.Equals(picture, name, StringComparison.OrdinalIgnoreCase)),
                    BackgroundChoice.PICTURE, Picture: name));
            if (file)
                lines.Add(new Line(new ChoiceOption(UiKeys.BACKGROUND_PICTURE_VALUE, new object[] { Path.GetFileName(picture) }, mode == BackgroundChoice.PICTURE),
                    BackgroundChoice.PICTURE, Picture: picture));
            lines.Add(new Line(new ChoiceOption(UiKeys.BACKGROUND_PICTURE_FILE), BackgroundChoice.PICTURE, Picture: ""));
            lines.Add(new Line(new ChoiceOption(UiKeys.BACKGROUND_COLOUR, null, mode == BackgroundChoice.COLOUR), BackgroundChoice.COLOUR));
            return lines;
        }

        /// <summary>Stores what <paramref name="line"/> sets (a picture file: <paramref name="file"/>).</summary>
        public static void Apply(SettingsStore store, Line line, string file = null)
        {
            if (line.Blur.HasValue) store.Set("backgroundBlur", line.Blur.Value);
            var picture = line.Picture == "" ? file : line.Picture;
            if (!string.IsNullOrEmpty(picture)) store.Set("backgroundPicture", picture);
            store.Set("background", line.Mode);
        }

        /// <summary>The background row's text: the key and what fills it.</summary>
        public static (string Key, object[] Arguments) DescribeBackground(AppSettings s)
        {
            var picture = (s.BackgroundPicture ?? "").Trim();
            switch (BackgroundChoice.Parse(s.Background))
            {
                case Platform.Render.BackgroundMode.Blur: return (UiKeys.BACKGROUND_BLUR_VALUE, null);
                case Platform.Render.BackgroundMode.Colour: return (UiKeys.BACKGROUND_COLOUR, null);
                case Platform.Render.BackgroundMode.Picture:
                    return ShippedBackgrounds.IsShipped(picture) ? (ShippedKey(picture.ToLowerInvariant()), null) : (UiKeys.BACKGROUND_PICTURE_VALUE, new object[] { Path.GetFileName(picture) });
                default: return (UiKeys.BACKGROUND_NONE, null);
            }
        }

        /// <summary>The smoothing level nearest the setting.</summary>
        public static int SmoothingLevel(double amount)
        {
            var best = 0;
            for (var i = 1; i < SMOOTHING.Length; i++)
                if (Math.Abs(SMOOTHING[i].Amount - amount) < Math.Abs(SMOOTHING[best].Amount - amount)) best = i;
            return amount > 0 && best == 0 ? 1 : best;
        }

        static string ShippedKey(string name) => name switch
        {
            ShippedBackgrounds.SUNSET => UiKeys.BACKGROUND_SUNSET,
            ShippedBackgrounds.LEAVES => UiKeys.BACKGROUND_LEAVES,
            _ => UiKeys.BACKGROUND_STUDIO,
        };

        /// <summary>What is wrong with a path as a background picture: the sheet key of the reason, null when it will do.</summary>
        public static string CheckPicture(string path) =>
            path.Length == 0 || !File.Exists(CameraChoice.ExpandHome(path)) ? UiKeys.PROMPT_NOT_A_FILE : null;
    }
}
