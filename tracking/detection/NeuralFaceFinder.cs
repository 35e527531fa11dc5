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
    /// padded), 48 × 48 anchors decoded and merged, boxes back in picture pixels. One per thread.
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

        /// <summary>The faces in <paramref name="picture"/>, appended to <paramref name="into"/>, best first.</summary>
        public void Find(CameraFrame picture, List<FaceDetection> into)
        {
            var w = picture.Width;
            var h = picture.Height;
            if (w <= 0 || h <= 0) return;
            // The picture fitted into the square input, centred; the square covers side × side picture pixels.
            var side = (float)Math.Max(w, h);
            var origin = new Vector2(0.5f * (w - side), 0.5f * (h - side));
            var step = side / INPUT;
            PictureSampler.Sample(picture.Rgba, w, h, origin, new Vector2(step, 0), new Vector2(0, step), _model.Input, INPUT, INPUT, -1f, 1f, outside: -1f);
            _model.Run();
            ScoresAndBoxes(out var scores, out var boxes);
            _unit.Clear();
            _decoder.Decode(scores, boxes, _unit);
            foreach (var d in _unit)
            {
                Vector2 ToPicture(Vector2 u) => origin + u * side;
                var box = new FaceBox(origin.X + d.Box.Left * side, origin.Y + d.Box.Top * side, d.Box.Width * side, d.Box.Height * side);
                into.Add(new FaceDetection(box, d.Score, ToPicture(d.LeftEye), ToPicture(d.RightEye)));
            }
        }

        // The outputs told apart by their sizes: a score per anchor, 16 values per anchor.
        void ScoresAndBoxes(out float[] scores, out float[] boxes)
        {
            scores = boxes = null;
            foreach (var o in _model.Outputs)
            {
                if (o.Length == _decoder.AnchorCount) scores = o;
                else if (o.Length == _decoder.AnchorCount * DetectionDecoder.VALUES_PER_ANCHOR) boxes = o;
            }
            if (scores == null || boxes == null) throw new ArgumentException("The detector's outputs are not a score and a box for each of its " + _decoder.AnchorCount + " anchors.");
        }

        public void Dispose() => _model.Dispose();
    }
}
