using System;
using System.Collections.Generic;
using System.Numerics;
using Tracking.Fit;
using Tracking.Imaging;
using Tracking.Pose;
using Platform.AR;

namespace Tracking.Tracker
{
    /// <summary>
    /// The faces followed over a stream of pictures: detections start faces, which are shown once a second look confirms
    /// them; detections, second looks at each face turned upright, or the fit of its landmarks keep confirming them. Each
    /// face's landmarks of one picture give its turned region in the next (kept while the face stays within a small band,
    /// so a still face gets still landmarks); then the landmarks are smoothed, the head pose solved and the face mesh
    /// fitted. Runs on one thread; not thread-safe.
    /// </summary>
    public sealed class FaceTrackSet
    {
        // Landmarks further than this outside the picture make a face only partly seen.
        const float EDGE_MARGIN = 2f;

        readonly ILandmarkPredictor _predictor;
        readonly ILandmarkBoxer _boxer;
        readonly TrackingOptions _options;
        readonly HeadPoseSolver _solver;
        readonly FaceMeshFitter _fitter;
        readonly Vector2[] _meanShape;
        readonly List<FaceTrack> _tracks = new List<FaceTrack>();
        readonly Stack<FaceTrack> _spare = new Stack<FaceTrack>();
        readonly bool[] _taken = new bool[64];
        readonly float[] _patchScratch = new float[FacePatch.SIZE * FacePatch.SIZE];
        readonly Vector2[] _first = new Vector2[CanonicalLandmarks.COUNT];
        readonly Vector2[] _second = new Vector2[CanonicalLandmarks.COUNT];
        readonly EdgeFollower _edge = new EdgeFollower();
        // The last picture, for following faces at the edge by their motion.
        readonly GreyImage _previous = new GreyImage();
        bool _hasPrevious;
        int _nextId = 1;
        int _width, _height;

        public FaceTrackSet(ILandmarkPredictor predictor, ILandmarkBoxer boxer, TrackingOptions options = null)
        {
            _predictor = predictor ?? throw new ArgumentNullException(nameof(predictor));
            _boxer = boxer ?? throw new ArgumentNullException(nameof(boxer));
            _options = options ?? new TrackingOptions();
            _meanShape = predictor.MeanShape.ToArray();
            Model = PoseModel.FromMeanShape(predictor.MeanShape);
            _solver = new HeadPoseSolver(Model);
            _fitter = new FaceMeshFitter(Model);
        }

        public PoseModel Model { get; }
        public TrackingOptions Options => _options;

        /// <summary>Faces followed, shown or still waiting for their second look.</summary>
        public int Count => _tracks.Count;

        /// <summary>True while no face is shown or a new one waits for its second look: detection should run on every picture.</summary>
        public bool WantsDetection
        {
            get
            {
                if (_tracks.Count == 0) return true;
                foreach (var t in _tracks)
                    if (!t.Reported) return true;
                return false;
            }
        }

        /// <summary>Forgets every face (a new source, or pictures of another size).</summary>
        public void Clear()
        {
            foreach (var t in _tracks) _spare.Push(t);
            _tracks.Clear();
        }

        /// <summary>The followed faces, for the second looks of the next detection round.</summary>
        internal void AddRegions(List<(int Id, FaceRegion Region)> into)
        {
            foreach (var t in _tracks) into.Add((t.Id, t.Region));
        }

        /// <summary>
        /// Takes one picture. <paramref name="round"/> is a detection round that finished since the last call (boxes in
        /// predictor convention), or null if none did. Faces are written to <paramref name="into"/> (each slot with a
        /// vertex array of the canonical face's size); returns how many.
        /// </summary>
        public int Step(GreyImage image, double time, CameraProjection projection, List<FaceBox> detections, FaceObservation[] into)
        {
            DetectionRound round = null;
            if (detections != null)
            {
                round = new DetectionRound();
                round.Found.AddRange(detections);
            }
            return StepRound(image, time, projection, round, into);
        }

