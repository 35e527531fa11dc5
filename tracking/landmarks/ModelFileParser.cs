using System;
using System.Globalization;
using System.IO;
using System.Numerics;

namespace Tracking.Landmarks
{
    /// <summary>
    /// Turns the bytes of a trained model file into a <see cref="ShapePredictorModel"/>. Layout: version (1),
    /// initial shape (float column of x,y pairs), forests (per level a sequence of trees, each a sequence of splits
    /// then a sequence of leaf columns), anchor indices (per level, per feature pixel), deltas (per level, per
    /// feature pixel, a 2-D float point).
    /// </summary>
    internal static class ModelFileParser
    {
        const long SUPPORTED_VERSION = 1;

        public static ShapePredictorModel Parse(ReadOnlySpan<byte> bytes, string source)
        {
            var reader = new ModelReader(bytes);
            // Where we are, for error messages.
            var section = "the version";
            var level = -1;
            var tree = -1;
            try
            {
                var version = reader.ReadInt64();
                if (version != SUPPORTED_VERSION) throw new InvalidDataException("unsupported model version " + version + ", expected " + SUPPORTED_VERSION);

                section = "the initial shape";
                var initialShape = ReadInitialShape(ref reader);
                var shapeLength = initialShape.Length;

                section = "the forests";
                var levelCount = reader.ReadCount();
                var forests = new Forest[levelCount];
                for (level = 0; level < levelCount; level++)
                {
                    var start = reader.Position;
                    var treeCount = reader.ReadCount();
                    // A tree takes at least its two counts and one leaf of two-byte floats.
                    if (treeCount > reader.Remaining / (4 + 2 * shapeLength))
                        throw new InvalidDataException("tree count " + treeCount + " at byte " + start + " is impossible with " + reader.Remaining + " bytes left");
                    var forest = new Forest(treeCount);
                    for (tree = 0; tree < treeCount; tree++) forest.ReadTree(ref reader, shapeLength);
                    forests[level] = forest;
                }
                level = tree = -1;

                section = "the anchor indices";
                var anchorLevels = reader.ReadCount();
                if (anchorLevels != levelCount) throw new InvalidDataException("anchor indices for " + anchorLevels + " levels, forests for " + levelCount);
                var anchors = new int[levelCount][];
                var pointCount = shapeLength / 2;
                for (level = 0; level < levelCount; level++)
                {
                    var count = reader.ReadCount();
                    var levelAnchors = new int[count];
                    for (var i = 0; i < count; i++)
                    {
                        var anchor = reader.ReadIndex();
                        if (anchor >= pointCount) throw new InvalidDataException("feature " + i + " is anchored to landmark " + anchor + " of " + pointCount);
                        levelAnchors[i] = anchor;
                    }
                    anchors[level] = levelAnchors;
                }
                level = -1;

                section = "the feature offsets";
                var deltaLevels = reader.ReadCount();
                if (deltaLevels != levelCount) throw new InvalidDataException("feature offsets for " + deltaLevels + " levels, forests for " + levelCount);
                var deltas = new Vector2[levelCount][];
                for (level = 0; level < levelCount; level++)
                {
                    var count = reader.ReadCount();
                    if (count != anchors[level].Length)
                        throw new InvalidDataException(count + " feature offsets but " + anchors[level].Length + " anchor indices");
                    var levelDeltas = new Vector2[count];
                    for (var i = 0; i < count; i++)
                    {
                        var x = reader.ReadFloat();
                        var y = reader.ReadFloat();
                        levelDeltas[i] = new Vector2(x, y);
                    }
                    deltas[level] = levelDeltas;
                }
                level = -1;

                section = "the end of the file";
                if (reader.Remaining != 0) throw new InvalidDataException(reader.Remaining + " unexpected bytes after the model at byte " + reader.Position);

                section = "the forests";
                var levels = new CascadeLevel[levelCount];
                for (level = 0; level < levelCount; level++) levels[level] = forests[level].ToLevel(anchors[level], deltas[level], shapeLength);
                return new ShapePredictorModel(initialShape, levels);
            }
            catch (InvalidDataException e)
            {
                var where = section;
                if (level >= 0) where += " (level " + level + (tree >= 0 ? ", tree " + tree : "") + ")";
                throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "{0}: bad landmark model in {1}: {2}.", source, where, e.Message), e);
            }
        }

        static float[] ReadInitialShape(ref ModelReader reader)
        {
            var start = reader.Position;
            var count = reader.ReadMatrixSize(out var rows, out var columns);
            if (columns != 1 || rows < 2 || rows % 2 != 0)
                throw new InvalidDataException("a " + rows + "×" + columns + " matrix at byte " + start + ", expected a column of x,y pairs");
            var shape = new float[count];
            for (var i = 0; i < count; i++) shape[i] = reader.ReadFloat();
            return shape;
        }

        /// <summary>One level's trees while they are read, grown as needed and trimmed at the end.</summary>
        sealed class Forest
        {
            readonly int[] _splitStart;
            readonly int[] _leafStart;
            readonly int _treeCount;
            TreeSplit[] _splits = Array.Empty<TreeSplit>();
            float[] _leaves = Array.Empty<float>();
            int _splitCount;
            int _leafCount;
            int _treesRead;

            public Forest(int treeCount)
            {
                _treeCount = treeCount;
                _splitStart = new int[treeCount + 1];
                _leafStart = new int[treeCount + 1];
            }

            public void ReadTree(ref ModelReader reader, int shapeLength)
            {
                var splits = reader.ReadCount();
                // Sized from the first tree on the guess that every tree of the level has the same shape.
                EnsureSplits(_splitCount + splits, splits, reader.Remaining);
                for (var i = 0; i < splits; i++)
                {
                    var a = reader.ReadIndex();
                    var b = reader.ReadIndex();
                    var threshold = reader.ReadFloat();
                    _splits[_splitCount + i] = new TreeSplit(a, b, threshold);
                }

                var start = reader.Position;
                var leaves = reader.ReadCount();
                if (leaves != splits + 1)
                    throw new InvalidDataException("a tree with " + splits + " splits has " + leaves + " leaves at byte " + start + ", expected " + (splits + 1));
                EnsureLeaves((_leafCount + leaves) * (long)shapeLength, leaves * (long)shapeLength, reader.Remaining);
                for (var i = 0; i < leaves; i++)
                    reader.ReadColumn(_leaves.AsSpan((_leafCount + i) * shapeLength, shapeLength), "a leaf");

                _splitCount += splits;
                _leafCount += leaves;
                _treesRead++;
                _splitStart[_treesRead] = _splitCount;
                _leafStart[_treesRead] = _leafCount;
            }

            public CascadeLevel ToLevel(int[] anchors, Vector2[] deltas, int shapeLength)
            {
                for (var i = 0; i < _splitCount; i++)
                {
                    var split = _splits[i];
                    if (split.FeatureA >= anchors.Length || split.FeatureB >= anchors.Length)
                    {
                        var t = 0;
                        while (_splitStart[t + 1] <= i) t++;
                        throw new InvalidDataException("tree " + t + " compares features " + split.FeatureA + " and " + split.FeatureB + " of " + anchors.Length);
                    }
                }
                if (_splits.Length != _splitCount) Array.Resize(ref _splits, _splitCount);
                if (_leaves.Length != _leafCount * shapeLength) Array.Resize(ref _leaves, _leafCount * shapeLength);
                return new CascadeLevel(anchors, deltas, _splitStart, _splits, _leafStart, _leaves, shapeLength);
            }

            // The first tree sizes the buffers for the whole level (bounded by what the remaining bytes could hold);
            // later trees grow them only if the level's trees differ in shape.
            void EnsureSplits(int needed, int perTree, int remainingBytes)
            {
                if (needed <= _splits.Length) return;
                long size = _splits.Length == 0 ? Math.Min((long)perTree * _treeCount, remainingBytes / 3) : _splits.Length * 2L;
                size = Math.Min(Math.Max(size, needed), Array.MaxLength);
                Array.Resize(ref _splits, (int)size);
            }

            void EnsureLeaves(long needed, long perTree, int remainingBytes)
            {
                if (needed <= _leaves.Length) return;
                if (needed > Array.MaxLength) throw new InvalidDataException("the level's leaves do not fit in one array");
                long size = _leaves.Length == 0 ? Math.Min(perTree * _treeCount, remainingBytes / 2) : _leaves.Length * 2L;
                size = Math.Min(Math.Max(size, needed), Array.MaxLength);
                Array.Resize(ref _leaves, (int)size);
            }
        }
    }
}
