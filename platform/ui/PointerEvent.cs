using System.Numerics;
using Platform.Scene;

namespace Platform.UI
{
    /// <summary>What a pointer notification carries; positions in screen pixels (origin top-left).</summary>
    public readonly struct PointerEvent
    {
        public PointerEvent(Vector2 position, Vector2 pressPosition, Vector2 delta, SceneObject target)
        {
            Position = position;
            PressPosition = pressPosition;
            Delta = delta;
            Target = target;
        }

        public Vector2 Position { get; }

        /// <summary>Where the pointer went down.</summary>
        public Vector2 PressPosition { get; }

        /// <summary>Movement since the previous frame.</summary>
        public Vector2 Delta { get; }

        /// <summary>The object that received the notification.</summary>
        public SceneObject Target { get; }
    }
}
