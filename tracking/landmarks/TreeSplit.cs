namespace Tracking.Landmarks
{
    /// <summary>One inner node of a regression tree: go left when feature[A] − feature[B] &gt; Threshold.</summary>
    internal readonly struct TreeSplit
    {
        public TreeSplit(int featureA, int featureB, float threshold)
        {
            FeatureA = featureA;
            FeatureB = featureB;
            Threshold = threshold;
        }

        public readonly int FeatureA;
        public readonly int FeatureB;
        public readonly float Threshold;
    }
}
