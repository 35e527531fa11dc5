using System;
using Platform.Render;

namespace ZendarAr.Masks
{
    /// <summary>What makes one mask: its face paint, its 3D decoration and the colours of its button.</summary>
    public sealed class MaskDesign
    {
        public MaskDesign(int id, string name, Action<PaintCanvas> paint, Func<DecorPart> decoration, string backdrop, string backdropEdge)
        {
            Id = id;
            Name = name;
            Paint = paint;
            Decoration = decoration;
            Backdrop = Color.FromHex(backdrop);
            BackdropEdge = Color.FromHex(backdropEdge);
        }

        public int Id { get; }
        public string Name { get; }
        public Action<PaintCanvas> Paint { get; }
        public Func<DecorPart> Decoration { get; }

        /// <summary>The button's disc: its middle and its rim colour.</summary>
        public Color Backdrop { get; }
        public Color BackdropEdge { get; }
    }
}
