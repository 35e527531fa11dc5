using System.Numerics;

namespace Platform.Input
{
    /// <summary>One touch: a position in screen pixels (origin top left) and its phase this frame.</summary>
    public readonly struct Touch
    {
        public Touch(Vector2 position, Vector2 deltaPosition, TouchPhase phase)
        {
            Position = position;
            DeltaPosition = deltaPosition;
            Phase = phase;
        }

        public Vector2 Position { get; }
        public Vector2 DeltaPosition { get; }
        public TouchPhase Phase { get; }
    }
}
