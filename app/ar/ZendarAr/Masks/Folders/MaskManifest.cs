using System.Collections.Generic;

namespace ZendarAr.Masks.Folders
{
    /// <summary>What "mask.json" says: the mask's name and credits, its pictures and its parts. Paths are relative to the mask folder.</summary>
    public sealed class MaskManifest
    {
        public const string FILE_NAME = "mask.json";

        public string Name = "";
        public string Author = "";
        public string Licence = "";
        public string Version = "";

        /// <summary>The carousel button's picture (PNG); null: drawn from the mask.</summary>
        public string Icon;

        /// <summary>The face paint: a PNG in the face layout (<c>--export-face-template</c>); null: none.</summary>
        public string Paint;

        /// <summary>The skin smoothing under the paint, as the built-in masks have; on unless the manifest turns it off.</summary>
        public bool Smoothing = true;

        /// <summary>The fuller head occluder (wider and deeper behind the face, with a neck) instead of the ordinary one, for decorations that reach far round the head.</summary>
        public bool BigHeadOccluder;

        /// <summary>A colour table for the whole picture (.cube, or a PNG strip); null: none.</summary>
        public string ColourTable;

        public List<MaskPart> Parts = new List<MaskPart>();
    }
}
