using System;
using System.Collections.Generic;
using Platform.AR;

namespace ZendarAr.Masks.Folders
{
    /// <summary>
    /// The expression names a binding may read, each 0 to 1 from the face tracker's amounts. Besides
    /// the tracker's own four, the names creators know from blendshape sets: "jawOpen" is the mouth,
    /// "blink" is both eyes shut, "eyeBlinkLeft"/"blinkLeft" one eye shut, "browInnerUp" the brows.
    /// "Left" is the picture's left, as on the canonical face.
    /// </summary>
    public static class MaskExpressions
    {
        static readonly (string Name, Func<ExpressionAmounts, float> Read)[] ALL =
        {
            ("mouthOpen", e => e.MouthOpen),
            ("leftEyeOpen", e => e.LeftEyeOpen),
            ("rightEyeOpen", e => e.RightEyeOpen),
            ("eyesOpen", e => MathF.Min(e.LeftEyeOpen, e.RightEyeOpen)),
            ("browsRaised", e => e.BrowsRaised),
            ("jawOpen", e => e.MouthOpen),
            ("blink", e => 1f - MathF.Max(e.LeftEyeOpen, e.RightEyeOpen)),
            ("blinkLeft", e => 1f - e.LeftEyeOpen),
            ("blinkRight", e => 1f - e.RightEyeOpen),
            ("eyeBlinkLeft", e => 1f - e.LeftEyeOpen),
            ("eyeBlinkRight", e => 1f - e.RightEyeOpen),
            ("browInnerUp", e => e.BrowsRaised),
        };

        public static IEnumerable<string> Names
        {
            get
            {
                foreach (var (name, _) in ALL) yield return name;
            }
        }

        /// <summary>The index of an expression name for <see cref="Read"/>; -1 for a name that is none.</summary>
        public static int IndexOf(string name)
        {
            for (var i = 0; i < ALL.Length; i++)
                if (string.Equals(ALL[i].Name, name, StringComparison.Ordinal)) return i;
            return -1;
        }

        public static float Read(int index, in ExpressionAmounts amounts) => ALL[index].Read(amounts);
    }
}
