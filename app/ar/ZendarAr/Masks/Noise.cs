/*
 * Turns lattice coordinates and a seed into repeatable pseudo-random numbers, keeping no state
 * between calls. Fbm sums octaves of Value, which blends four Hash results. SmoothStep stands
 * apart and shapes soft edges, as in PaintCanvas.
 */
using System;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace ZendarAr.Masks
{
    /// <summary>Deterministic hash noise for painted textures (fur, glitter, shading).</summary>
    public static class Noise
    {
        /// <summary>
        /// The result runs from 0 to just under 1: the low 24 bits, which a float holds exactly,
        /// are divided by 2^24.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static float Hash(int x, int y, int seed)
        {
            unchecked
            {
                var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
                h = (h ^ (h >> 13)) * 1274126177u;
                h ^= h >> 16;
                return (h & 0xFFFFFF) / (float)0x1000000;
            }
        }

        /// <summary>Smooth value noise, 0..1, one feature per unit.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static float Value(Vector2 p, int seed)
        {
            // Floor, unlike a plain cast, keeps cells one unit wide below zero: -0.3 falls in cell
            // -1 with fraction 0.7.
            var x0 = (int)MathF.Floor(p.X);
            var y0 = (int)MathF.Floor(p.Y);
            var fx = p.X - x0;
            var fy = p.Y - y0;
            fx = fx * fx * (3 - 2 * fx);
            fy = fy * fy * (3 - 2 * fy);
            var a = Hash(x0, y0, seed);
            var b = Hash(x0 + 1, y0, seed);
            var c = Hash(x0, y0 + 1, seed);
            var d = Hash(x0 + 1, y0 + 1, seed);
            return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
        }

        /// <summary>Fractal value noise, 0..1.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static float Fbm(Vector2 p, int seed, int octaves = 4)
        {
            var sum = 0f;
            var amp = 0.5f;
            var norm = 0f;
            for (var i = 0; i < octaves; i++)
            {
                sum += Value(p, seed + i * 17) * amp;
                norm += amp;
                p = p * 2.03f + new Vector2(5.3f, 1.7f);
                amp *= 0.5f;
            }
            // Dividing by the summed weights, 0.9375 for four octaves, keeps the result in 0..1;
            // octaves must be at least 1.
            return sum / norm;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static float SmoothStep(float edge0, float edge1, float x)
        {
            // The edges must differ. From 0 to 2, x = 0.5 gives t = 0.25 and returns 0.15625.
            var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
            return t * t * (3 - 2 * t);
        }
    }
}
