using System;

namespace ZendarAr.Masks.Folders
{
    public enum BindingTarget
    {
        /// <summary>A morph target's weight.</summary>
        Morph,
        /// <summary>Shown when the driven value reaches a half.</summary>
        Visibility,
        /// <summary>The part's opacity.</summary>
        Opacity,
    }

    public enum Easing
    {
        Linear,
        /// <summary>Slow at both ends (smoothstep).</summary>
        Smooth,
        /// <summary>Slow at the start.</summary>
        EaseIn,
        /// <summary>Slow at the end.</summary>
        EaseOut,
        /// <summary>0 below the middle of the range, 1 from it.</summary>
        Step,
    }

    /// <summary>
    /// Drives one property of a part from one expression: the expression's value between
    /// <see cref="From"/> and <see cref="To"/> becomes 0 to 1 (From above To runs the other way),
    /// eased, and sets the property.
    /// </summary>
    public sealed class MaskBinding
    {
        public string Expression;
        public int ExpressionIndex = -1;
        public BindingTarget Target;

        /// <summary>For <see cref="BindingTarget.Morph"/>: the morph target's name, or its number as text.</summary>
        public string Morph;

        public float From;
        public float To = 1f;
        public Easing Easing = Easing.Linear;

        /// <summary>The driven value, 0 to 1, for an expression value.</summary>
        public float Drive(float value)
        {
            var span = To - From;
            var t = MathF.Abs(span) < 1e-6f ? (value >= From ? 1f : 0f) : (value - From) / span;
            t = Math.Clamp(t, 0f, 1f);
            switch (Easing)
            {
                case Easing.Smooth: return t * t * (3f - 2f * t);
                case Easing.EaseIn: return t * t;
                case Easing.EaseOut: return 1f - (1f - t) * (1f - t);
                case Easing.Step: return t >= 0.5f ? 1f : 0f;
                default: return t;
            }
        }
    }
}
