using System;
using Platform.AR;
using Platform.Render;

namespace Tracking.Light
{
    /// <summary>
    /// The light estimate from the camera picture's mean colour: brightness relative to a well
    /// exposed picture, the colour temperature of the mean colour (McCamy's approximation from its
    /// chromaticity) and the mean colour relative to its grey as the colour correction. Eased
    /// over about half a second so that auto exposure and noise do not make the masks flicker.
    /// </summary>
    public sealed class LightMeter
    {
        /// <summary>Mean luma of a picture that counts as brightness 1.</summary>
        public const float REFERENCE_LUMA = 118f;
        const double EASE_SECONDS = 0.5;

        bool _started;
        double _lastTime;
        float _r, _g, _b;

        public void Reset() => _started = false;

        public LightEstimate Measure(float meanRed, float meanGreen, float meanBlue, double time)
        {
            if (!_started || time <= _lastTime || time - _lastTime > 2)
            {
                (_r, _g, _b) = (meanRed, meanGreen, meanBlue);
                _started = true;
            }
            else
            {
                var a = (float)(1 - Math.Exp(-(time - _lastTime) / EASE_SECONDS));
                _r += a * (meanRed - _r);
                _g += a * (meanGreen - _g);
                _b += a * (meanBlue - _b);
            }
            _lastTime = time;
            return Estimate(_r, _g, _b);
        }

        public static LightEstimate Estimate(float r, float g, float b)
        {
            var luma = 0.2126f * r + 0.7152f * g + 0.0722f * b;
            var brightness = Math.Clamp(luma / REFERENCE_LUMA, 0.2f, 1.6f);
            var grey = (r + g + b) / 3f;
            Color? correction = null;
            float? kelvin = null;
            if (grey >= 8f)
            {
                correction = new Color(Math.Clamp(r / grey, 0.5f, 1.5f), Math.Clamp(g / grey, 0.5f, 1.5f), Math.Clamp(b / grey, 0.5f, 1.5f));
                kelvin = Temperature(r / 255f, g / 255f, b / 255f);
            }
            return new LightEstimate(brightness, kelvin, correction);
        }

        /// <summary>Correlated colour temperature in kelvin of an sRGB colour (0..1), clamped to 2000–10000 K.</summary>
        public static float Temperature(float r, float g, float b)
        {
            double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
            var lr = Linear(r);
            var lg = Linear(g);
            var lb = Linear(b);
            var x = 0.4124 * lr + 0.3576 * lg + 0.1805 * lb;
            var y = 0.2126 * lr + 0.7152 * lg + 0.0722 * lb;
            var z = 0.0193 * lr + 0.1192 * lg + 0.9505 * lb;
            var sum = x + y + z;
            if (sum <= 1e-9) return 6500f;
            var cx = x / sum;
            var cy = y / sum;
            var n = (cx - 0.3320) / (0.1858 - cy);
            var cct = 449 * n * n * n + 3525 * n * n + 6823.3 * n + 5520.33;
            return (float)Math.Clamp(cct, 2000, 10000);
        }
    }
}
