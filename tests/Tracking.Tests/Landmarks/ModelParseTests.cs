using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Tracking.Landmarks;

namespace Tracking.Tests.Landmarks
{
    public class ModelParseTests
    {
        /// <summary>Two landmarks, two levels: a 3-split tree and a 0-split tree, then a 1-split tree.</summary>
        static TinyModel TwoLevels()
        {
            var model = new TinyModel(0.25f, 0.5f, 0.75f, 0.5f);
            var deep = new TinyModel.Tree();
            deep.Splits.Add((0, 1, 1.5f));
            deep.Splits.Add((1, 2, -2f));
            deep.Splits.Add((2, 0, 0f));
            for (var k = 0; k < 4; k++) deep.Leaves.Add(new[] { k, 10f + k, -k, 0.125f * k });
            model.AddLevel().Feature(0, 0.1f, 0).Feature(1, 0, -0.1f).Feature(0, -0.2f, 0.3f)
                .AddTree(deep).AddTree(TinyModel.Step(1, 2, 3, 4));
            var single = new TinyModel.Tree();
            single.Splits.Add((1, 0, 7f));
            single.Leaves.Add(new[] { 5f, 6, 7, 8 });
            single.Leaves.Add(new[] { -5f, -6, -7, -8 });
            model.AddLevel().Feature(1, 0.5f, 0.5f).Feature(1, -0.5f, -0.5f).AddTree(single);
            return model;
        }

        [Fact]
        public void Parse_keeps_every_part_of_the_file()
        {
            var model = ShapePredictorModel.Parse(TwoLevels().Encode());

            Assert.Equal(2, model.PointCount);
            Assert.Equal(new[] { new Vector2(0.25f, 0.5f), new Vector2(0.75f, 0.5f) }, model.InitialShape.ToArray());
            Assert.Equal(2, model.LevelCount);
            Assert.Equal(3, model.TreeCount);
            Assert.Equal(3, model.MaxFeatureCount);

            var first = model.Levels[0];
            Assert.Equal(new[] { 0, 1, 0 }, first.Anchors);
            Assert.Equal(new Vector2(-0.2f, 0.3f), first.Deltas[2]);
            Assert.Equal(new[] { 0, 3, 3 }, first.SplitStart);
            Assert.Equal(new[] { 0, 4, 5 }, first.LeafStart);
            Assert.Equal((1, 2, -2f), (first.Splits[1].FeatureA, first.Splits[1].FeatureB, first.Splits[1].Threshold));
            Assert.Equal(new[] { 3f, 13, -3, 0.375f }, first.Leaves.AsSpan(3 * 4, 4).ToArray());
            Assert.Equal(new[] { 1f, 2, 3, 4 }, first.Leaves.AsSpan(4 * 4, 4).ToArray());
            Assert.Equal(5 * 4, first.Leaves.Length);

            var second = model.Levels[1];
            Assert.Equal(1, second.TreeCount);
            Assert.Equal(new[] { 5f, 6, 7, 8, -5, -6, -7, -8 }, second.Leaves);
        }

        [Fact]
        public void Every_truncation_is_an_invalid_data_error_naming_the_source()
        {
            var bytes = TwoLevels().Encode();
            for (var cut = 0; cut < bytes.Length; cut++)
            {
                var e = Assert.Throws<InvalidDataException>(() => ShapePredictorModel.Parse(bytes.AsSpan(0, cut), "tiny.dat"));
                Assert.StartsWith("tiny.dat: bad landmark model in ", e.Message);
            }
        }

        [Fact]
        public void Truncation_inside_a_leaf_says_which_level_and_tree()
        {
            var model = TwoLevels();
            var full = model.Encode();
            // The last level's only tree ends just before the anchor indices; cut two bytes into its last leaf.
            var anchorsStart = full.Length - AnchorsAndDeltasLength(model);
            var e = Assert.Throws<InvalidDataException>(() => ShapePredictorModel.Parse(full.AsSpan(0, anchorsStart - 6)));
            Assert.Contains("the forests (level 1, tree 0)", e.Message);
            Assert.Contains("unexpected end of data", e.Message);
        }

