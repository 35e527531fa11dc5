using Platform.Render;

namespace ZendarAr.Masks
{
    /// <summary>The two materials a face mesh is drawn with: the skin-smoothing blur, then the mask's paint.</summary>
    public static class FaceMaterials
    {
        public const float BLUR_RADIUS = 3.5f;

        /// <summary>Opaque, drawn with the other opaque things: the face's depth then hides what is behind it.</summary>
        public static Material Blur(int maskId) =>
            new Material("face blur " + maskId, ShaderKind.CameraBlur) { BlurRadius = BLUR_RADIUS, RenderQueue = DecorMaterials.OPAQUE_QUEUE };

        public static Material Paint(int maskId, Texture2D paint) =>
            new Material("face paint " + maskId, ShaderKind.Unlit) { Texture = paint, Transparent = true, RenderQueue = DecorMaterials.TRANSPARENT_QUEUE };
    }
}
