using System.Collections.Generic;

namespace Desktop.Render
{
    /// <summary>What decides when one material pass of one renderer is drawn.</summary>
    public struct DrawKey
    {
        public int RenderQueue;
        public bool Transparent;
        public int SortingOrder;

        /// <summary>Squared distance from the camera; only transparent passes use it.</summary>
        public float Distance;

        /// <summary>Position of the renderer in the scene walk (depth first, sibling order).</summary>
        public int RendererIndex;

        /// <summary>Position of the material in the renderer's list.</summary>
        public int MaterialIndex;
    }

    /// <summary>
    /// Draw order of material passes: render queue first (lower first); within a queue opaque
    /// before transparent; then sorting order (lower first); transparent passes back to front;
    /// ties keep scene order and, within a renderer, the order of its material list.
    /// </summary>
    public sealed class DrawOrder : IComparer<DrawKey>
    {
        public static readonly DrawOrder Instance = new DrawOrder();

        public int Compare(DrawKey a, DrawKey b)
        {
            if (a.RenderQueue != b.RenderQueue) return a.RenderQueue < b.RenderQueue ? -1 : 1;
            if (a.Transparent != b.Transparent) return a.Transparent ? 1 : -1;
            if (a.SortingOrder != b.SortingOrder) return a.SortingOrder < b.SortingOrder ? -1 : 1;
            if (a.Transparent && a.Distance != b.Distance) return a.Distance > b.Distance ? -1 : 1;
            if (a.RendererIndex != b.RendererIndex) return a.RendererIndex < b.RendererIndex ? -1 : 1;
            return a.MaterialIndex.CompareTo(b.MaterialIndex);
        }
    }
}
