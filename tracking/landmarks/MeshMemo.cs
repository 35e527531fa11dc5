using System;
using System.Numerics;
using System.Runtime.InteropServices;
using Tracking.Imaging;

namespace Tracking.Landmarks
{
    /// <summary>
    /// The last run of the face mesh for one face: the input it ran on, the square, and the points and score it gave.
    /// The model gives the same outputs for the same input, so when a picture samples into exactly that input again (a
    /// still source, or a face whose every pixel stayed as it was) the points are taken from here and the model does not
    /// run. One per face; used by one thread at a time.
    /// </summary>
    public sealed class MeshMemo
    {
        float[] _input = Array.Empty<float>();
        readonly Vector3[] _points = new Vector3[MeshPoints.COUNT];
        FaceRegion _region;
        float _score;
        bool _valid;

        /// <summary>Runs answered from here.</summary>
        public long Reused { get; private set; }

        /// <summary>A new face: nothing of the last one is kept.</summary>
        public void Forget() => _valid = false;

        /// <summary>True, with the points and score of the last run, when <paramref name="input"/> and the square are bit for bit those of the last run.</summary>
        internal bool TryRecall(ReadOnlySpan<float> input, FaceRegion region, Span<Vector3> points, out float score)
        {
            score = 0f;
            if (!_valid || !Same(region, _region) || input.Length != _input.Length) return false;
            if (!MemoryMarshal.AsBytes(input).SequenceEqual(MemoryMarshal.AsBytes(_input.AsSpan()))) return false;
            _points.CopyTo(points);
            score = _score;
            Reused++;
            return true;
        }

        internal void Remember(ReadOnlySpan<float> input, FaceRegion region, ReadOnlySpan<Vector3> points, float score)
        {
            if (_input.Length != input.Length) _input = new float[input.Length];
            input.CopyTo(_input);
            points.Slice(0, _points.Length).CopyTo(_points);
            _region = region;
            _score = score;
            _valid = true;
        }

        static bool Same(FaceRegion a, FaceRegion b) =>
            BitConverter.SingleToInt32Bits(a.Centre.X) == BitConverter.SingleToInt32Bits(b.Centre.X)
            && BitConverter.SingleToInt32Bits(a.Centre.Y) == BitConverter.SingleToInt32Bits(b.Centre.Y)
            && BitConverter.SingleToInt32Bits(a.Size) == BitConverter.SingleToInt32Bits(b.Size)
            && BitConverter.SingleToInt32Bits(a.Angle) == BitConverter.SingleToInt32Bits(b.Angle);
    }
}
