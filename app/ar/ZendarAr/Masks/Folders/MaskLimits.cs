namespace ZendarAr.Masks.Folders
{
    /// <summary>
    /// How much one mask folder may hold. A folder comes from anyone: each cap is checked before the
    /// file behind it is read whole or decoded (a picture's size from its header, a model's triangles
    /// from its accessors), so that a hostile file costs no more than the cap.
    /// </summary>
    public static class MaskLimits
    {
        /// <summary>The manifest itself.</summary>
        public const long MANIFEST_BYTES = 256 * 1024;

        /// <summary>Any one model, picture or colour table.</summary>
        public const long FILE_BYTES = 16L * 1024 * 1024;

        /// <summary>Everything the manifest names, together.</summary>
        public const long FOLDER_BYTES = 48L * 1024 * 1024;

        /// <summary>Files the manifest names, the manifest not counted (models' own buffers and pictures count).</summary>
        public const int FILES = 64;

        public const int PARTS = 32;

        /// <summary>A picture's longer side (a model's textures, the face paint, a sticker, the icon).</summary>
        public const int TEXTURE_SIDE = 2048;

        /// <summary>Triangles of all the mask's models together.</summary>
        public const int TRIANGLES = 200_000;

        /// <summary>Vertices of one model.</summary>
        public const int VERTICES = 200_000;

        /// <summary>Morph targets of one mesh.</summary>
        public const int MORPH_TARGETS = 32;

        public const int BINDINGS = 64;

        /// <summary>The side of a colour table's cube.</summary>
        public const int COLOUR_TABLE_SIDE = 64;

        /// <summary>Nodes of one model.</summary>
        public const int NODES = 1024;
    }
}
