using System;
using System.Collections.Generic;
using System.Numerics;
using Tracking.Frames;
using Tracking.Imaging;
using Tracking.Inference;

namespace Tracking.Detection
{
    /// <summary>
    /// The full-range face detector on a whole picture: the picture fitted into the model's 192 × 192 input (the rest
    /// padded), 48 × 48 anchors decoded and merged, boxes back in picture pixels. Small faces (a twentieth of the
    /// picture's height) are too small for the detector in the whole picture: every other round looks at one square tile
    /// of the picture at a larger scale instead, the next tile the next time. One per thread.
    /// </summary>
    public sealed class NeuralFaceFinder : Tracker.IFaceFinder, IDisposable
    {
        public const int INPUT = 192;
        public const int STRIDE = 4;
        public const float MIN_SCORE = 0.5f;
        public const float SUPPRESSION_OVERLAP = 0.3f;

        readonly ITensorModel _model;
        readonly DetectionDecoder _decoder;
        readonly List<FaceDetection> _unit = new List<FaceDetection>();
        int _nextTile;
        int _round;

        /// <summary>A tile's side as a share of the picture's shorter side.</summary>
        public const float TILE_SHARE = 0.5f;

        /// <summary>The least score of a face found in a tile.</summary>
        public const float TILE_MIN_SCORE = 0.6f;

        /// <summary>Tiles overlap by this share of their side.</summary>
        public const float TILE_OVERLAP = 0.25f;

        public NeuralFaceFinder(ITensorModel model, float minScore = MIN_SCORE)
        {
            _model = model ?? throw new ArgumentNullException(nameof(model));
            if (model.InputWidth != INPUT || model.InputHeight != INPUT) throw new ArgumentException("The detector takes " + INPUT + "×" + INPUT + " pictures.", nameof(model));
            _decoder = new DetectionDecoder(SsdAnchors.Make(INPUT, STRIDE), INPUT, minScore, SUPPRESSION_OVERLAP);
            ScoresAndBoxes(out _, out _);
        }

        public float MinScore
        {
            get => _decoder.MinScore;
            set => _decoder.MinScore = value;
        }

        /// <summary>
        /// The faces in <paramref name="picture"/> (every other round) or in its next tile (the rounds between), appended
        /// to <paramref name="into"/>: each round runs the model once.
        /// </summary>
        public void Find(CameraFrame picture, List<FaceDetection> into)
        {
            var w = picture.Width;
            var h = picture.Height;
            if (w <= 0 || h <= 0) return;
            var tiles = TileCount(w, h);
            _round++;
            if (tiles == 0 || _round % 2 == 1)
            {
                // The picture fitted into the square input, centred.
                var side = (float)Math.Max(w, h);
                Square(picture, new Vector2(0.5f * (w - side), 0.5f * (h - side)), side, into);
                return;
            }
            // Closer up, noise and fur pass for small faces more often: a tile's faces must score higher.
            var least = _decoder.MinScore;
            _decoder.MinScore = Math.Max(least, TILE_MIN_SCORE);
            try
            {
                Square(picture, Tile(w, h, _nextTile % tiles), TILE_SHARE * Math.Min(w, h), into);
            }
            finally
            {
                _decoder.MinScore = least;
            }
            _nextTile = (_nextTile + 1) % tiles;
        }

        /// <summary>Every tile at once, with the whole picture: for a single photo.</summary>
        public void FindEverywhere(CameraFrame picture, List<FaceDetection> into)
        {
            var rounds = RoundsToCover(picture.Width, picture.Height);
            var found = new List<FaceDetection>();
            for (var t = 0; t < rounds; t++)
            {
                var round = new List<FaceDetection>();
                Find(picture, round);
                foreach (var d in round)
                {
                    var same = found.FindIndex(f => f.Box.Overlap(d.Box) > SUPPRESSION_OVERLAP);
                    if (same < 0) found.Add(d);
                    else if (d.Score > found[same].Score) found[same] = d;
                }
            }
            into.AddRange(found);
        }

        public int RoundsToCover(int width, int height) => Math.Max(1, 2 * TileCount(width, height));

        /// <summary>How many tiles a picture of this size is looked at in (0 when it is no bigger than the input).</summary>
        public static int TileCount(int width, int height)
        {
            if (Math.Max(width, height) <= INPUT) return 0;
            var side = TILE_SHARE * Math.Min(width, height);
            return Across(width, side) * Across(height, side);
        }

        static int Across(int length, float side) =>
            length <= side ? 1 : (int)Math.Ceiling((length - side) / ((1f - TILE_OVERLAP) * side)) + 1;

        /// <summary>The top left corner of tile <paramref name="index"/>, row by row, spread evenly over the picture.</summary>
        public static Vector2 Tile(int width, int height, int index)
        {
            var side = TILE_SHARE * Math.Min(width, height);
            int columns = Across(width, side), rows = Across(height, side);
            var column = index % columns;
            var row = index / columns % rows;
            return new Vector2(columns == 1 ? 0.5f * (width - side) : column * (width - side) / (columns - 1),
                rows == 1 ? 0.5f * (height - side) : row * (height - side) / (rows - 1));
        }

        // The detector on the square of the picture with this corner and side.
        void Square(CameraFrame picture, Vector2 origin, float side, List<FaceDetection> into)
        {
            var step = side / INPUT;
            PictureSampler.Sample(picture.Rgba, picture.Width, picture.Height, origin, new Vector2(step, 0), new Vector2(0, step), _model.Input, INPUT, INPUT, -1f, 1f, outside: -1f);
            _model.Run();
            ScoresAndBoxes(out var scores, out var boxes);
            _unit.Clear();
            _decoder.Decode(scores, boxes, _unit);
            foreach (var d in _unit)
            {
                var box = new FaceBox(origin.X + d.Box.Left * side, origin.Y + d.Box.Top * side, d.Box.Width * side, d.Box.Height * side);
                into.Add(new FaceDetection(box, d.Score, origin + d.LeftEye * side, origin + d.RightEye * side));
            }
        }

        // The outputs told apart by their sizes: a score per anchor, 16 values per anchor.
        void ScoresAndBoxes(out float[] scores, out float[] boxes)
        {
            float[]? s = null, b = null;
            foreach (var o in _model.Outputs)
            {
                if (o.Length == _decoder.AnchorCount) s = o;
                else if (o.Length == _decoder.AnchorCount * DetectionDecoder.VALUES_PER_ANCHOR) b = o;
            }
            (scores, boxes) = (s, b) is (float[] found, float[] placed) ? (found, placed) : throw new ArgumentException("The detector's outputs are not a score and a box for each of its " + _decoder.AnchorCount + " anchors.");
        }

        public void Dispose() => _model.Dispose();
    }
}
