using System;

namespace Platform.AR
{
    /// <summary>
    /// What a tracker reads of a face's expression in one frame, each amount from 0 to 1. "Left" is the picture's left
    /// for a face that looks into the camera, as on the canonical face.
    /// </summary>
    public readonly struct ExpressionAmounts : IEquatable<ExpressionAmounts>
    {
        public ExpressionAmounts(float mouthOpen, float leftEyeOpen, float rightEyeOpen, float browsRaised)
        {
            MouthOpen = Clamp(mouthOpen);
            LeftEyeOpen = Clamp(leftEyeOpen);
            RightEyeOpen = Clamp(rightEyeOpen);
            BrowsRaised = Clamp(browsRaised);
        }

        /// <summary>A face at rest: mouth closed, eyes open, brows down.</summary>
        public static readonly ExpressionAmounts Neutral = new ExpressionAmounts(0f, 1f, 1f, 0f);

        /// <summary>0 lips together, 1 wide open.</summary>
        public float MouthOpen { get; }

        /// <summary>0 shut, 1 open as at rest.</summary>
        public float LeftEyeOpen { get; }
        public float RightEyeOpen { get; }

        /// <summary>0 at rest, 1 raised high.</summary>
        public float BrowsRaised { get; }

        static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

        public bool Equals(ExpressionAmounts o) => MouthOpen == o.MouthOpen && LeftEyeOpen == o.LeftEyeOpen && RightEyeOpen == o.RightEyeOpen && BrowsRaised == o.BrowsRaised;
        public override bool Equals(object obj) => obj is ExpressionAmounts e && Equals(e);
        public override int GetHashCode() => HashCode.Combine(MouthOpen, LeftEyeOpen, RightEyeOpen, BrowsRaised);

        public static bool operator ==(ExpressionAmounts a, ExpressionAmounts b) => a.Equals(b);
        public static bool operator !=(ExpressionAmounts a, ExpressionAmounts b) => !a.Equals(b);
        public override string ToString() => FormattableString.Invariant($"mouth {MouthOpen:0.00}, eyes {LeftEyeOpen:0.00}/{RightEyeOpen:0.00}, brows {BrowsRaised:0.00}");
    }
}
