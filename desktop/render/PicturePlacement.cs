using System.Numerics;

namespace Desktop.Render
{
    /// <summary>
    /// Where a target's pixels find their picture in the texture it was drawn from: the texture
    /// coordinates of GL pixel position p (bottom row first, as gl_FragCoord) are
    /// <c>Origin + Span * p / TargetSize</c>. The texture is top row first, so the target's top row
    /// shows the source rectangle's top; a negative source width shows it mirrored.
    /// </summary>
    internal readonly struct PicturePlacement
    {
        public PicturePlacement(SourceRect source, int textureWidth, int textureHeight, int targetWidth, int targetHeight)
        {
            TextureSize = new Vector2(textureWidth, textureHeight);
            TargetSize = new Vector2(targetWidth, targetHeight);
            var left = source.Width < 0 ? source.X - source.Width : source.X;
            Origin = new Vector2(left / textureWidth, (source.Y + source.Height) / textureHeight);
            Span = new Vector2(source.Width / textureWidth, -source.Height / textureHeight);
        }

        /// <summary>One texel standing for the whole target (a plain colour).</summary>
        public static PicturePlacement Plain(int targetWidth, int targetHeight) =>
            new PicturePlacement(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One, new Vector2(targetWidth, targetHeight));

        PicturePlacement(Vector2 origin, Vector2 span, Vector2 textureSize, Vector2 targetSize)
        {
            Origin = origin;
            Span = span;
            TextureSize = textureSize;
            TargetSize = targetSize;
        }

        public Vector2 Origin { get; }
        public Vector2 Span { get; }
        public Vector2 TextureSize { get; }
        public Vector2 TargetSize { get; }

        /// <summary>The texel (from the texture's top left, fractional) under the point (<paramref name="x"/>, <paramref name="y"/>) of the target, from its top left.</summary>
        public Vector2 TexelAt(float x, float y) => (Origin + Span * new Vector2(x / TargetSize.X, 1f - y / TargetSize.Y)) * TextureSize;

        /// <summary>The texels a rectangle of target pixels (from the top left) shows.</summary>
        public TexelRegion Under(float left, float top, float right, float bottom)
        {
            var a = TexelAt(left, top);
            var b = TexelAt(right, bottom);
            return TexelRegion.Covering(a.X, a.Y, b.X, b.Y);
        }
    }
}
