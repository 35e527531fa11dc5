using System;
using System.Collections.Generic;
using System.Numerics;
using Tracking.Detection;

namespace Tracking.Tests.Detection
{
    public class DetectionDecoderTests
    {
        const int INPUT = 192;

        // Four anchors at the corners of a 2 × 2 grid and a decoder with a least score of one half.
        static readonly Vector2[] ANCHORS = SsdAnchors.Make(INPUT, INPUT / 2);

        static float Logit(float p) => MathF.Log(p / (1 - p));

        /// <summary>Raw outputs for faces given per anchor as (score, centre offset and size in input pixels).</summary>
        static (float[] Scores, float[] Boxes) Raw(params (int Anchor, float Score, float Dx, float Dy, float Size)[] faces)
        {
            var scores = new float[ANCHORS.Length];
            var boxes = new float[ANCHORS.Length * DetectionDecoder.VALUES_PER_ANCHOR];
            Array.Fill(scores, -10f);
            foreach (var f in faces)
            {
                scores[f.Anchor] = Logit(f.Score);
                var r = f.Anchor * DetectionDecoder.VALUES_PER_ANCHOR;
                boxes[r] = f.Dx;
                boxes[r + 1] = f.Dy;
                boxes[r + 2] = f.Size;
                boxes[r + 3] = f.Size;
                // The eyes a quarter of the size either side of the centre, a little up.
                boxes[r + 4] = f.Dx - 0.25f * f.Size;
                boxes[r + 5] = f.Dy - 0.1f * f.Size;
                boxes[r + 6] = f.Dx + 0.25f * f.Size;
                boxes[r + 7] = f.Dy - 0.1f * f.Size;
            }
            return (scores, boxes);
        }

        static List<FaceDetection> Decode((float[] Scores, float[] Boxes) raw)
        {
            var found = new List<FaceDetection>();
            new DetectionDecoder(ANCHORS, INPUT, 0.5f, 0.3f).Decode(raw.Scores, raw.Boxes, found);
            return found;
        }

        [Fact]
        public void AnchorsSitAtTheCellCentresRowByRow()
        {
            Assert.Equal(new[] { new Vector2(0.25f, 0.25f), new Vector2(0.75f, 0.25f), new Vector2(0.25f, 0.75f), new Vector2(0.75f, 0.75f) }, ANCHORS);
            Assert.Equal(48 * 48, SsdAnchors.Make(192, 4).Length);
        }

        [Fact]
        public void ABoxIsDecodedFromItsAnchorInTheInputsUnitSquare()
        {
            var found = Decode(Raw((1, 0.9f, 19.2f, -9.6f, 48f)));

            var face = Assert.Single(found);
            Assert.Equal(0.9f, face.Score, 3);
            // Anchor (0.75, 0.25) moved by 0.1 right and 0.05 up, a quarter of the input wide.
            Assert.Equal(0.85f, face.Box.Centre.X, 4);
            Assert.Equal(0.2f, face.Box.Centre.Y, 4);
            Assert.Equal(0.25f, face.Box.Width, 4);
            Assert.Equal(0.85f - 0.0625f, face.LeftEye.X, 4);
            Assert.Equal(0f, face.Roll, 4);
        }

        [Fact]
        public void OverlappingBoxesMergeIntoTheirScoreWeightedMeanAndApartOnesStay()
        {
            // Anchors 0 and 1 both see one face (their boxes overlap well past 0.3); anchor 3 sees another.
            var found = Decode(Raw((0, 0.9f, 48f, 0f, 96f), (1, 0.6f, -38.4f, 0f, 96f), (3, 0.8f, 0f, 0f, 40f), (2, 0.4f, 0f, 0f, 40f)));

            Assert.Equal(2, found.Count);
            // Best first; the merged centre lies between the two, nearer the better: (0.5·0.9 + 0.55·0.6) / 1.5.
            Assert.Equal(0.9f, found[0].Score, 3);
            Assert.Equal((0.5f * 0.9f + 0.55f * 0.6f) / 1.5f, found[0].Box.Centre.X, 3);
            Assert.Equal(new Vector2(0.75f, 0.75f), found[1].Box.Centre);
        }

        [Fact]
        public void ScoresBelowTheLeastAndEmptyBoxesAreDropped()
        {
            Assert.Empty(Decode(Raw((0, 0.45f, 0f, 0f, 40f))));
            Assert.Empty(Decode(Raw((0, 0.95f, 0f, 0f, 0f))));
            Assert.Throws<ArgumentException>(() => new DetectionDecoder(ANCHORS, INPUT, 0.5f, 0.3f).Decode(new float[2], new float[64], new List<FaceDetection>()));
        }

        public static TheoryData<int, int, int> Pictures => new()
        {
            { 640, 480, 12 },
            { 1280, 720, 15 },
            { 480, 640, 12 },
            { 192, 192, 0 },
        };

        [Theory]
        [MemberData(nameof(Pictures))]
        public void TheTilesCoverThePicture(int width, int height, int tiles)
        {
            Assert.Equal(tiles, NeuralFaceFinder.TileCount(width, height));
            var side = NeuralFaceFinder.TILE_SHARE * Math.Min(width, height);
            var covered = new bool[width / 8 + 1, height / 8 + 1];
            for (var t = 0; t < tiles; t++)
            {
                var corner = NeuralFaceFinder.Tile(width, height, t);
                Assert.InRange(corner.X, -0.01f, width - side + 0.01f);
                Assert.InRange(corner.Y, -0.01f, height - side + 0.01f);
                for (var x = 0; x < width; x += 8)
                    for (var y = 0; y < height; y += 8)
                        if (x >= corner.X && x < corner.X + side && y >= corner.Y && y < corner.Y + side) covered[x / 8, y / 8] = true;
            }
            if (tiles == 0) return;
            for (var x = 0; x < width; x += 8)
                for (var y = 0; y < height; y += 8)
                    Assert.True(covered[x / 8, y / 8], "(" + x + ", " + y + ") is in no tile");
        }
    }
}
