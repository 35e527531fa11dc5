using Platform.Render;

namespace ZendarAr.Masks
{
    /// <summary>The materials decorations are drawn with.</summary>
    public static class DecorMaterials
    {
        public const int OPAQUE_QUEUE = 2000;
        public const int TRANSPARENT_QUEUE = 3000;

        public static Material Lit(string name, string hex, Texture2D texture = null) =>
            new Material(name, ShaderKind.Lit) { Color = Color.FromHex(hex), Texture = texture, RenderQueue = OPAQUE_QUEUE };

        public static Material Lit(string name, Texture2D texture) =>
            new Material(name, ShaderKind.Lit) { Color = Color.White, Texture = texture, RenderQueue = OPAQUE_QUEUE };

        /// <summary>Unlit colour: looks like it shines by itself (halos, glitter balls).</summary>
        public static Material Glow(string name, string hex) =>
            new Material(name, ShaderKind.Unlit) { Color = Color.FromHex(hex), RenderQueue = OPAQUE_QUEUE };

        /// <summary>See-through tinted glass or a soft glow (<paramref name="hex"/> carries the alpha).</summary>
        public static Material Glass(string name, string hex, ShaderKind shader = ShaderKind.Lit) =>
            new Material(name, shader) { Color = Color.FromHex(hex), Transparent = true, RenderQueue = TRANSPARENT_QUEUE };
    }
}
