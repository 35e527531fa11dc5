using System;
using System.Collections.Generic;
using System.Linq;
using Tracking.Detection;
using Tracking.Imaging;

namespace Tracking.Tests.Detection
{
    public sealed class FaceMatchingTests
    {
        static FaceBox Square(float left, float top = 0f, float size = 10f) => new FaceBox(left, top, size, size);

        // A overlaps ref 0 best (IoU 0.67) but B sits exactly on ref 0: taking the best pair first leaves A ref 1 (IoU 0.43).
        // Pairing each found box with its own best in turn would give A ref 0 and leave B unmatched.
        [Fact]
        public void BestPairsAreTakenFirst()
        {
            var reference = new[] { Square(0f), Square(6f) };
            var found = new[] { Square(2f), Square(0f) };
            var pairs = new List<BoxMatch>();
            var counts = FaceMatching.Match(found, reference, pairs);
            Assert.Equal(new MatchCounts(2, 0, 0), counts);
            Assert.Contains(pairs, p => p.Found == 1 && p.Reference == 0 && p.Overlap == 1f);
            Assert.Contains(pairs, p => p.Found == 0 && p.Reference == 1);
        }

        // Two 10 px squares shifted by dx overlap by IoU (10 - dx) / (10 + dx): 0.333 at 5, 0.25 at 6.
        [Theory]
        [InlineData(0f, 1, 0, 0)]
        [InlineData(5f, 1, 0, 0)]
        [InlineData(6f, 0, 1, 1)]
        [InlineData(30f, 0, 1, 1)]
        public void OverlapOfAThirdOrSoIsAMatch(float dx, int hits, int misses, int falseFinds)
        {
            Assert.Equal(new MatchCounts(hits, misses, falseFinds), FaceMatching.Match(new[] { Square(dx) }, new[] { Square(0f) }));
        }

        [Fact]
        public void ThresholdCanBeChanged()
        {
            Assert.Equal(new MatchCounts(1, 0, 0), FaceMatching.Match(new[] { Square(6f) }, new[] { Square(0f) }, minOverlap: 0.2f));
            Assert.Equal(new MatchCounts(0, 1, 1), FaceMatching.Match(new[] { Square(2f) }, new[] { Square(0f) }, minOverlap: 0.7f));
        }

        public static TheoryData<FaceBox[], FaceBox[], MatchCounts> Tallies => new TheoryData<FaceBox[], FaceBox[], MatchCounts>
        {
            { new FaceBox[0], new FaceBox[0], new MatchCounts(0, 0, 0) },
            { new FaceBox[0], new[] { Square(0f), Square(50f) }, new MatchCounts(0, 2, 0) },
            { new[] { Square(0f), Square(50f) }, new FaceBox[0], new MatchCounts(0, 0, 2) },
            // One box over two faces counts once; the other face is missed.
            { new[] { new FaceBox(0f, 0f, 14f, 10f) }, new[] { Square(0f), Square(4f) }, new MatchCounts(1, 1, 0) },
            // Two boxes on one face: one hit, one false find.
            { new[] { Square(0f), Square(1f) }, new[] { Square(0f) }, new MatchCounts(1, 0, 1) },
            { new[] { Square(100f), Square(0f), Square(200f, 5f) }, new[] { Square(1f), Square(99f), Square(400f) }, new MatchCounts(2, 1, 1) },
        };

        [Theory]
        [MemberData(nameof(Tallies))]
        public void HitsMissesAndFalseFinds(FaceBox[] found, FaceBox[] reference, MatchCounts expected)
        {
            var pairs = new List<BoxMatch> { new BoxMatch(9, 9, 0f) };
            var counts = FaceMatching.Match(found, reference, pairs);
            Assert.Equal(expected, counts);
            Assert.Equal(counts.Hits, pairs.Count);
            Assert.Equal(pairs.Count, pairs.Select(p => p.Found).Distinct().Count());
            Assert.Equal(pairs.Count, pairs.Select(p => p.Reference).Distinct().Count());
            Assert.All(pairs, p => Assert.True(p.Overlap >= FaceMatching.MIN_OVERLAP));
        }

        [Fact]
        public void CountsAddUpOverPhotos()
        {
            var total = new MatchCounts(3, 1, 0) + new MatchCounts(2, 2, 5);
            Assert.Equal(new MatchCounts(5, 3, 5), total);
            Assert.Equal(8, total.References);
            Assert.Equal(10, total.Found);
            Assert.Equal(5f / 8f, total.Recall);
            Assert.Equal(1f, new MatchCounts(0, 0, 4).Recall);
        }

        [Fact]
        public void MissingListsAreRefused()
        {
            Assert.Throws<ArgumentNullException>(() => FaceMatching.Match(null, new FaceBox[0]));
            Assert.Throws<ArgumentNullException>(() => FaceMatching.Match(new FaceBox[0], null));
        }
    }
}
