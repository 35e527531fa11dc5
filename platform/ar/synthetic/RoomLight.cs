using System;
using System.Numerics;
using Platform.Render;

namespace Platform.AR.Synthetic
{
    /// <summary>
    /// The room's light at one moment: its strength, its colour temperature and a slight tint on
    /// top of the black body colour (what a camera's light estimate reports as colour correction).
    /// </summary>
    internal readonly struct RoomLight
    {
        public RoomLight(float intensity, float kelvin, Vector3 tint)
        {
            Intensity = intensity;
            Kelvin = kelvin;
            Tint = tint;
            Colour = ToVector(Light.KelvinToRgb(kelvin)) * tint;
        }

        public float Intensity { get; }
        public float Kelvin { get; }
        public Vector3 Tint { get; }

        /// <summary>The light's colour: black body at <see cref="Kelvin"/> times <see cref="Tint"/>.</summary>
        public Vector3 Colour { get; }

        /// <summary>What reaches the room per unit of albedo: colour times intensity.</summary>
        public Vector3 Radiance => Colour * Intensity;

        public LightEstimate Estimate => new LightEstimate(Intensity, Kelvin, new Color(Tint.X, Tint.Y, Tint.Z));

        /// <summary>A slowly changing room light: a pure function of the seed and the time.</summary>
        public static RoomLight At(int seed, float t)
        {
            float Wave(int i, float period) =>
                MathF.Sin(2f * MathF.PI * t / (period * SeededRandom.Range(0.85f, 1.15f, seed, 41, i)) + SeededRandom.Range(0f, 6.2832f, seed, 42, i));
            var intensity = Math.Clamp(1.0f + 0.20f * Wave(0, 41f) + 0.08f * Wave(1, 13f), 0.6f, 1.35f);
            var kelvin = 4600f + 1100f * Wave(2, 57f) + 250f * Wave(3, 19f);
            var tint = new Vector3(1f + 0.02f * Wave(4, 23f), 1f, 1f - 0.02f * Wave(4, 23f) + 0.015f * Wave(5, 31f));
            return new RoomLight(intensity, kelvin, tint);
        }

        static Vector3 ToVector(Color c) => new Vector3(c.R, c.G, c.B);
    }
}
