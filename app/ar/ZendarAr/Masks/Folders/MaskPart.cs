using System.Collections.Generic;
using System.Numerics;

namespace ZendarAr.Masks.Folders
{
    public enum MaskPartKind
    {
        /// <summary>A glTF model, drawn.</summary>
        Model,
        /// <summary>A glTF model that hides what is behind it and draws nothing itself.</summary>
        Occluder,
        /// <summary>A flat PNG picture.</summary>
        Sticker,
    }

    /// <summary>
    /// One part of a mask: a model, an occluder or a sticker, anchored to a face point
    /// (<see cref="MaskPoints"/>), placed from there by an offset, a rotation and a scale in face
    /// space (metres; +x the picture's right, +y up, +z out of the face).
    /// </summary>
    public sealed class MaskPart
    {
        public MaskPartKind Kind;

        /// <summary>The part's file in the mask folder.</summary>
        public string File;

        /// <summary>A name for messages; the file's by default.</summary>
        public string Name;

        public string Anchor = MaskPoints.HEAD;
        public Vector3 Offset;

        /// <summary>Degrees about x, then y, then z.</summary>
        public Vector3 Rotation;

        public Vector3 Scale = Vector3.One;

        /// <summary>A model keeps turned towards the camera (a halo) instead of turning with the head.</summary>
        public bool FacesCamera;

        /// <summary>Models: "lit" (the room's light) or "unlit" as its materials say; null: as the file says.</summary>
        public bool? Lit;

        /// <summary>A sticker's width in metres (its height follows the picture).</summary>
        public float Size = 0.04f;

        /// <summary>A sticker stays upright on the screen instead of turning with the head.</summary>
        public bool Upright;

        public List<MaskBinding> Bindings = new List<MaskBinding>();

        public string Label => string.IsNullOrEmpty(Name) ? File ?? "" : Name;
    }
}
