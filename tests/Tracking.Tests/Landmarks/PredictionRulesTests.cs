using System;
using System.Numerics;
using Tracking.Imaging;
using Tracking.Landmarks;

namespace Tracking.Tests.Landmarks
{
    /// <summary>The cascade's rules on hand-made models whose every step can be worked out by hand.</summary>
    public class PredictionRulesTests
    {
        const float TOLERANCE = 1e-4f;

        static GreyImage Filled(int width, int height, byte value)
        {
            var image = new GreyImage(width, height);
            Array.Fill(image.Pixels, value, 0, width * height);
            return image;
        }

        static Vector2[] Predict(TinyModel tiny, GreyImage image, FaceBox box)
        {
            var predictor = new ShapePredictor(ShapePredictorModel.Parse(tiny.Encode()));
            var points = new Vector2[predictor.PointCount];
            predictor.Predict(image, box, points);
            return points;
        }

        static void AssertClose(Vector2 expected, Vector2 actual)
        {
            Assert.True(Vector2.Distance(expected, actual) < TOLERANCE, "expected " + expected + ", got " + actual);
        }

        // Box (0,0) 10×10: u,v ↦ 9u, 9v. Landmark 0 starts at (0.2, 0.2) = pixel (1.8, 1.8), read at (2, 2).
        [Theory]
        [InlineData(-1f, 0f, 199f, 0)]  // left of the picture: reads 0, 200 - 0 > 199
        [InlineData(0f, -1f, 199f, 0)]  // above
        [InlineData(1f, 0f, 199f, 0)]   // right of it: 0.2 + 1 ↦ 10.8, past the last column
        [InlineData(0f, 1f, 199f, 0)]   // below
        [InlineData(-1f, 0f, 200f, 1)]  // not strictly greater: the other child
        [InlineData(0.2f, 0f, 150f, 1)] // (0.4, 0.2) ↦ (3.6, 1.8), read at (4, 2): 200 - 50 is not > 150
        [InlineData(0.2f, 0f, 149f, 0)]
        public void Split_compares_feature_difference_with_threshold_and_off_picture_reads_zero(float dx, float dy, float threshold, int leaf)
        {
            var image = Filled(10, 10, 50);
            image.Pixels[2 * 10 + 2] = 200;
            var tiny = new TinyModel(0.2f, 0.2f, 0.8f, 0.8f);
            var tree = new TinyModel.Tree();
            tree.Splits.Add((0, 1, threshold));
            tree.Leaves.Add(new[] { 0.1f, 0, 0, 0 });
            tree.Leaves.Add(new[] { -0.1f, 0, 0, 0 });
            tiny.AddLevel().Feature(0, 0, 0).Feature(0, dx, dy).AddTree(tree);

            var points = Predict(tiny, image, new FaceBox(0, 0, 10, 10));

            AssertClose(new Vector2(9 * (leaf == 0 ? 0.3f : 0.1f), 1.8f), points[0]);
            AssertClose(new Vector2(7.2f, 7.2f), points[1]);
        }

        // Node i goes to 2i+1 when the difference exceeds the threshold, else 2i+2; leaf = node - split count.
        [Theory]
        [InlineData(150, 150, 0)]
        [InlineData(150, 50, 1)]
        [InlineData(50, 150, 2)]
        [InlineData(50, 50, 3)]
        public void Tree_walk_follows_breadth_first_node_order(byte first, byte second, int leaf)
        {
            var image = Filled(10, 10, 0);
            image.Pixels[2 * 10 + 2] = first;   // feature 0 at (2, 2)
            image.Pixels[2 * 10 + 4] = second;  // feature 1 at (4, 2)
            image.Pixels[2 * 10 + 5] = 100;     // feature 2 at (5, 2)
            var tiny = new TinyModel(0.2f, 0.2f, 0.8f, 0.8f);
            var tree = new TinyModel.Tree();
            tree.Splits.Add((0, 2, 0f));
            tree.Splits.Add((1, 2, 0f));
            tree.Splits.Add((1, 2, 0f));
            for (var k = 0; k < 4; k++) tree.Leaves.Add(new[] { 0, 0, 0, 0.01f * (k + 1) });
            tiny.AddLevel().Feature(0, 0, 0).Feature(0, 0.2f, 0).Feature(0, 0.4f, 0).AddTree(tree);

            var points = Predict(tiny, image, new FaceBox(0, 0, 10, 10));

            AssertClose(new Vector2(7.2f, 9 * (0.8f + 0.01f * (leaf + 1))), points[1]);
        }

        [Fact]
        public void Feature_offsets_turn_and_scale_with_the_shape()
        {
            // Level 0 turns the shape a quarter turn and doubles it; level 1 must read its offset (0.1, 0) as (0, 0.2).
            // Box (0,0) 11×11: u,v ↦ 10u, 10v.
            var image = Filled(11, 11, 10);
            image.Pixels[9 * 11 + 5] = 250;
            var tiny = new TinyModel(0.4f, 0.5f, 0.6f, 0.5f);
            tiny.AddLevel().AddTree(TinyModel.Step(0.1f, -0.2f, -0.1f, 0.2f)); // now (0.5, 0.3), (0.5, 0.7)
            var tree = new TinyModel.Tree();
            tree.Splits.Add((0, 1, 100f));
            tree.Leaves.Add(new[] { 0, 0, 0.05f, 0 });
            tree.Leaves.Add(new[] { 0, 0, -0.05f, 0 });
            // Unturned it would land on (6, 7), turned the wrong way on (5, 5), turned but not scaled on (5, 8).
            tiny.AddLevel().Feature(1, 0.1f, 0).Feature(1, 0, 0).AddTree(tree);

            var points = Predict(tiny, image, new FaceBox(0, 0, 11, 11));

            AssertClose(new Vector2(5, 3), points[0]);
            AssertClose(new Vector2(5.5f, 7), points[1]);
        }

