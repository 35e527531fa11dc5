using System;
using System.Numerics;

namespace Tracking.Detection
{
    /// <summary>
    /// The detector's anchors: one per cell of each feature map, at the cell's centre in the input's unit square, of unit
    /// size (the boxes are decoded relative to them). Cells run row by row, feature maps in stride order.
    /// </summary>
    public static class SsdAnchors
    {
        public static Vector2[] Make(int inputSize, params int[] strides)
        {
            var count = 0;
            foreach (var s in strides)
            {
                var cells = (inputSize + s - 1) / s;
                count += cells * cells;
            }
            var anchors = new Vector2[count];
            var at = 0;
            foreach (var s in strides)
            {
                var cells = (inputSize + s - 1) / s;
                for (var y = 0; y < cells; y++)
                    for (var x = 0; x < cells; x++)
                        anchors[at++] = new Vector2((x + 0.5f) / cells, (y + 0.5f) / cells);
            }
            return anchors;
        }
    }
}
