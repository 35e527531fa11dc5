using System.Collections.Generic;
using Platform.Render;

namespace ZendarAr.Masks.Folders
{
    /// <summary>
    /// A mask folder read whole: its manifest, pictures, colour table and parts with their models,
    /// or the problems that keep it from being shown. Plain data, made on any thread; the scene
    /// objects are made from it on the main thread (<see cref="UserMaskTemplate"/>).
    /// </summary>
    public sealed class LoadedMask
    {
        public string Folder;

        /// <summary>The folder's own name: how the mask is known in logs and notices.</summary>
        public string Id;

        public MaskManifest Manifest;
        public Texture2D Icon;
        public Texture2D Paint;
        public ColorTable ColourTable;
        public List<LoadedPart> Parts = new List<LoadedPart>();
        public List<MaskProblem> Problems = new List<MaskProblem>();
        public int Triangles;
        public int Files;
        public long Bytes;

        public bool Ok => Problems.Count == 0 && Manifest != null;

        public string Name => string.IsNullOrWhiteSpace(Manifest?.Name) ? Id : Manifest.Name;
    }

    /// <summary>One part with what it shows: a model (models and occluders) or a picture (stickers).</summary>
    public sealed class LoadedPart
    {
        public MaskPart Part;
        public int Index;
        public LoadedModel Model;
        public Texture2D Picture;

        /// <summary>The face vertex the part follows; -1 for the head's origin.</summary>
        public int AnchorVertex = -1;
    }
}
