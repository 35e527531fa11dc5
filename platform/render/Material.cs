namespace Platform.Render
{
    /// <summary>How a material is drawn.</summary>
    public enum ShaderKind
    {
        /// <summary>Colour times texture, lit by the scene light.</summary>
        Lit,
        /// <summary>Colour times texture, no lighting.</summary>
        Unlit,
        /// <summary>Writes depth only: hides what is behind it without drawing colour.</summary>
        DepthOnly,
        /// <summary>A blurred copy of the camera picture under the mesh (skin smoothing).</summary>
        CameraBlur,
        /// <summary>
        /// The camera picture under the mesh smoothed where it is alike (an edge-preserving filter), by
        /// <see cref="Material.Strength"/> times the texture's alpha (where the skin is: 1, eyes and lips: 0).
        /// </summary>
        SkinSmoothing,
    }

    public sealed class Material
    {
        public Material(string name, ShaderKind shader = ShaderKind.Lit)
        {
            Name = name;
            Shader = shader;
        }

        public string Name { get; set; }
        public ShaderKind Shader { get; set; }
        public Color Color { get; set; } = Color.White;
        public Texture2D Texture { get; set; }

        /// <summary>Alpha-blended rather than opaque.</summary>
        public bool Transparent { get; set; }

        /// <summary>Draw order: lower first. Opaque 2000, transparent 3000, as usual.</summary>
        public int RenderQueue { get; set; } = 2000;

        /// <summary>Blur radius in camera pixels, for <see cref="ShaderKind.CameraBlur"/>.</summary>
        public float BlurRadius { get; set; } = 6f;

        /// <summary>How much of its effect a material shows, 0..1, for <see cref="ShaderKind.SkinSmoothing"/>.</summary>
        public float Strength { get; set; } = 1f;

        public Material Copy() => (Material)MemberwiseClone();

        public override string ToString() => Name;
    }
}
