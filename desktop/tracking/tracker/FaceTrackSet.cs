using System;
using System.Collections.Generic;
using System.Numerics;
using Desktop.Tracking.Fit;
using Desktop.Tracking.Imaging;
using Desktop.Tracking.Pose;
using Platform.AR;

namespace Desktop.Tracking.Tracker
{
    /// <summary>
    /// The faces followed over a stream of pictures: detections start and confirm faces, each face's
    /// landmarks of one picture give its box in the next, then the landmarks are smoothed, the head
    /// pose solved and the face mesh fitted. Runs on one thread; not thread-safe.
    /// </summary>
    public sealed class FaceTrackSet : IDisposable
    {
        // Landmarks further than this outside the picture make a face only partly seen.
        const float EDGE_MARGIN = 2f;

        readonly ILandmarkPredictor _predictor;
        readonly ILandmarkBoxer _boxer;
        readonly TrackingOptions _options;
        readonly HeadPoseSolver _solver;
        readonly FaceMeshFitter _fitter;
        readonly List<FaceTrack> _tracks = new List<FaceTrack>();
        readonly Stack<FaceTrack> _spare = new Stack<FaceTrack>();
        readonly List<FaceBox> _unmatched = new List<FaceBox>();
        readonly bool[] _taken = new bool[64];
        readonly float[] _patchScratch = new float[FacePatch.SIZE * FacePatch.SIZE];
        int _nextId = 1;
        int _width, _height;

        public FaceTrackSet(ILandmarkPredictor predictor, ILandmarkBoxer boxer, TrackingOptions options = null)
        {
            _predictor = predictor ?? throw new ArgumentNullException(nameof(predictor));
            _boxer = boxer ?? throw new ArgumentNullException(nameof(boxer));
            _options = options ?? new TrackingOptions();
            Model = PoseModel.FromMeanShape(predictor.MeanShape);
            _solver = new HeadPoseSolver(Model);
            _fitter = new FaceMeshFitter(Model);
        }

        public PoseModel Model { get; }
        public TrackingOptions Options => _options;
        public int Count => _tracks.Count;

        /// <summary>Forgets every face (a new source, or pictures of another size).</summary>
        public void Clear()
        {
            foreach (var t in _tracks) _spare.Push(t);
            _tracks.Clear();
        }

        /// <summary>
        /// Takes one picture. <paramref name="detections"/> is the result of a detection round that
        /// finished since the last call (boxes in predictor convention), or null if none did.
        /// Faces are written to <paramref name="into"/> (each slot with a vertex array of the
        /// canonical face's size); returns how many.
        /// </summary>
        public int Step(GreyImage image, double time, CameraProjection projection, List<FaceBox> detections, FaceObservation[] into)
        {
            if (image.Width != _width || image.Height != _height)
            {
                Clear();
                _width = image.Width;
                _height = image.Height;
            }
            foreach (var t in _tracks) t.Confirmed = false;
            if (detections != null) Merge(detections);

            for (var i = _tracks.Count - 1; i >= 0; i--)
                if (!Locate(_tracks[i], image) || !StillTheSameFace(_tracks[i], image)) Drop(i);
            RemoveDuplicates();

            var count = 0;
            foreach (var track in _tracks)
            {
                if (!Follow(track, time, projection)) continue;
                if (count >= into.Length) break;
                var o = into[count++];
                o.Id = track.Id;
                o.Position = track.Pose.Position;
                o.Rotation = track.Pose.Rotation;
                o.TrackingState = track.State;
                Array.Copy(track.Vertices, o.Vertices, CanonicalFace.VertexCount);
            }
            return count;
        }

        /// <summary>The raw and the smoothed landmarks (continuous pixels) of the face with this id in the last picture; false if it has none.</summary>
        internal bool TryGetLandmarks(int id, Span<Vector2> raw, Span<Vector2> smoothed)
        {
            foreach (var track in _tracks)
            {
                if (track.Id != id) continue;
                for (var k = 0; k < CanonicalLandmarks.COUNT; k++)
                {
                    raw[k] = track.Landmarks[k];
                    smoothed[k] = new Vector2(track.Smoothed[2 * k], track.Smoothed[2 * k + 1]);
                }
                return true;
            }
            return false;
        }

        void Merge(List<FaceBox> detections)
        {
            _unmatched.Clear();
            var taken = detections.Count <= _taken.Length ? _taken.AsSpan(0, detections.Count) : new bool[detections.Count];
            taken.Clear();
            foreach (var track in _tracks)
            {
                var best = -1;
                var bestOverlap = 0.3f;
                for (var d = 0; d < detections.Count; d++)
                {
                    if (taken[d]) continue;
                    var overlap = track.Box.Overlap(detections[d]);
                    if (overlap > bestOverlap)
                    {
                        best = d;
                        bestOverlap = overlap;
                    }
                }
                if (best < 0)
                {
                    track.Misses++;
                    continue;
                }
                taken[best] = true;
                track.Misses = 0;
                track.Confirmed = true;
                if (bestOverlap < _options.ReseedOverlap) track.Box = detections[best];
            }
            for (var i = _tracks.Count - 1; i >= 0; i--)
                if (_tracks[i].Misses > _options.MaxMisses) Drop(i);
            for (var d = 0; d < detections.Count; d++)
            {
                if (taken[d] || _tracks.Count >= _options.MaxFaces) continue;
                var track = _spare.Count > 0 ? _spare.Pop() : new FaceTrack(_options);
                track.Start(_nextId++, detections[d]);
                track.Confirmed = true;
                _tracks.Add(track);
            }
        }

