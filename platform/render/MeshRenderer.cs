using System;
using System.Collections.Generic;
using Platform.Scene;

namespace Platform.Render
{
    /// <summary>Draws the object's mesh once per material, in list order.</summary>
    public sealed class MeshRenderer : Component
    {
        Material[] _materials = Array.Empty<Material>();

        /// <summary>The ordered material set; assigning replaces the whole set.</summary>
        public Material[] Materials
        {
            get => _materials;
            set => _materials = value ?? Array.Empty<Material>();
        }

        public Material Material
        {
            get => _materials.Length > 0 ? _materials[0] : null;
            set => _materials = value == null ? Array.Empty<Material>() : new[] { value };
        }

        /// <summary>Draw this renderer before the others of the same queue (for occluders).</summary>
        public int SortingOrder { get; set; }

        protected override Component CloneComponent()
        {
            var copy = (MeshRenderer)base.CloneComponent();
            copy._materials = (Material[])_materials.Clone();
            return copy;
        }
    }

    /// <summary>The scene light.</summary>
    public sealed class Light : Component
    {
        public float Intensity { get; set; } = 1f;
        public Color Color { get; set; } = Color.White;

        /// <summary>Kelvin; 6500 is neutral.</summary>
        public float ColorTemperature { get; set; } = 6500f;
        public bool UseColorTemperature { get; set; } = true;

        /// <summary>The light's colour after its temperature is applied.</summary>
        public Color EffectiveColor => UseColorTemperature ? Color * KelvinToRgb(ColorTemperature) : Color;

        /// <summary>Approximate colour of a black body at <paramref name="kelvin"/> (Tanner Helland's fit).</summary>
        public static Color KelvinToRgb(float kelvin)
        {
            var t = Math.Clamp(kelvin, 1000f, 40000f) / 100f;
            float r, g, b;
            if (t <= 66) r = 255;
            else r = 329.698727446f * MathF.Pow(t - 60, -0.1332047592f);
            if (t <= 66) g = 99.4708025861f * MathF.Log(t) - 161.1195681661f;
            else g = 288.1221695283f * MathF.Pow(t - 60, -0.0755148492f);
            if (t >= 66) b = 255;
            else if (t <= 19) b = 0;
            else b = 138.5177312231f * MathF.Log(t - 10) - 305.0447927307f;
            // Normalised so that 6500 K is close to white.
            return new Color(Math.Clamp(r, 0, 255) / 255f, Math.Clamp(g, 0, 255) / 255f, Math.Clamp(b, 0, 255) / 255f);
        }
    }

    /// <summary>The camera that looks at the scene; its picture background is the camera feed.</summary>
    public sealed class Camera : Component
    {
        public float FieldOfView { get; set; } = 60f;
        public float Near { get; set; } = 0.05f;
        public float Far { get; set; } = 50f;

        /// <summary>Drawn behind everything, stretched to cover the screen (the camera picture).</summary>
        public Texture2D Background { get; set; }

        /// <summary>Show the background mirrored, as a selfie camera does.</summary>
        public bool MirrorBackground { get; set; }

        /// <summary>
        /// Draw what the camera sees (background and meshes together, not the canvases it draws over
        /// them) flipped left to right: the masks stay on the faces and texts stay readable.
        /// </summary>
        public bool FlipPicture { get; set; }

        /// <summary>Photos and recordings of this camera are flipped left to right against what the screen shows (canvases not).</summary>
        public bool FlipRecorded { get; set; }

        public Color ClearColor { get; set; } = Color.Black;

        /// <summary>What the camera changes in its picture before drawing over it (the background behind the person); null: nothing.</summary>
        public PictureEffects Effects { get; set; }

        public static Camera Main { get; internal set; }

        protected override void OnEnable()
        {
            if (Main == null || Main.IsDestroyed) Main = this;
        }

        protected override void OnDisable()
        {
            if (Main == this) Main = null;
        }
    }
}
