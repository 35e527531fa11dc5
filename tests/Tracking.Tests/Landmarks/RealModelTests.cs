using System;
using System.IO;
using System.Linq;
using Tracking.Landmarks;
using Xunit.Abstractions;

namespace Tracking.Tests.Landmarks
{
    [Collection(RealModelCollection.NAME)]
    public class RealModelTests
    {
        readonly RealModelFixture _fixture;
        readonly ITestOutputHelper _output;

        public RealModelTests(RealModelFixture fixture, ITestOutputHelper output)
        {
            _fixture = fixture;
            _output = output;
        }

        [Fact]
        public void Installed_model_has_the_expected_cascade()
        {
            var model = _fixture.Model;
            _output.WriteLine("Model load: " + _fixture.LoadTime.TotalMilliseconds.ToString("0") + " ms");

            Assert.Equal(68, model.PointCount);
            Assert.Equal(15, model.LevelCount);
            Assert.Equal(15 * 500, model.TreeCount);
            Assert.Equal(500, model.MaxFeatureCount);
            foreach (var p in model.InitialShape.ToArray())
            {
                Assert.InRange(p.X, -0.1f, 1.1f);
                Assert.InRange(p.Y, -0.1f, 1.1f);
            }

            foreach (var level in model.Levels)
            {
                Assert.Equal(500, level.TreeCount);
                Assert.Equal(500, level.FeatureCount);
                Assert.Equal(136, level.ShapeLength);
                Assert.Equal(500 * 16 * 136, level.Leaves.Length);
                for (var t = 0; t < level.TreeCount; t++)
                {
                    Assert.Equal(15, level.SplitStart[t + 1] - level.SplitStart[t]);
                    Assert.Equal(16, level.LeafStart[t + 1] - level.LeafStart[t]);
                }
                Assert.All(level.Anchors, a => Assert.InRange(a, 0, 67));
                Assert.All(level.Splits, s =>
                {
                    Assert.InRange(s.FeatureA, 0, 499);
                    Assert.InRange(s.FeatureB, 0, 499);
                    Assert.True(float.IsFinite(s.Threshold));
                });
                Assert.All(level.Deltas, d => Assert.True(MathF.Abs(d.X) < 1 && MathF.Abs(d.Y) < 1, "offset " + d));
                // Steps shrink down the cascade but never vanish or blow up.
                var largest = level.Leaves.Max(MathF.Abs);
                Assert.InRange(largest, 1e-4f, 1f);
            }
        }

        [Fact]
        public void Truncated_copy_of_the_installed_model_says_where_it_ends()
        {
            var path = Path.Combine(Path.GetTempPath(), "truncated-landmarks-" + Guid.NewGuid().ToString("N") + ".dat");
            try
            {
                using (var source = File.OpenRead(ShapePredictorModel.DEFAULT_PATH))
                using (var target = File.Create(path))
                {
                    var head = new byte[1 << 20];
                    source.ReadExactly(head);
                    target.Write(head);
                }
                var e = Assert.Throws<InvalidDataException>(() => ShapePredictorModel.Load(path));
                _output.WriteLine(e.Message);
                Assert.StartsWith(path + ": bad landmark model in the forests (level 0, tree ", e.Message);
                Assert.Contains("of 1048576", e.Message);
            }
            finally
            {
                File.Delete(path);
            }
        }
    }
}
