using System;
using System.Collections.Generic;
using System.Numerics;
using Tracking.Imaging;

namespace Tracking.Detection
{
    /// <summary>
    /// Turns the detector's raw outputs into faces: each anchor's score (a logit) and its box and keypoints (offsets in
    /// input pixels from the anchor), those above the least score merged by weighted non-maximum suppression (boxes that
    /// overlap the best one by more than the suppression overlap are averaged into it, weighted by score). Boxes come out
    /// in the input's unit square. One per thread; reuses its lists.
    /// </summary>
    public sealed class DetectionDecoder
    {
        public const int VALUES_PER_ANCHOR = 16;
        const float SCORE_CLIP = 100f;

        readonly Vector2[] _anchors;
        readonly float _inputSize;
        readonly List<Candidate> _candidates = new List<Candidate>();
        readonly List<Candidate> _cluster = new List<Candidate>();
        readonly Comparison<Candidate> _byScore = (a, b) => b.Score.CompareTo(a.Score);

        struct Candidate
        {
            public float Score;
            public float Left, Top, Right, Bottom;
            public Vector2 LeftEye, RightEye;
        }

        public DetectionDecoder(Vector2[] anchors, int inputSize, float minScore, float suppressionOverlap)
        {
            _anchors = anchors ?? throw new ArgumentNullException(nameof(anchors));
            _inputSize = inputSize;
            MinScore = minScore;
            SuppressionOverlap = suppressionOverlap;
        }

        public float MinScore { get; set; }
        public float SuppressionOverlap { get; }
        public int AnchorCount => _anchors.Length;

        /// <summary>Faces in the unit square of the input (x right, y down), best first.</summary>
        public void Decode(ReadOnlySpan<float> scores, ReadOnlySpan<float> boxes, List<FaceDetection> into)
        {
            if (scores.Length < _anchors.Length || boxes.Length < _anchors.Length * VALUES_PER_ANCHOR)
                throw new ArgumentException("The detector's outputs are shorter than its " + _anchors.Length + " anchors.");
            _candidates.Clear();
            // The logit of the least score: cheaper than a sigmoid for every anchor.
            var least = MathF.Log(MinScore / (1 - MinScore));
            for (var i = 0; i < _anchors.Length; i++)
            {
                var logit = Math.Clamp(scores[i], -SCORE_CLIP, SCORE_CLIP);
                if (logit < least) continue;
                var a = _anchors[i];
                var r = boxes.Slice(i * VALUES_PER_ANCHOR, VALUES_PER_ANCHOR);
                var cx = r[0] / _inputSize + a.X;
                var cy = r[1] / _inputSize + a.Y;
                var w = r[2] / _inputSize;
                var h = r[3] / _inputSize;
                if (!(w > 0) || !(h > 0)) continue;
                // Keypoints: right eye of the face (the picture's left), its left eye, nose, mouth, two ears.
                _candidates.Add(new Candidate
                {
                    Score = 1f / (1f + MathF.Exp(-logit)),
                    Left = cx - 0.5f * w, Top = cy - 0.5f * h, Right = cx + 0.5f * w, Bottom = cy + 0.5f * h,
                    LeftEye = new Vector2(r[4] / _inputSize + a.X, r[5] / _inputSize + a.Y),
                    RightEye = new Vector2(r[6] / _inputSize + a.X, r[7] / _inputSize + a.Y),
                });
            }
            _candidates.Sort(_byScore);
            while (_candidates.Count > 0)
            {
                var best = _candidates[0];
                _cluster.Clear();
                for (var i = _candidates.Count - 1; i >= 0; i--)
                {
                    if (Overlap(best, _candidates[i]) <= SuppressionOverlap) continue;
                    _cluster.Add(_candidates[i]);
                    _candidates.RemoveAt(i);
                }
                float total = 0, l = 0, t = 0, rr = 0, b = 0;
                Vector2 le = default, re = default;
                foreach (var c in _cluster)
                {
                    total += c.Score;
                    l += c.Score * c.Left; t += c.Score * c.Top; rr += c.Score * c.Right; b += c.Score * c.Bottom;
                    le += c.Score * c.LeftEye; re += c.Score * c.RightEye;
                }
                into.Add(new FaceDetection(new FaceBox(l / total, t / total, (rr - l) / total, (b - t) / total), best.Score, le / total, re / total));
            }
        }

        static float Overlap(in Candidate a, in Candidate b)
        {
            var w = Math.Min(a.Right, b.Right) - Math.Max(a.Left, b.Left);
            var h = Math.Min(a.Bottom, b.Bottom) - Math.Max(a.Top, b.Top);
            if (w <= 0 || h <= 0) return 0f;
            var inter = w * h;
            var union = (a.Right - a.Left) * (a.Bottom - a.Top) + (b.Right - b.Left) * (b.Bottom - b.Top) - inter;
            return union > 0 ? inter / union : 0f;
        }
    }
}
