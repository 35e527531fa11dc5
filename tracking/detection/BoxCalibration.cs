using System;
using System.Collections.Generic;
using Tracking.Imaging;

namespace Tracking.Detection
{
    /// <summary>
    /// Maps a cascade's face box to the box the landmark model was trained on: the centre moves by a share of the
    /// box's size and the box is scaled about the moved centre.
    /// </summary>
    public readonly struct BoxCalibration
    {
        public BoxCalibration(float scale, float shiftX, float shiftY)
        {
            Scale = scale;
            ShiftX = shiftX;
            ShiftY = shiftY;
        }

        /// <summary>Size of the mapped box over the size of the cascade's box.</summary>
        public float Scale { get; }
        /// <summary>Move of the centre to the right, as a share of the cascade box's width.</summary>
        public float ShiftX { get; }
        /// <summary>Move of the centre downwards, as a share of the cascade box's height.</summary>
        public float ShiftY { get; }

        public static BoxCalibration Identity => new BoxCalibration(1f, 0f, 0f);

        public FaceBox Apply(FaceBox box)
        {
            var cx = box.Left + 0.5f * box.Width + ShiftX * box.Width;
            var cy = box.Top + 0.5f * box.Height + ShiftY * box.Height;
            var w = Scale * box.Width;
            var h = Scale * box.Height;
            return new FaceBox(cx - 0.5f * w, cy - 0.5f * h, w, h);
        }

        // Fitted with BoxCalibration.Fit on the 31 faces of tests/data/faces/landmarks.xml: each cascade run on the six photos
        // enlarged twice (working width = 2 x photo width, so the faces are 74-218 px, as a webcam face is at a working
        // width of 320; scale factor 1.05, 3 neighbours, no minimum beyond the window), raw boxes paired with the reference
        // boxes by FaceMatching (IoU >= 0.3), least squares in pixels. Matched faces and mean IoU of the mapped boxes with
        // the reference boxes: LBP improved 23, 0.83; LBP 27, 0.80; Haar default 30, 0.77; Haar alt 29, 0.81; Haar alt2
        // 30, 0.79. The reference boxes come in steps of about 1.2 in size, which caps the IoU near 0.8 for any mapping.
        // The LBP improved box is tight round brows and mouth, the others reach from forehead to chin: hence scale > 1 and < 1.
        public static BoxCalibration For(FaceCascade cascade) => cascade switch
        {
            FaceCascade.LbpFrontalImproved => new BoxCalibration(1.272f, -0.014f, 0.009f),
            FaceCascade.LbpFrontal => new BoxCalibration(0.865f, -0.019f, 0.071f),
            FaceCascade.HaarDefault => new BoxCalibration(0.865f, -0.015f, 0.067f),
            FaceCascade.HaarAlt => new BoxCalibration(0.867f, -0.014f, 0.069f),
            FaceCascade.HaarAlt2 => new BoxCalibration(0.874f, -0.019f, 0.068f),
            _ => throw new ArgumentOutOfRangeException(nameof(cascade), cascade, null),
        };

        /// <summary>Least-squares fit, in pixels, over pairs of (cascade box, reference box) of the same face.</summary>
        public static BoxCalibration Fit(IReadOnlyList<(FaceBox Found, FaceBox Reference)> pairs)
        {
            if (pairs == null || pairs.Count == 0) throw new ArgumentException("Needs at least one pair of boxes.", nameof(pairs));
            double sizeSq = 0, sizeRef = 0, wSq = 0, hSq = 0, wDx = 0, hDy = 0;
            foreach (var (found, reference) in pairs)
            {
                double w = found.Width, h = found.Height;
                sizeSq += w * w + h * h;
                sizeRef += w * reference.Width + h * reference.Height;
                wSq += w * w;
                hSq += h * h;
                wDx += w * (reference.Centre.X - found.Centre.X);
                hDy += h * (reference.Centre.Y - found.Centre.Y);
            }
            return new BoxCalibration((float)(sizeRef / sizeSq), (float)(wDx / wSq), (float)(hDy / hSq));
        }

        public override string ToString() => FormattableString.Invariant($"scale {Scale:0.###}, shift ({ShiftX:0.###}, {ShiftY:0.###})");
    }
}
