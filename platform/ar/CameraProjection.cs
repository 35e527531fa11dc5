using System;
using System.Numerics;

namespace Platform.AR
{
    /// <summary>
    /// The pinhole both the camera picture and the scene camera use: the eye at the origin looking
    /// along +Z, +Y up, +X to the right of the picture, a vertical field of view over the picture's
    /// height and square pixels. Pixel coordinates run from the top left corner of the picture;
    /// pixel (i, j) covers [i, i + 1) × [j, j + 1), so its centre is (i + 0.5, j + 0.5).
    /// </summary>
    public readonly struct CameraProjection
    {
        public CameraProjection(float verticalFovDegrees, int width, int height)
        {
            if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
            VerticalFov = verticalFovDegrees;
            Width = width;
            Height = height;
            FocalPixels = 0.5f * height / MathF.Tan(0.5f * verticalFovDegrees * MathF.PI / 180f);
        }

        public float VerticalFov { get; }
        public int Width { get; }
        public int Height { get; }

        /// <summary>Distance of the image plane in pixels: a point (x, y, z) lands <c>FocalPixels · x / z</c> right of the centre.</summary>
        public float FocalPixels { get; }

        public float Aspect => (float)Width / Height;

        /// <summary>Where a camera-space point lands, in pixels from the top left; only meaningful for z &gt; 0.</summary>
        public Vector2 ToPixel(Vector3 p)
        {
            var inv = 1f / p.Z;
            return new Vector2(0.5f * Width + FocalPixels * p.X * inv, 0.5f * Height - FocalPixels * p.Y * inv);
        }

        /// <summary>The camera-space direction (z = 1) through a pixel position.</summary>
        public Vector3 RayThrough(float px, float py) =>
            new Vector3((px - 0.5f * Width) / FocalPixels, (0.5f * Height - py) / FocalPixels, 1f);
    }
}
