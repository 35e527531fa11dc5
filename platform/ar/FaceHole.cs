using System;
using System.Numerics;

namespace Platform.AR
{
    /// <summary>An elliptical opening of the face mesh (an eye or the mouth), in face space metres.</summary>
    internal readonly struct FaceHole
    {
        public FaceHole(Vector2 centre, Vector2 halfSize)
        {
            Centre = centre;
            HalfSize = halfSize;
        }

        public Vector2 Centre { get; }
        public Vector2 HalfSize { get; }

        /// <summary>Point of the rim at angle <paramref name="angle"/> (0 towards +X, counter-clockwise), the rim grown by <paramref name="grow"/> metres.</summary>
        /// <remarks>Cosine and sine in double precision, rounded: the mesh built on rims must not depend on the maths library.</remarks>
        public Vector2 Rim(float angle, float grow = 0f) =>
            Centre + new Vector2((HalfSize.X + grow) * (float)Math.Cos(angle), (HalfSize.Y + grow) * (float)Math.Sin(angle));

        /// <summary>Below 1 inside the rim grown by <paramref name="grow"/>.</summary>
        public float Measure(Vector2 p, float grow = 0f)
        {
            var d = (p - Centre) / (HalfSize + new Vector2(grow));
            return d.LengthSquared();
        }

        /// <summary>Half the opening's height at <paramref name="x"/> (0 beyond its corners).</summary>
        public float HalfHeightAt(float x)
        {
            var t = (x - Centre.X) / HalfSize.X;
            return t * t >= 1f ? 0f : HalfSize.Y * MathF.Sqrt(1f - t * t);
        }
    }
}
