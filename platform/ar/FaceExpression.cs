using System;

namespace Platform.AR
{
    /// <summary>How far the face is from its neutral shape; every amount runs from 0 (neutral) to 1.</summary>
    public readonly struct FaceExpression : IEquatable<FaceExpression>
    {
        public FaceExpression(float jawOpen, float smile, float blink)
        {
            JawOpen = Math.Clamp(jawOpen, 0f, 1f);
            Smile = Math.Clamp(smile, 0f, 1f);
            Blink = Math.Clamp(blink, 0f, 1f);
        }

        public static readonly FaceExpression Neutral;

        /// <summary>0 closed mouth, 1 wide open.</summary>
        public float JawOpen { get; }

        /// <summary>Mouth corners out and up, cheeks raised.</summary>
        public float Smile { get; }

        /// <summary>0 eyes open, 1 upper lids down.</summary>
        public float Blink { get; }

        public bool Equals(FaceExpression o) => JawOpen == o.JawOpen && Smile == o.Smile && Blink == o.Blink;
        public override bool Equals(object obj) => obj is FaceExpression e && Equals(e);
        public override int GetHashCode() => HashCode.Combine(JawOpen, Smile, Blink);

        public static bool operator ==(FaceExpression a, FaceExpression b) => a.Equals(b);
        public static bool operator !=(FaceExpression a, FaceExpression b) => !a.Equals(b);
        public override string ToString() => $"jaw {JawOpen:0.##}, smile {Smile:0.##}, blink {Blink:0.##}";
    }
}
