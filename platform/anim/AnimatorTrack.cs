using System.Numerics;

namespace Platform.Anim
{
    /// <summary>One tween of a state: a property of the animator's object, or of a descendant named by path.</summary>
    public sealed class AnimatorTrack
    {
        public AnimatorTrack(AnimatedProperty property, Vector2? from, Vector2 to, string target = null,
            float start = 0f, float length = -1f, Easing? easing = null)
        {
            Property = property;
            From = from;
            To = to;
            Target = target;
            Start = start;
            Length = length;
            Easing = easing;
        }

        public AnimatedProperty Property { get; }

        /// <summary>The start value; when null the value the property has when the state starts.</summary>
        public Vector2? From { get; }

        public Vector2 To { get; }

        /// <summary>A path of child names below the animator's object ("Hand/Icon"); null for the object itself.</summary>
        public string Target { get; }

        /// <summary>Seconds into the state at which the tween starts.</summary>
        public float Start { get; }

        /// <summary>Seconds the tween takes; negative means until the end of the state.</summary>
        public float Length { get; }

        /// <summary>The state's easing when null.</summary>
        public Easing? Easing { get; }
    }
}
