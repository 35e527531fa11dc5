using System;

namespace ZendarAr.Masks.Folders
{
    /// <summary>glTF gives colour factors in linear light; the engine's colours are as shown (sRGB).</summary>
    public static class ColourSpace
    {
        public static float ToShown(float linear)
        {
            linear = Math.Clamp(linear, 0f, 1f);
            return linear <= 0.0031308f ? linear * 12.92f : 1.055f * MathF.Pow(linear, 1f / 2.4f) - 0.055f;
        }

        public static float ToLinear(float shown)
        {
            shown = Math.Clamp(shown, 0f, 1f);
            return shown <= 0.04045f ? shown / 12.92f : MathF.Pow((shown + 0.055f) / 1.055f, 2.4f);
        }
    }
}
