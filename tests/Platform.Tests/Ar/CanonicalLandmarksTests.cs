/*
 * Checks that the numbered points of CanonicalLandmarks fit the CanonicalFace mesh, in whose
 * coordinates they are given. Named points are matched with named vertices, pairs are mirrored
 * across X = 0, heights and depths are put in order, and each point is measured against its
 * nearest mesh vertex. Distances are in metres.
 */
using System;
using System.Numerics;
using Platform.AR;

namespace Platform.Tests.Ar
{
    public class CanonicalLandmarksTests
    {
        static Vector3 P(int i) => CanonicalLandmarks.Points[i];
        static Vector3 V(int i) => CanonicalFace.Vertices[i];

        /// <summary>
        /// The points need not equal the vertices: 1.5 mm of difference is allowed.
        /// </summary>
        [Theory]
        [InlineData(CanonicalLandmarks.LEFT_EYE_OUTER, CanonicalFace.LEFT_EYE_OUTER)]
        [InlineData(CanonicalLandmarks.LEFT_EYE_INNER, CanonicalFace.LEFT_EYE_INNER)]
        [InlineData(CanonicalLandmarks.RIGHT_EYE_INNER, CanonicalFace.RIGHT_EYE_INNER)]
        [InlineData(CanonicalLandmarks.RIGHT_EYE_OUTER, CanonicalFace.RIGHT_EYE_OUTER)]
        [InlineData(60, CanonicalFace.LEFT_MOUTH_CORNER)]
        [InlineData(64, CanonicalFace.RIGHT_MOUTH_CORNER)]
        [InlineData(CanonicalLandmarks.NOSE_TIP, CanonicalFace.NOSE_TIP)]
        public void NamedPlacesSitOnTheMeshesNamedVertices(int landmark, int vertex) =>
            Assert.True(Vector3.Distance(P(landmark), V(vertex)) < 0.0015f, "landmark " + landmark + " at " + P(landmark) + ", vertex at " + V(vertex));

        [Fact]
        public void LeftAndRightMirrorEachOther()
        {
            // Pairs in the scheme's order: jaw k ↔ 16-k, brows, eyes, nostrils, lips.
            var pairs = new (int, int)[]
            {
                (0, 16), (3, 13), (7, 9), (17, 26), (19, 24), (21, 22), (31, 35), (32, 34),
                (36, 45), (37, 44), (38, 43), (39, 42), (40, 47), (41, 46), (48, 54), (49, 53), (59, 55), (60, 64), (61, 63), (67, 65),
            };
            // Both checks are needed: a pair with its sides swapped would still be mirror images,
            // and only the signs of X catch that.
            foreach (var (l, r) in pairs)
            {
                Assert.True(P(l).X < 0 && P(r).X > 0, l + " and " + r + " are on the wrong sides");
                Assert.True(Vector3.Distance(P(l), P(r) * new Vector3(-1, 1, 1)) < 1e-5f, l + " and " + r + " are not mirror images");
            }
        }

        [Fact]
        public void PlacesKeepTheirOrderOnTheFace()
        {
            Assert.True(P(19).Y > P(37).Y && P(37).Y > P(41).Y, "brow over upper lid over lower lid");
            Assert.True(P(27).Y > P(30).Y && P(30).Y > P(33).Y && P(33).Y > P(51).Y, "down the nose to the lip");
            Assert.True(P(51).Y > P(62).Y && P(62).Y > P(66).Y && P(66).Y > P(57).Y && P(57).Y > P(8).Y, "lips, then the chin");
            // k stops at 7 because each step compares with k + 1, so the last comparison is point
            // 7 with point 8, the chin.
            for (var k = 0; k < 8; k++) Assert.True(P(k).Y > P(k + 1).Y, "jaw goes down to the chin at " + k);
            Assert.True(P(30).Z > P(27).Z && P(27).Z > P(36).Z, "the nose stands out, the eyes are set in");
        }

        [Fact]
        public void EveryPlaceLiesOnTheFaceSurface()
        {
            for (var i = 0; i < CanonicalLandmarks.COUNT; i++)
            {
                // Near a vertex of the front of the face: the mesh goes on round the sides, so the
                // nearest vertex in the face plane alone could be one of those, further back.
                var best = float.MaxValue;
                foreach (var v in CanonicalFace.Vertices)
                    best = MathF.Min(best, Vector3.Distance(v, P(i)));
                // The distance is to a vertex, not to the surface. A point in the middle of a
                // triangle is some way from its corners, so the limit of 12 mm has to allow for
                // the mesh's spacing.
                Assert.True(best < 0.012f, "landmark " + i + " is " + best + " m from the mesh");
            }
        }
    }
}
