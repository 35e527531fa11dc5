using System;
using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace UI.Kit
{
    /// <summary>
    /// The dark plate under a label that lies over the camera picture, so that the label reads on
    /// any picture (at least 4.5:1 against a white wall as against a black one). The plate follows
    /// the text's length, estimated from its characters (the window measures the glyphs only when it draws).
    /// </summary>
    public sealed class LabelPlate : Component
    {
        /// <summary>The plate's colour: dark enough that white text on it over white reads at 5:1 and more.</summary>
        public static readonly Platform.Render.Color PLATE = new Platform.Render.Color(0f, 0f, 0f, 0.62f);

        public const float PADDING = 26f;

        public UiText Text;
        public UiRect Plate;
        public UiImage Image;

        /// <summary>The widest the plate gets (the label's box).</summary>
        public float MaxWidth;

        string _fitted;

        protected override void LateUpdate() => Fit();

        protected override void OnEnable() => Fit();

        void Fit()
        {
            if (Text == null || Plate == null) return;
            var text = Text.PlainText ?? "";
            if (text == _fitted) return;
            _fitted = text;
            var height = Plate.SizeDelta.Y;
            var width = Math.Clamp(EstimatedWidth(text, Text.FontSize) + 2 * PADDING, height, MaxWidth);
            var size = new Vector2(MathF.Round(width / 8f) * 8f, height);
            Plate.SizeDelta = size;
            if (Image != null) Image.Sprite = KitSprites.Pill(size);
        }

        /// <summary>About how wide <paramref name="text"/> runs at <paramref name="fontSize"/>: wide East Asian characters take a whole em, others a bit over half of one.</summary>
        public static float EstimatedWidth(string text, float fontSize)
        {
            var ems = 0f;
            foreach (var c in text) ems += c >= '\u2E80' ? 1f : c == ' ' ? 0.3f : 0.58f;
            return ems * fontSize;
        }
    }
}