        static int AnchorsAndDeltasLength(TinyModel model)
        {
            var w = new ModelBytes();
            w.Int(model.Levels.Count);
            foreach (var level in model.Levels)
            {
                w.Int(level.Anchors.Count);
                foreach (var a in level.Anchors) w.Int(a);
            }
            w.Int(model.Levels.Count);
            foreach (var level in model.Levels)
            {
                w.Int(level.Deltas.Count);
                foreach (var d in level.Deltas) w.Float(d.X).Float(d.Y);
            }
            return w.Length;
        }

        public static IEnumerable<object[]> GarbledModels()
        {
            yield return Case("unsupported model version 2", m => m.Version = 2);
            yield return Case("expected a column of x,y pairs", m => m.InitialShape = new[] { 0.5f, 0.5f, 0.5f });
            yield return Case("feature 1 is anchored to landmark 2 of 2", m => m.Levels[1].Anchors[1] = 2);
            yield return Case("tree 0 compares features 1 and 3 of 3", m => m.Levels[0].Trees[0].Splits[1] = (1, 3, 0f));
            yield return Case("has 3 leaves", m => m.Levels[1].Trees[0].Leaves.Add(new float[4]));
            yield return Case("a leaf is a 3×1 matrix, expected 4×1", m => m.Levels[0].Trees[1].Leaves[0] = new float[3]);
            yield return Case("1 feature offsets but 2 anchor indices", m => m.Levels[1].Deltas.RemoveAt(0));
        }

        static object[] Case(string expected, Action<TinyModel> spoil) => new object[] { expected, spoil };

        [Theory]
        [MemberData(nameof(GarbledModels))]
        public void Inconsistent_models_are_rejected_with_the_reason(string expected, Action<TinyModel> spoil)
        {
            var model = TwoLevels();
            spoil(model);
            var bytes = model.Encode();
            var e = Assert.Throws<InvalidDataException>(() => ShapePredictorModel.Parse(bytes));
            Assert.Contains(expected, e.Message);
        }

        [Fact]
        public void Bytes_after_the_model_are_rejected()
        {
            var bytes = TwoLevels().Write(new ModelBytes()).Raw(0x00).ToArray();
            var e = Assert.Throws<InvalidDataException>(() => ShapePredictorModel.Parse(bytes));
            Assert.Contains("1 unexpected bytes after the model", e.Message);
        }

        [Fact]
        public void Load_reads_a_file_like_parse_reads_its_bytes()
        {
            var path = Path.Combine(Path.GetTempPath(), "tiny-landmarks-" + Guid.NewGuid().ToString("N") + ".dat");
            try
            {
                File.WriteAllBytes(path, TwoLevels().Encode());
                var model = ShapePredictorModel.Load(path);
                Assert.Equal(3, model.TreeCount);
                Assert.Equal(new[] { 5f, 6, 7, 8, -5, -6, -7, -8 }, model.Levels[1].Leaves);

                File.WriteAllBytes(path, Array.Empty<byte>());
                var e = Assert.Throws<InvalidDataException>(() => ShapePredictorModel.Load(path));
                Assert.Contains(path, e.Message);
                Assert.Contains("empty", e.Message);
            }
            finally
            {
                File.Delete(path);
            }
        }

        [Fact]
        public void Missing_file_names_the_path_and_the_package_that_installs_it()
        {
            var path = Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N"), "shape_predictor.dat");
            var e = Assert.Throws<FileNotFoundException>(() => ShapePredictorModel.Load(path));
            Assert.Equal(path, e.FileName);
            Assert.Contains(path, e.Message);
            Assert.Contains("libdlib-data", e.Message);
        }
    }
}
