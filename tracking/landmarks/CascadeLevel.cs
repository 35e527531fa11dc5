using System.Numerics;

namespace Tracking.Landmarks
{
    /// <summary>
    /// One level of the cascade in flat arrays: the feature pixels it samples and its forest of trees.
    /// Tree t owns Splits[SplitStart[t] .. SplitStart[t+1]) stored breadth-first (children of node i at 2i+1, 2i+2)
    /// and leaves LeafStart[t] .. LeafStart[t] + split count, each leaf a shape step of ShapeLength floats in Leaves.
    /// </summary>
    internal sealed class CascadeLevel
    {
        public CascadeLevel(int[] anchors, Vector2[] deltas, int[] splitStart, TreeSplit[] splits, int[] leafStart, float[] leaves, int shapeLength)
        {
            Anchors = anchors;
            Deltas = deltas;
            SplitStart = splitStart;
            Splits = splits;
            LeafStart = leafStart;
            Leaves = leaves;
            ShapeLength = shapeLength;
        }

        /// <summary>Per feature pixel: the landmark it is placed relative to.</summary>
        public readonly int[] Anchors;
        /// <summary>Per feature pixel: its offset from the anchor in the initial shape's frame.</summary>
        public readonly Vector2[] Deltas;
        public readonly int[] SplitStart;
        public readonly TreeSplit[] Splits;
        public readonly int[] LeafStart;
        public readonly float[] Leaves;
        public readonly int ShapeLength;

        public int FeatureCount => Anchors.Length;
        public int TreeCount => SplitStart.Length - 1;
        public int LeafCount => Leaves.Length / ShapeLength;
    }
}
