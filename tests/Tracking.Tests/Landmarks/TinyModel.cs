using System.Collections.Generic;
using System.Numerics;

namespace Tracking.Tests.Landmarks
{
    /// <summary>A hand-made model small enough to reason about, written in the model file's layout.</summary>
    public sealed class TinyModel
    {
        public sealed class Tree
        {
            public readonly List<(int A, int B, float Threshold)> Splits = new List<(int, int, float)>();
            public readonly List<float[]> Leaves = new List<float[]>();
        }

        public sealed class Level
        {
            public readonly List<Tree> Trees = new List<Tree>();
            public readonly List<int> Anchors = new List<int>();
            public readonly List<Vector2> Deltas = new List<Vector2>();

            public Level Feature(int anchor, float dx, float dy)
            {
                Anchors.Add(anchor);
                Deltas.Add(new Vector2(dx, dy));
                return this;
            }

            public Level AddTree(Tree tree)
            {
                Trees.Add(tree);
                return this;
            }
        }

        public long Version = 1;
        public float[] InitialShape;
        public readonly List<Level> Levels = new List<Level>();

        public TinyModel(params float[] initialShape) => InitialShape = initialShape;

        public Level AddLevel()
        {
            var level = new Level();
            Levels.Add(level);
            return level;
        }

        /// <summary>A tree with no splits: its one leaf is always taken.</summary>
        public static Tree Step(params float[] leaf)
        {
            var tree = new Tree();
            tree.Leaves.Add(leaf);
            return tree;
        }

        public byte[] Encode() => Write(new ModelBytes()).ToArray();

        public ModelBytes Write(ModelBytes w)
        {
            w.Int(Version).Column(InitialShape);
            w.Int(Levels.Count);
            foreach (var level in Levels)
            {
                w.Int(level.Trees.Count);
                foreach (var tree in level.Trees)
                {
                    w.Int(tree.Splits.Count);
                    foreach (var s in tree.Splits) w.Int(s.A).Int(s.B).Float(s.Threshold);
                    w.Int(tree.Leaves.Count);
                    foreach (var leaf in tree.Leaves) w.Column(leaf);
                }
            }
            w.Int(Levels.Count);
            foreach (var level in Levels)
            {
                w.Int(level.Anchors.Count);
                foreach (var a in level.Anchors) w.Int(a);
            }
            w.Int(Levels.Count);
            foreach (var level in Levels)
            {
                w.Int(level.Deltas.Count);
                foreach (var d in level.Deltas) w.Float(d.X).Float(d.Y);
            }
            return w;
        }
    }
}
