using System;
using System.Collections.Generic;
using System.Numerics;
using Tracking.Imaging;

namespace Tracking.Detection
{
    /// <summary>
    /// A face box in the landmark model's convention worked out from the 68 landmarks (iBUG order) of the face, for
    /// finding the face again in the next frame without the detector. Uses the jaw, the nose and the eye corners: their
    /// centroid, their spread (root-mean-square distance from the centroid) as the size, and the eye line as the face's
    /// x axis, so a tilted head moves the centre along the tilt.
    /// </summary>
    public readonly struct LandmarkBox
    {
        public const int POINTS = 68;
        const int LEFT_EYE_OUTER = 36, LEFT_EYE_INNER = 39, RIGHT_EYE_INNER = 42, RIGHT_EYE_OUTER = 45;

        public LandmarkBox(float shiftAlong, float shiftAcross, float widthScale, float heightScale)
        {
            ShiftAlong = shiftAlong;
            ShiftAcross = shiftAcross;
            WidthScale = widthScale;
            HeightScale = heightScale;
        }

        /// <summary>Box centre from the centroid along the eye line (towards the image-right eye), in units of the spread.</summary>
        public float ShiftAlong { get; }
        /// <summary>Box centre from the centroid at right angles to the eye line (towards the chin), in units of the spread.</summary>
        public float ShiftAcross { get; }
        public float WidthScale { get; }
        public float HeightScale { get; }

        // Fitted with LandmarkBox.Fit on the 31 faces of tests/data/faces/landmarks.xml (the reference points against their
        // own boxes, least squares in pixels). The mapped boxes overlap the reference boxes by IoU 0.81 on average (0.66 at
        // worst; 0.81 leaving each face out of its own fit). Aligning the whole mean shape instead does no better: the
        // reference boxes come in size steps of about 1.2, which caps the IoU.
        public static LandmarkBox Reference => new LandmarkBox(-0.014f, -0.273f, 2.570f, 2.574f);

        /// <summary>The box for 68 landmarks.</summary>
        public FaceBox Apply(ReadOnlySpan<Vector2> points)
        {
            Measure(points, out var centroid, out var along, out var spread);
            var across = new Vector2(-along.Y, along.X);
            var centre = centroid + (ShiftAlong * along + ShiftAcross * across) * spread;
            var w = WidthScale * spread;
            var h = HeightScale * spread;
            return new FaceBox(centre.X - 0.5f * w, centre.Y - 0.5f * h, w, h);
        }

        /// <summary>The same box as a square turned with the eye line: what a tilted face is followed by.</summary>
        public FaceRegion Region(ReadOnlySpan<Vector2> points)
        {
            Measure(points, out var centroid, out var along, out var spread);
            var across = new Vector2(-along.Y, along.X);
            var centre = centroid + (ShiftAlong * along + ShiftAcross * across) * spread;
            return new FaceRegion(centre, 0.5f * (WidthScale + HeightScale) * spread, MathF.Atan2(along.Y, along.X));
        }

        /// <summary>Least-squares fit, in pixels, over faces with their landmarks and the reference box.</summary>
        public static LandmarkBox Fit(IReadOnlyList<(Vector2[] Points, FaceBox Reference)> faces)
        {
            if (faces == null || faces.Count == 0) throw new ArgumentException("Needs at least one face.", nameof(faces));
            double sSq = 0, sAlong = 0, sAcross = 0, sW = 0, sH = 0;
            foreach (var (points, reference) in faces)
            {
                Measure(points, out var centroid, out var along, out var spread);
                var across = new Vector2(-along.Y, along.X);
                var d = reference.Centre - centroid;
                double s = spread;
                sSq += s * s;
                sAlong += s * Vector2.Dot(d, along);
                sAcross += s * Vector2.Dot(d, across);
                sW += s * reference.Width;
                sH += s * reference.Height;
            }
            return new LandmarkBox((float)(sAlong / sSq), (float)(sAcross / sSq), (float)(sW / sSq), (float)(sH / sSq));
        }

        static void Measure(ReadOnlySpan<Vector2> points, out Vector2 centroid, out Vector2 along, out float spread)
        {
            if (points.Length != POINTS) throw new ArgumentException("Expected " + POINTS + " landmarks, got " + points.Length + ".", nameof(points));
            var sum = Vector2.Zero;
            var n = 0;
            for (var i = 0; i < POINTS; i++)
                if (Used(i)) { sum += points[i]; n++; }
            centroid = sum / n;
            var sq = 0f;
            for (var i = 0; i < POINTS; i++)
                if (Used(i)) sq += Vector2.DistanceSquared(points[i], centroid);
            spread = MathF.Sqrt(sq / n);
            var eyes = points[RIGHT_EYE_OUTER] - points[LEFT_EYE_OUTER];
            along = eyes.LengthSquared() > 0f ? Vector2.Normalize(eyes) : Vector2.UnitX;
        }

        // Jaw 0-16, nose 27-35 and the four eye corners: the brows and the mouth move with expression.
        static bool Used(int i) =>
            i <= 16 || (i >= 27 && i <= 35) || i == LEFT_EYE_OUTER || i == LEFT_EYE_INNER || i == RIGHT_EYE_INNER || i == RIGHT_EYE_OUTER;

        public override string ToString() =>
            FormattableString.Invariant($"shift ({ShiftAlong:0.###}, {ShiftAcross:0.###}), size ({WidthScale:0.###}, {HeightScale:0.###})");
    }
}