        /// <summary>As <see cref="Step"/>, with a whole detection round: its boxes and the followed faces its second looks saw.</summary>
        internal int StepRound(GreyImage image, double time, CameraProjection projection, DetectionRound round, FaceObservation[] into)
        {
            if (image.Width != _width || image.Height != _height)
            {
                Clear();
                _width = image.Width;
                _height = image.Height;
                _hasPrevious = false;
            }
            foreach (var t in _tracks) t.Confirmed = false;
            if (round != null) Merge(round, image);

            for (var i = _tracks.Count - 1; i >= 0; i--)
                if (!Locate(_tracks[i], image) || !StillTheSameFace(_tracks[i], image)) Drop(i);
            RemoveDuplicates();

            _previous.EnsureSize(image.Width, image.Height);
            Buffer.BlockCopy(image.Pixels, 0, _previous.Pixels, 0, image.Width * image.Height);
            _hasPrevious = true;

            var count = 0;
            foreach (var track in _tracks)
            {
                // Shown once confirmed, and while at least a third of it is in the picture.
                if (!track.Reported || track.Region.ShareInside(_width, _height) < _options.MinShareInside) continue;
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
                track.Landmarks.CopyTo(raw);
                track.Smoothed.CopyTo(smoothed);
                return true;
            }
            return false;
        }

        void Merge(DetectionRound round, GreyImage image)
        {
            var found = round.Found;
            var taken = found.Count <= _taken.Length ? _taken.AsSpan(0, found.Count) : new bool[found.Count];
            taken.Clear();
            for (var i = _tracks.Count - 1; i >= 0; i--)
            {
                var track = _tracks[i];
                var box = track.Region.UprightBox;
                var best = -1;
                var bestOverlap = 0.3f;
                for (var d = 0; d < found.Count; d++)
                {
                    if (taken[d]) continue;
                    var overlap = box.Overlap(found[d]);
                    if (overlap > bestOverlap)
                    {
                        best = d;
                        bestOverlap = overlap;
                    }
                }
                if (best >= 0)
                {
                    taken[best] = true;
                    // The box of a face cut by the picture's edge is the part in view: it would pull the face off its place.
                    if (bestOverlap < _options.ReseedOverlap && track.Region.ShareInside(_width, _height) >= _options.FullyInside)
                        track.Region = FaceRegion.Of(found[best], track.Region.Angle);
                }
                var looked = false;
                foreach (var (id, _) in round.Followed) looked |= id == track.Id;
                var seen = best >= 0 || round.Seen.Contains(track.Id);
                if (!track.Reported)
                {
                    // A new face: shown after a second sighting whose landmarks fit; gone if its second look saw nothing.
                    if (seen && FitsWell(track, image))
                    {
                        track.Reported = true;
                        track.Confirmed = true;
                    }
                    else if (looked) Drop(i);
                    continue;
                }
                // A face going out at the edge is not found by detectors, and what they find of it is only the part in view:
                // it keeps the look it had when last confirmed whole.
                var partlyOut = track.Region.ShareInside(_width, _height) < _options.FullyInside;
                if (seen && !partlyOut)
                {
                    track.Confirmed = true;
                    track.Misses = 0;
                }
                else if (partlyOut || FitsWell(track, image)) { }
                else if (++track.Misses > _options.MaxMisses) Drop(i);
            }
            for (var d = 0; d < found.Count; d++)
            {
                if (taken[d] || _tracks.Count >= _options.MaxFaces) continue;
                var track = _spare.Count > 0 ? _spare.Pop() : new FaceTrack(_options, _meanShape);
                track.Start(_nextId++, FaceRegion.Of(found[d]));
                _tracks.Add(track);
            }
        }

