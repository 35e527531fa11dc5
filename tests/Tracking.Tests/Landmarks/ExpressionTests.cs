using System;
using System.Numerics;
using OpenCvSharp;
using Platform.AR;
using Tracking.Landmarks;
using Tracking.Tests.Tracker;
using Tracking.Tracker;

namespace Tracking.Tests.Landmarks
{
    /// <summary>
    /// Expressions read from the face mesh: on the portrait as it is, tilted, and on the portrait's mesh points changed
    /// as a face changes them (the lower lip and the jaw down, the upper lids onto the lower ones, the brows up).
    /// </summary>
    public class ExpressionTests
    {
        static (ExpressionAmounts Read, Vector2[] Points) Track(Mat bgr)
        {
            var picture = TrackerPhotos.Frame(bgr);
            var set = new FaceTrackSet(TrackerPhotos.Models.MakeMesh(), TrackerPhotos.Models.Layout);
            var slots = TrackerPhotos.Slots(4);
            var projection = TrackerPhotos.ProjectionFor(picture);
            var count = set.Step(picture, 0, projection, TrackerPhotos.Detect(picture), slots);
            for (var i = 1; i < 8; i++) count = set.Step(picture, i / 30.0, projection, null, slots);
            Assert.Equal(1, count);
            var raw = new Vector2[MeshPoints.COUNT];
            var smoothed = new Vector2[MeshPoints.COUNT];
            Assert.True(set.TryGetLandmarks(slots[0].Id, raw, smoothed));
            return (slots[0].Expressions, smoothed);
        }

        static readonly Lazy<Vector2[]> PORTRAIT = new Lazy<Vector2[]>(() =>
        {
            using var bgr = TrackerPhotos.Portrait640();
            return Track(bgr).Points;
        });

        // Lower lip, chin and jaw: the mesh's points below the lips' meeting line.
        static bool Lower(Vector2[] p, int i, Vector2 down) =>
            Vector2.Dot(p[i], down) > 0.5f * Vector2.Dot(p[MeshPoints.UPPER_LIP_INNER] + p[MeshPoints.LOWER_LIP_INNER], down) && i != MeshPoints.UPPER_LIP_INNER;

        static Vector2[] Changed(string change)
        {
            var p = (Vector2[])PORTRAIT.Value.Clone();
            var eyes = Vector2.Distance(p[MeshPoints.LEFT_EYE_OUTER], p[MeshPoints.RIGHT_EYE_OUTER]);
            // Down the face, at right angles to its eye line (the portrait's head is a little tilted).
            var across = Vector2.Normalize(p[MeshPoints.RIGHT_EYE_OUTER] - p[MeshPoints.LEFT_EYE_OUTER]);
            var down = new Vector2(-across.Y, across.X);
            switch (change)
            {
                case "lips together":
                {
                    var gap = Vector2.Dot(p[MeshPoints.LOWER_LIP_INNER] - p[MeshPoints.UPPER_LIP_INNER], down);
                    for (var i = 0; i < p.Length; i++) if (Lower(p, i, down)) p[i] -= gap * down;
                    break;
                }
                case "mouth wide open":
                    for (var i = 0; i < p.Length; i++) if (Lower(p, i, down)) p[i] += 0.35f * eyes * down;
                    break;
                case "left eye shut":
                    Shut(p, MeshPoints.LEFT_EYE);
                    break;
                case "both eyes shut":
                    Shut(p, MeshPoints.LEFT_EYE);
                    Shut(p, MeshPoints.RIGHT_EYE);
                    break;
                case "brows raised":
                    // The brows and the forehead above them go up by a tenth of the eye distance.
                    var lids = Math.Min(Vector2.Dot(p[MeshPoints.LEFT_EYE_UPPER], down), Vector2.Dot(p[MeshPoints.RIGHT_EYE_UPPER], down));
                    for (var i = 0; i < p.Length; i++)
                        if (Vector2.Dot(p[i], down) < lids - 0.08f * eyes) p[i] -= 0.1f * eyes * down;
                    break;
            }
            return p;
        }

        // The upper lid onto the lower one: each rim point above the corners' line goes to the line.
        static void Shut(Vector2[] p, int[] rim)
        {
            var a = p[rim[0]];
            var b = p[rim[rim.Length / 2]];
            foreach (var i in rim)
            {
                var t = Math.Clamp((p[i].X - a.X) / (b.X - a.X), 0f, 1f);
                var line = a.Y + t * (b.Y - a.Y);
                p[i] = new Vector2(p[i].X, line);
            }
        }

        public static TheoryData<string, string, float, float> Cases => new()
        {
            // the points, the amount read, its least and most value
            { "as they are", "left eye", 0.6f, 1f },
            { "as they are", "right eye", 0.6f, 1f },
            { "as they are", "brows", 0f, 0.3f },
            { "lips together", "mouth", 0f, 0.05f },
            { "mouth wide open", "mouth", 0.7f, 1f },
            { "mouth wide open", "left eye", 0.6f, 1f },
            { "left eye shut", "left eye", 0f, 0.05f },
            { "left eye shut", "right eye", 0.6f, 1f },
            { "both eyes shut", "right eye", 0f, 0.05f },
            { "brows raised", "brows", 0.5f, 1f },
            { "brows raised", "left eye", 0.6f, 1f },
        };

        [Theory]
        [MemberData(nameof(Cases))]
        public void TheMouthTheEyesAndTheBrowsAreReadFromTheMesh(string change, string amount, float least, float most)
        {
            var e = ExpressionReader.Read(Changed(change));

            var value = amount switch
            {
                "mouth" => e.MouthOpen,
                "left eye" => e.LeftEyeOpen,
                "right eye" => e.RightEyeOpen,
                _ => e.BrowsRaised,
            };
            Assert.True(value >= least && value <= most, change + ": " + amount + " " + value.ToString("0.00") + " (" + e + "), expected " + least + " to " + most);
        }

        [Fact]
        public void TheSmilingPortraitReadsAsASmileWithOpenEyesAndATiltedHeadReadsTheSame()
        {
            using var bgr = TrackerPhotos.Portrait640();
            var upright = Track(bgr).Read;
            using var turned = new Mat();
            Cv2.WarpAffine(bgr, turned, Cv2.GetRotationMatrix2D(new Point2f(320, 240), 30, 1), bgr.Size(), InterpolationFlags.Linear, BorderTypes.Constant, new Scalar(32, 32, 32));
            var tilted = Track(turned).Read;

            // The teeth show between the lips: a little open, far from wide.
            Assert.InRange(upright.MouthOpen, 0.1f, 0.5f);
            Assert.InRange(upright.LeftEyeOpen, 0.6f, 1f);
            Assert.InRange(upright.RightEyeOpen, 0.6f, 1f);
            Assert.Equal(upright.MouthOpen, tilted.MouthOpen, 0.1f);
            Assert.Equal(upright.LeftEyeOpen, tilted.LeftEyeOpen, 0.15f);
            Assert.Equal(upright.BrowsRaised, tilted.BrowsRaised, 0.1f);
        }
    }
}