        // Landmarks in the picture from the face's box; a new face is refined once from its own landmarks.
        bool Locate(FaceTrack track, GreyImage image)
        {
            var passes = track.Fresh ? 2 : 1;
            for (var pass = 0; pass < passes; pass++)
            {
                _predictor.Predict(image, track.Box, track.Landmarks);
                for (var k = 0; k < track.Landmarks.Length; k++) track.Landmarks[k] += new Vector2(0.5f, 0.5f);
                var box = _boxer.FromLandmarks(track.Landmarks);
                if (!(box.Width >= _options.MinFacePixels) || !float.IsFinite(box.Left + box.Top)) return false;
                var centre = box.Centre;
                if (centre.X < 0 || centre.Y < 0 || centre.X > image.Width || centre.Y > image.Height) return false;
                track.Box = box;
            }
            track.Fresh = false;
            track.Age++;
            return true;
        }

        // A detection confirmed the face: remember how it looks. Otherwise it must still look like that.
        bool StillTheSameFace(FaceTrack track, GreyImage image)
        {
            if (track.Confirmed)
            {
                track.Patch.Take(image, track.Box);
                return true;
            }
            return track.Patch.Similarity(image, track.Box, _patchScratch) >= _options.MinPatchSimilarity;
        }

        void RemoveDuplicates()
        {
            for (var i = _tracks.Count - 1; i >= 0; i--)
            for (var j = 0; j < i; j++)
            {
                if (_tracks[i].Box.Overlap(_tracks[j].Box) <= _options.DuplicateOverlap) continue;
                // The list is in order of age; i is the younger.
                Drop(i);
                break;
            }
        }

        bool Follow(FaceTrack track, double time, CameraProjection projection)
        {
            var values = track.Smoothed;
            for (var k = 0; k < track.Landmarks.Length; k++)
            {
                values[2 * k] = track.Landmarks[k].X;
                values[2 * k + 1] = track.Landmarks[k].Y;
            }
            var size = Math.Max(track.Box.Width, 1f);
            track.LandmarkFilter.Beta = _options.LandmarkBeta / size;
            track.LandmarkFilter.Filter(values, time);
            Span<Vector2> points = stackalloc Vector2[CanonicalLandmarks.COUNT];
            var outside = false;
            for (var k = 0; k < points.Length; k++)
            {
                var p = new Vector2(values[2 * k], values[2 * k + 1]);
                points[k] = p;
                outside |= p.X < -EDGE_MARGIN || p.Y < -EDGE_MARGIN || p.X > _width + EDGE_MARGIN || p.Y > _height + EDGE_MARGIN;
            }

            var pose = _solver.Solve(points, projection, track.Pose);
            if (!pose.Valid)
            {
                if (!track.Pose.Valid) return false;
                track.State = TrackingState.Limited;
                return true;
            }
            SmoothPose(track, ref pose, time);
            track.Pose = pose;
            _fitter.Fit(points, pose, projection, track.Vertices);
            var poor = pose.Error > _options.MaxPoseError * size;
            track.State = outside || poor || track.Misses > 0 ? TrackingState.Limited : TrackingState.Tracking;
            return true;
        }

        void SmoothPose(FaceTrack track, ref HeadPose pose, double time)
        {
            Span<float> position = stackalloc float[3] { pose.Position.X, pose.Position.Y, pose.Position.Z };
            track.PositionFilter.Filter(position, time);
            pose.Position = new Vector3(position[0], position[1], position[2]);

            // q and -q are the same turn: keep to the hemisphere of the last one so the filter does not pass through zero.
            var q = pose.Rotation;
            if (Quaternion.Dot(q, track.LastRotation) < 0) q = Quaternion.Negate(q);
            Span<float> rotation = stackalloc float[4] { q.X, q.Y, q.Z, q.W };
            track.RotationFilter.Filter(rotation, time);
            var smoothed = new Quaternion(rotation[0], rotation[1], rotation[2], rotation[3]);
            pose.Rotation = smoothed.LengthSquared() > 1e-8f ? Quaternion.Normalize(smoothed) : q;
            track.LastRotation = pose.Rotation;
        }

        void Drop(int index)
        {
            _spare.Push(_tracks[index]);
            _tracks.RemoveAt(index);
        }

        public void Dispose() { }
    }
}