        /// <summary>
        /// Whether the landmarks fit a face: predicted again from the region of their own prediction they stay put (on
        /// something that is not a face they wander off).
        /// </summary>
        bool FitsWell(FaceTrack track, GreyImage image)
        {
            _predictor.Predict(image, track.Region, _first);
            var region = _boxer.RegionFromLandmarks(_first);
            if (!(region.Size >= _options.MinFacePixels)) return false;
            _predictor.Predict(image, region, _second);
            var moved = 0f;
            for (var k = 0; k < _first.Length; k++) moved += Vector2.Distance(_first[k], _second[k]);
            return moved / _first.Length <= _options.MaxFitInconsistency * region.Size;
        }

        // Landmarks in the picture from the face's region; a new face is refined once from its own landmarks. A face
        // partly out of the picture is moved by the motion of its part in view instead.
        bool Locate(FaceTrack track, GreyImage image)
        {
            if (!track.Fresh && _hasPrevious && track.Region.ShareInside(image.Width, image.Height) < _options.FullyInside)
            {
                if (!_edge.Shift(_previous, image, track.Landmarks, out var shift)) return false;
                for (var k = 0; k < track.Landmarks.Length; k++) track.Landmarks[k] += shift;
                var moved = new FaceRegion(track.Region.Centre + shift, track.Region.Size, track.Region.Angle);
                if (moved.ShareInside(image.Width, image.Height) < _options.MinShareKept) return false;
                track.Region = moved;
                track.Age++;
                return true;
            }
            var passes = track.Fresh ? 2 : 1;
            for (var pass = 0; pass < passes; pass++)
            {
                _predictor.Predict(image, track.Region, track.Landmarks);
                for (var k = 0; k < track.Landmarks.Length; k++) track.Landmarks[k] += new Vector2(0.5f, 0.5f);
                var region = _boxer.RegionFromLandmarks(track.Landmarks);
                if (!(region.Size >= _options.MinFacePixels) || !float.IsFinite(region.Centre.X + region.Centre.Y + region.Angle)) return false;
                if (region.ShareInside(image.Width, image.Height) < _options.MinShareKept) return false;
                // The landmarks of one region give a slightly different region: kept within the band, a still face's landmarks stay still.
                if (track.Fresh || Moved(track.Region, region)) track.Region = region;
            }
            track.Fresh = false;
            track.Age++;
            return true;
        }

        bool Moved(FaceRegion from, FaceRegion to)
        {
            var size = Math.Max(from.Size, 1f);
            if (Vector2.Distance(from.Centre, to.Centre) > _options.RegionBand * size) return true;
            if (MathF.Abs(to.Size / size - 1f) > _options.RegionBand) return true;
            var turn = MathF.Abs(MathF.IEEERemainder(to.Angle - from.Angle, 2 * MathF.PI));
            return turn > _options.RegionBandDegrees * MathF.PI / 180f;
        }

        // A detection or second look confirmed the face: remember how it looks. Otherwise it must still look like that.
        bool StillTheSameFace(FaceTrack track, GreyImage image)
        {
            if (track.Confirmed)
            {
                track.Patch.Take(image, track.Region);
                return true;
            }
            return track.Patch.Similarity(image, track.Region, _patchScratch) >= _options.MinPatchSimilarity;
        }

        void RemoveDuplicates()
        {
            for (var i = _tracks.Count - 1; i >= 0; i--)
            for (var j = 0; j < i; j++)
            {
                if (_tracks[i].Region.UprightBox.Overlap(_tracks[j].Region.UprightBox) <= _options.DuplicateOverlap) continue;
                // The list is in order of age; i is the younger, unless only it is shown.
                Drop(!_tracks[j].Reported && _tracks[i].Reported ? j : i);
                break;
            }
        }

        bool Follow(FaceTrack track, double time, CameraProjection projection)
        {
            var size = Math.Max(track.Region.Size, 1f);
            track.LandmarkFilter.Smooth(track.Landmarks, track.Smoothed, size, time);
            ReadOnlySpan<Vector2> points = track.Smoothed;
            var outside = false;
            foreach (var p in points)
                outside |= p.X < -EDGE_MARGIN || p.Y < -EDGE_MARGIN || p.X > _width + EDGE_MARGIN || p.Y > _height + EDGE_MARGIN;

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
    }
}