        [Fact]
        public void Trees_of_a_level_all_see_the_pixels_read_before_its_first_tree()
        {
            var image = Filled(10, 10, 50);
            image.Pixels[2 * 10 + 2] = 200;
            var tiny = new TinyModel(0.2f, 0.2f, 0.8f, 0.8f);
            var tree = new TinyModel.Tree();
            tree.Splits.Add((0, 1, 100f));
            tree.Leaves.Add(new[] { 0, 0, 0.05f, 0 });
            tree.Leaves.Add(new[] { 0, 0, -0.05f, 0 });
            // The first tree moves landmark 0 onto landmark 1; re-reading after it would see 50 - 50.
            tiny.AddLevel().Feature(0, 0, 0).Feature(1, 0, 0).AddTree(TinyModel.Step(0.6f, 0.6f, 0, 0)).AddTree(tree);

            var points = Predict(tiny, image, new FaceBox(0, 0, 10, 10));

            AssertClose(new Vector2(7.2f, 7.2f), points[0]);
            AssertClose(new Vector2(9 * 0.85f, 7.2f), points[1]);
        }

        [Fact]
        public void Square_box_maps_the_unit_square_onto_its_first_and_last_pixels()
        {
            var tiny = new TinyModel(0, 0, 1, 0, 0, 1, 1, 1, 0.5f, 0.25f);
            var points = Predict(tiny, Filled(1, 1, 0), new FaceBox(10, 20, 5, 5));
            AssertClose(new Vector2(10, 20), points[0]);
            AssertClose(new Vector2(14, 20), points[1]);
            AssertClose(new Vector2(10, 24), points[2]);
            AssertClose(new Vector2(14, 24), points[3]);
            AssertClose(new Vector2(12, 21), points[4]);
        }

        // The least-squares similarity taking (0,0), (1,0), (1,1) onto the box's top-left, top-right and bottom-right
        // pixels, worked out by hand: with W = width - 1, H = height - 1 it is [a -b; b a] with a = (W + H)/2, b = (H - W)/4.
        [Theory]
        [InlineData(45, 44, 43.5f, -0.25f)]
        [InlineData(52, 53, 51.5f, 0.25f)]
        [InlineData(20, 60, 39f, 10f)]
        public void Box_that_is_not_square_maps_the_unit_square_by_a_similarity(int width, int height, float a, float b)
        {
            var tiny = new TinyModel(0, 0, 1, 0, 0, 1, 1, 1);
            var p = Predict(tiny, Filled(1, 1, 0), new FaceBox(100, 50, width, height));
            var across = p[1] - p[0];
            var down = p[2] - p[0];
            AssertClose(new Vector2(a, b), across);
            AssertClose(new Vector2(-b, a), down);
            AssertClose(p[0] + across + down, p[3]);
            // A least-squares fit keeps the centroid of the three corners.
            var centroid = (p[0] + p[1] + p[3]) / 3;
            AssertClose(new Vector2(100 + 2f * (width - 1) / 3, 50 + (height - 1) / 3f), centroid);
        }

        [Fact]
        public void One_scratch_serves_models_of_different_sizes()
        {
            var small = new ShapePredictor(ShapePredictorModel.Parse(new TinyModel(0.5f, 0.5f, 0.6f, 0.5f).Encode()));
            var bigTiny = new TinyModel(0.1f, 0.1f, 0.9f, 0.1f, 0.5f, 0.9f);
            var level = bigTiny.AddLevel();
            for (var i = 0; i < 8; i++) level.Feature(i % 3, 0.01f * i, 0);
            var big = new ShapePredictor(ShapePredictorModel.Parse(bigTiny.Encode()));

            var scratch = new PredictorScratch();
            var image = Filled(10, 10, 0);
            var points = new Vector2[3];
            small.Predict(image, new FaceBox(0, 0, 10, 10), points, scratch);
            AssertClose(new Vector2(4.5f, 4.5f), points[0]);
            big.Predict(image, new FaceBox(0, 0, 10, 10), points, scratch);
            AssertClose(new Vector2(4.5f, 8.1f), points[2]);
        }

        [Fact]
        public void Too_little_room_for_the_points_is_an_argument_error()
        {
            var predictor = new ShapePredictor(ShapePredictorModel.Parse(new TinyModel(0, 0, 1, 1).Encode()));
            var e = Assert.Throws<ArgumentException>(() => predictor.Predict(Filled(4, 4, 0), new FaceBox(0, 0, 4, 4), new Vector2[1]));
            Assert.Equal("points", e.ParamName);
            Assert.Throws<ArgumentNullException>(() => predictor.Predict(null, new FaceBox(0, 0, 4, 4), new Vector2[2]));
        }
    }
}
