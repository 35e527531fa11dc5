using System.Numerics;

namespace Platform.UI
{
    /// <summary>Maps an element's layout space to canvas space: canvas = layout * Scale + Offset.</summary>
    internal readonly struct UiMap
    {
        public UiMap(Vector2 scale, Vector2 offset)
        {
            Scale = scale;
            Offset = offset;
        }

        public static readonly UiMap Identity = new UiMap(Vector2.One, Vector2.Zero);

        public readonly Vector2 Scale;
        public readonly Vector2 Offset;

        public Vector2 Apply(Vector2 p) => p * Scale + Offset;

        public UiBounds Apply(UiBounds r) => UiBounds.FromCorners(Apply(r.Min), Apply(r.Max));

        /// <summary>This map after scaling by <paramref name="scale"/> around <paramref name="pivot"/> (a layout point).</summary>
        public UiMap ScaledAround(Vector2 pivot, Vector2 scale) =>
            new UiMap(Scale * scale, Apply(pivot) - Scale * scale * pivot);
    }
}
