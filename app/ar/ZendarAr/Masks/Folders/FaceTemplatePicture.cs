using System.Numerics;
using Platform.AR;
using Platform.Render;

namespace ZendarAr.Masks.Folders
{
    /// <summary>
    /// The face layout as a picture to paint over (<c>mofeo --export-face-template FILE</c>): the face
    /// mesh's triangles where a paint lands, the eye and mouth openings that every paint leaves clear,
    /// and the named face points in red. Its size is the paint's (<see cref="MaskAssets.PAINT_WIDTH"/>
    /// by <see cref="MaskAssets.PAINT_HEIGHT"/>); outside the face it is clear.
    /// </summary>
    public static class FaceTemplatePicture
    {
        static readonly Color GROUND = new Color(0.96f, 0.88f, 0.8f, 0.85f);
        static readonly Color EDGE = new Color(0.45f, 0.4f, 0.38f, 0.7f);
        static readonly Color OPENING = new Color(0.25f, 0.25f, 0.3f, 1f);
        static readonly Color POINT = new Color(0.9f, 0.1f, 0.1f, 1f);

        public static Texture2D Render()
        {
            var canvas = new PaintCanvas(MaskAssets.PAINT_WIDTH, MaskAssets.PAINT_HEIGHT);
            var uvs = CanonicalFace.UVs;
            var indices = CanonicalFace.Indices;
            for (var t = 0; t < indices.Length; t += 3)
                canvas.Fill(Shape.Polygon(new[] { At(uvs[indices[t]]), At(uvs[indices[t + 1]]), At(uvs[indices[t + 2]]) }), GROUND, 0.3f);
            var edge = canvas.PixelMm * 0.45f;
            for (var t = 0; t < indices.Length; t += 3)
                for (var k = 0; k < 3; k++)
                {
                    var a = indices[t + k];
                    var b = indices[t + (k + 1) % 3];
                    // Each edge once (its other triangle draws it the other way round).
                    if (a < b) canvas.Fill(Shape.Capsule(At(uvs[a]), At(uvs[b]), edge), EDGE, 0.2f);
                }
            canvas.Fill(FaceMap.EyeOpening(-1), OPENING);
            canvas.Fill(FaceMap.EyeOpening(1), OPENING);
            canvas.Fill(FaceMap.MouthOpening(), OPENING);
            foreach (var name in MaskPoints.Names)
                if (MaskPoints.TryVertex(name, out var v) && v >= 0) canvas.Fill(Shape.Circle(At(uvs[v]), 1.2f), POINT);
            return canvas.ToTexture("face template");
        }

        static Vector2 At(Vector2 uv) => PaintCanvas.FromUv(uv);
    }
}
