using System.Numerics;
using Platform.AR;
using Platform.Render;
using ZendarAr.Masks;

namespace ZendarAr.Effects
{
    /// <summary>
    /// The skin smoothing drawn on every tracked face: one material shared by the faces, an edge-preserving filter of
    /// the camera picture under the face mesh, weighted by a map in the face's texture layout that is the skin (the
    /// face less the eyes, the brows and the lips, softly edged, and faded towards the face's outline so that hair and
    /// the jaw's edge stay as they are).
    /// </summary>
    public static class SkinSmoothing
    {
        public const int MAP_SIZE = 256;

        /// <summary>Margins round the features, millimetres on the face: what stays sharp about the eyes, brows and lips.</summary>
        const float EYE_MARGIN = 3.5f, BROW_RADIUS = 4.5f, LIP_MARGIN = 2.5f, FEATHER = 2.5f, OUTLINE_INSET = 6f, OUTLINE_FEATHER = 6f;

        /// <summary>Drawn under the mask's paint, in place of the face's blur; <see cref="Material.Strength"/> is the "smoothing" setting.</summary>
        public static Material Material() =>
            new Material("skin smoothing", ShaderKind.SkinSmoothing)
            {
                Texture = SkinMap(),
                Strength = 0f,
                RenderQueue = DecorMaterials.OPAQUE_QUEUE,
            };

        /// <summary>The skin as the filter's weight (alpha 1: skin, 0: eyes, brows, lips and beyond the face).</summary>
        public static Texture2D SkinMap()
        {
            var canvas = new PaintCanvas(MAP_SIZE, MAP_SIZE);
            canvas.Fill(FaceMap.FaceOval(OUTLINE_INSET), _ => Color.White, OUTLINE_FEATHER);
            for (var side = -1; side <= 1; side += 2)
                canvas.Erase(Shape.Ellipse(FaceMap.Eye(side), FaceMap.EYE_OPENING.X + EYE_MARGIN, FaceMap.EYE_OPENING.Y + EYE_MARGIN), FEATHER);
            canvas.Erase(Brow(CanonicalLandmarks.LEFT_BROW_FIRST), FEATHER);
            canvas.Erase(Brow(CanonicalLandmarks.LEFT_BROW_FIRST + 5), FEATHER);
            canvas.Erase(FaceMap.MouthOpening().Offset(LIP_MARGIN), FEATHER);
            return canvas.ToTexture("skin map");
        }

        // The five places of one brow as a thick stroke.
        static Shape Brow(int first)
        {
            var points = new Vector2[5];
            var radii = new float[5];
            for (var i = 0; i < 5; i++)
            {
                var p = CanonicalLandmarks.Points[first + i];
                points[i] = PaintCanvas.FromLaid(CanonicalFaceLayout.Lay(new Vector2(p.X, p.Y)));
                radii[i] = BROW_RADIUS;
            }
            return Shape.Stroke(points, radii);
        }
    }
}
