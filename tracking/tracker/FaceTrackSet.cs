using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.AR;
using Tracking.Detection;
using Tracking.Fit;
using Tracking.Frames;
using Tracking.Imaging;
using Tracking.Landmarks;
using Tracking.Pose;

namespace Tracking.Tracker
{
    /// <summary>
    /// The faces followed over a stream of pictures. Each face's mesh points of one picture give its turned square in
    /// the next (kept while the face stays within a small band, so a still face gets the same crop); the mesh's face score
    /// there says whether a face is still there. Detections only start new faces and re-check followed ones: a detection
    /// on a followed face replaces its points only when the points from the detection's own square score better, and the
    /// face keeps its id. A new face is shown once its points from its own square score as a face. Then the points are
    /// smoothed, the head pose solved, the canonical face fitted and the expression read. Called from one thread (not
    /// thread-safe); the faces are found again, and detections' squares settled, on that thread and its helpers
    /// (<see cref="MeshWorkers"/>), with the same results as on one.
    /// </summary>
    public sealed class FaceTrackSet : IDisposable
    {
        // Points further than this outside the picture make a face only partly seen.
        const float EDGE_MARGIN = 2f;

        readonly IFaceMeshModel _mesh;
        readonly TrackingOptions _options;
        readonly HeadPoseSolver _solver;
        readonly FaceMeshFitter _fitter;
        readonly Vector2[] _meanShape;
        readonly List<FaceTrack> _tracks = new List<FaceTrack>();
        readonly Stack<FaceTrack> _spare = new Stack<FaceTrack>();
        readonly bool[] _taken = new bool[64];
        readonly MeshWorkers _workers;
        // What the workers are handed: the faces to find again in a picture, the detections' squares to settle.
        readonly Action<int, int> _locateOne;
        CameraFrame? _locating;
        readonly List<SettleJob> _jobs = new List<SettleJob>();
        readonly Action<int, int> _settleOne;
        List<FaceDetection>? _settlingFound;
        CameraFrame? _settling;
        // The last picture, for following faces at the edge by their motion.
        readonly GreyImage _previous = new GreyImage();
        bool _hasPrevious;
        int _nextId = 1;
        int _width, _height;
        int _framesSinceLoss = int.MaxValue;

        /// <param name="moreMeshes">
        /// Makes a face mesh for a helper thread: with more faces than <see cref="TrackingOptions.FacesPerWorker"/>, they
        /// are followed on helper threads too (up to <see cref="TrackingOptions.MaxWorkers"/> threads). Null: one thread.
        /// </param>
        public FaceTrackSet(IFaceMeshModel mesh, MeshLayout layout, TrackingOptions? options = null, Func<IFaceMeshModel>? moreMeshes = null)
        {
            _mesh = mesh ?? throw new ArgumentNullException(nameof(mesh));
            Layout = layout ?? throw new ArgumentNullException(nameof(layout));
            _options = options ?? new TrackingOptions();
            _workers = new MeshWorkers(mesh, moreMeshes, _options.FacesPerWorker, _options.WorkerLimit());
            _locateOne = LocateOne;
            _settleOne = SettleOne;
            Model = layout.Pose;
            _meanShape = new Vector2[Model.Count];
            for (var i = 0; i < _meanShape.Length; i++) _meanShape[i] = new Vector2(Model.Points[i].X, -Model.Points[i].Y);
            _solver = new HeadPoseSolver(Model);
            _fitter = new FaceMeshFitter(layout);
        }

        public MeshLayout Layout { get; }

        internal IFaceMeshModel Mesh => _mesh;

        /// <summary>The threads the faces are followed on.</summary>
        internal MeshWorkers Workers => _workers;

        /// <summary>Ends the helper threads (they dispose their meshes) and hands back the first mesh for its owner to dispose.</summary>
        internal IFaceMeshModel Release()
        {
            _workers.Dispose();
            return _mesh;
        }

        /// <summary>Ends the helper threads; the first mesh stays its owner's (<see cref="Release"/>).</summary>
        public void Dispose() => _workers.Dispose();
        public PoseModel Model { get; }
        public TrackingOptions Options => _options;

        /// <summary>Where "Face N shown/lost" lines go (on the tracking thread); null: nowhere.</summary>
        public Action<string>? Log { get; set; }

        /// <summary>Faces followed.</summary>
        public int Count => _tracks.Count;

        /// <summary>True while no face is followed, or a moment after one was lost: detection should run on every picture.</summary>
        public bool WantsDetection => _tracks.Count == 0 || _framesSinceLoss < _options.SearchAfterLoss;

        /// <summary>Forgets every face (a new source, or pictures of another size).</summary>
        public void Clear()
        {
            foreach (var t in _tracks) _spare.Push(t);
            _tracks.Clear();
        }

        /// <summary>
        /// Takes one picture with the faces a detection round found since the last call (null if none did). Faces are
        /// written to <paramref name="into"/> (each slot with a vertex array of the canonical face's size); returns how many.
        /// </summary>
        public int Step(CameraFrame picture, double time, CameraProjection projection, List<FaceDetection> detections, FaceObservation[] into)
        {
            DetectionRound? round = null;
            if (detections != null)
            {
                round = new DetectionRound();
                round.Found.AddRange(detections);
            }
            return StepRound(picture, time, projection, round, into);
        }

        internal int StepRound(CameraFrame picture, double time, CameraProjection projection, DetectionRound? round, FaceObservation[] into)
        {
            if (picture.Width != _width || picture.Height != _height)
            {
                Clear();
                _width = picture.Width;
                _height = picture.Height;
                _hasPrevious = false;
            }
            if (_framesSinceLoss < int.MaxValue) _framesSinceLoss++;
            _locating = picture;
            try
            {
                _workers.For(_tracks.Count, _locateOne);
            }
            finally
            {
                _locating = null;
            }
            for (var i = _tracks.Count - 1; i >= 0; i--)
                if (!_tracks[i].Located) Lose(i);
            if (round != null) Merge(round, picture);
            RemoveDuplicates();
            _previous.EnsureSize(picture.Width, picture.Height);
            Buffer.BlockCopy(picture.Grey.Pixels, 0, _previous.Pixels, 0, picture.Width * picture.Height);
            _hasPrevious = true;

            var count = 0;
            foreach (var track in _tracks)
            {
                if (ShareInside(track.Box) < _options.MinShareInside) continue;
                if (!Follow(track, time, projection)) continue;
                if (count >= into.Length) break;
                var o = into[count++];
                o.Id = track.Id;
                o.Position = track.Pose.Position;
                o.Rotation = track.Pose.Rotation;
                o.TrackingState = track.State;
                o.Expressions = track.Expressions;
                Array.Copy(track.Vertices, o.Vertices, CanonicalFace.VertexCount);
            }
            return count;
        }

        /// <summary>The raw and the smoothed points (continuous pixels) of the face with this id in the last picture; false if it has none.</summary>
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

        /// <summary>The face score and box of the face with this id in the last picture.</summary>
        internal bool TryGetFace(int id, out float score, out FaceBox box)
        {
            foreach (var track in _tracks)
            {
                if (track.Id != id) continue;
                score = track.Score;
                box = track.Box;
                return true;
            }
            score = 0;
            box = default;
            return false;
        }

        void Merge(DetectionRound round, CameraFrame picture)
        {
            var found = round.Found;
            var taken = found.Count <= _taken.Length ? _taken.AsSpan(0, found.Count) : new bool[found.Count];
            taken.Clear();
            var jobs = 0;
            for (var i = 0; i < _tracks.Count; i++)
            {
                var track = _tracks[i];
                var best = -1;
                var bestOverlap = _options.SameFaceOverlap;
                for (var d = 0; d < found.Count; d++)
                {
                    if (taken[d]) continue;
                    var overlap = track.Box.Overlap(found[d].Box);
                    if (overlap > bestOverlap)
                    {
                        best = d;
                        bestOverlap = overlap;
                    }
                }
                if (best < 0) continue;
                taken[best] = true;
                // A detection that agrees with the face has nothing to add.
                var detection = found[best];
                var apart = EyesApart(track.Points, detection);
                if (bestOverlap >= _options.AgreeingOverlap && track.Score >= _options.MinFaceScore && apart <= _options.EyesAgree) continue;
                var job = Job(jobs++);
                job.Track = i;
                job.Detection = best;
                job.Apart = apart;
            }
            // The detections' own squares, all at once: each is taken only when the points it settles on fit a face
            // better than the followed ones: a higher score, or (the score says little once both are sure) as sure and
            // their eyes where the detector saw them while the followed ones' are not (a face followed into its own
            // forehead). Followed from there as it would be from now on: the points it settles on, not those of the first look.
            SettleAll(picture, found, jobs);
            for (var j = 0; j < jobs; j++)
            {
                var job = _jobs[j];
                if (!job.Settled) continue;
                var track = _tracks[job.Track];
                var trialApart = EyesApart(job.Points, found[job.Detection]);
                var better = (job.Score > track.Score + _options.BetterFitMargin && trialApart <= job.Apart + 0.25f * _options.EyesAgree)
                    || (job.Score >= track.Score - _options.BetterFitMargin && job.Score >= _options.MinFaceScore && trialApart + _options.EyesAgree < job.Apart);
                if (better) Take(track, job.Points, job.Score, job.Region);
            }
            // New faces, in the detections' order; their squares are settled as many at once as there is room for faces.
            var next = 0;
            while (next < found.Count && _tracks.Count < _options.MaxFaces)
            {
                jobs = 0;
                for (; next < found.Count && jobs < _options.MaxFaces - _tracks.Count; next++)
                    if (!taken[next] && !NearAFace(found[next])) Job(jobs++).Detection = next;
                SettleAll(picture, found, jobs);
                for (var j = 0; j < jobs && _tracks.Count < _options.MaxFaces; j++)
                {
                    var job = _jobs[j];
                    // A face shown from a detection before it in this round may be the same one.
                    if (!job.Settled || NearAFace(found[job.Detection])) continue;
                    var track = _spare.Count > 0 ? _spare.Pop() : new FaceTrack(_options, _meanShape);
                    track.Start(_nextId++);
                    Take(track, job.Points, job.Score, job.Region);
                    _tracks.Add(track);
                    Log?.Invoke("Face " + track.Id + " shown at " + track.Box + ", score " + job.Score.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + ".");
                }
            }
        }

        // Faces overlapping a followed one a little are that face seen badly, not a second one.
        bool NearAFace(in FaceDetection detection)
        {
            foreach (var t in _tracks)
                if (t.Box.Overlap(detection.Box) > 0.5f * _options.SameFaceOverlap) return true;
            return false;
        }

        /// <summary>A detection's square to settle, and what it settled on.</summary>
        sealed class SettleJob
        {
            public SettleJob(int points)
            {
                Points = new Vector3[points];
                Scratch = new Vector3[points];
            }

            public int Track, Detection;
            public float Apart;
            public bool Settled;
            public float Score;
            public FaceRegion Region;
            public readonly Vector3[] Points, Scratch;
        }

        SettleJob Job(int index)
        {
            while (_jobs.Count <= index) _jobs.Add(new SettleJob(Model.Count));
            return _jobs[index];
        }

        // Settles the first count jobs' detections, a worker each as far as there are workers (a square takes up to four
        // runs of the mesh).
        void SettleAll(CameraFrame picture, List<FaceDetection> found, int count)
        {
            if (count == 0) return;
            _settling = picture;
            _settlingFound = found;
            try
            {
                _workers.For(count, _settleOne, perWorker: 1);
            }
            finally
            {
                _settling = null;
                _settlingFound = null;
            }
        }

        void SettleOne(int index, int worker)
        {
            var job = _jobs[index];
            // Called only while a step has detections to settle.
            job.Settled = Settles(_settling!, _settlingFound![job.Detection].Region, _workers.Mesh(worker), job.Points, job.Scratch, out job.Score, out job.Region);
        }

        /// <summary>
        /// Whether a face is at a detection: the mesh on its square, then on the square of its own points, and so on, comes
        /// to rest on a face that scores as one. On part of a face and something else (the chin and the shirt, half a
        /// face and the wall) the score can be high, but the points do not stay: each square finds them somewhere else.
        /// The last points are left in <paramref name="points"/>. Touches only its buffers: several run at once.
        /// </summary>
        bool Settles(CameraFrame picture, FaceRegion from, IFaceMeshModel mesh, Vector3[] points, Vector3[] before, out float score, out FaceRegion region)
        {
            region = from;
            score = 0f;
            for (var pass = 0; pass < SETTLE_PASSES; pass++)
            {
                if (pass > 0) Array.Copy(points, before, points.Length);
                score = mesh.Predict(picture, region, points);
                if (!(score >= _options.MinFaceScore) || !Usable(points, out var next)) return false;
                region = next;
                if (pass == 0) continue;
                var moved = 0f;
                for (var k = 0; k < points.Length; k++) moved += Vector2.Distance(new Vector2(points[k].X, points[k].Y), new Vector2(before[k].X, before[k].Y));
                if (moved / points.Length <= _options.MaxSettleMove * region.Size) return true;
            }
            return false;
        }

        const int SETTLE_PASSES = 4;

        /// <summary>How far the points' eyes are from the detector's, as a share of their eye distance.</summary>
        static float EyesApart(ReadOnlySpan<Vector3> points, in FaceDetection detection)
        {
            Vector2 At(ReadOnlySpan<Vector3> p, int i) => new Vector2(p[i].X, p[i].Y);
            var left = 0.5f * (At(points, MeshPoints.LEFT_EYE_OUTER) + At(points, MeshPoints.LEFT_EYE_INNER));
            var right = 0.5f * (At(points, MeshPoints.RIGHT_EYE_OUTER) + At(points, MeshPoints.RIGHT_EYE_INNER));
            var eyes = Math.Max(Vector2.Distance(left, right), 1f);
            return 0.5f * (Vector2.Distance(left, detection.LeftEye) + Vector2.Distance(right, detection.RightEye)) / eyes;
        }

        bool Usable(ReadOnlySpan<Vector3> points, out FaceRegion region)
        {
            region = MeshPoints.Region(points);
            if (!(region.Size >= _options.MinFacePixels) || !float.IsFinite(region.Centre.X + region.Centre.Y + region.Angle)) return false;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var p in points)
            {
                minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
                minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
            }
            return ShareInside(new FaceBox(minX, minY, maxX - minX, maxY - minY)) >= _options.MinShareKept;
        }

        /// <summary>Share of a face's box inside the picture.</summary>
        float ShareInside(FaceBox box)
        {
            var w = Math.Min(box.Right, _width) - Math.Max(box.Left, 0);
            var h = Math.Min(box.Bottom, _height) - Math.Max(box.Top, 0);
            return w <= 0 || h <= 0 || !(box.Area > 0) ? 0f : w * h / box.Area;
        }

        static void Take(FaceTrack track, ReadOnlySpan<Vector3> points, float score, FaceRegion region)
        {
            points.CopyTo(track.Points);
            track.Score = score;
            track.Region = region;
            SetLandmarks(track);
        }

        static void SetLandmarks(FaceTrack track)
        {
            for (var k = 0; k < track.Points.Length; k++) track.Landmarks[k] = new Vector2(track.Points[k].X, track.Points[k].Y);
            track.Box = FaceBox.Around(track.Landmarks);
        }

        // The face's points in this picture from its square of the last; false when no face is there any more. A face
        // partly out of the picture is moved by the motion of its part in view instead.
        void LocateOne(int index, int worker)
        {
            var track = _tracks[index];
            // Called only while a step has a picture to locate in.
            track.Located = Locate(track, _locating!, _workers.Mesh(worker), _workers.Edge(worker));
        }

        // Touches only the track and reads the rest: two faces may be located at once, each with its own mesh and follower.
        bool Locate(FaceTrack track, CameraFrame picture, IFaceMeshModel mesh, EdgeFollower edge)
        {
            if (_hasPrevious && ShareInside(track.Box) < _options.FullyInside)
            {
                if (!edge.Shift(_previous, picture.Grey, track.Landmarks, out var shift)) return false;
                var moved = new Vector3(shift, 0f);
                for (var k = 0; k < track.Points.Length; k++) track.Points[k] += moved;
                SetLandmarks(track);
                if (ShareInside(track.Box) < _options.MinShareKept) return false;
                track.Region = new FaceRegion(track.Region.Centre + shift, track.Region.Size, track.Region.Angle);
                // Back in whole: the mesh takes over again from the next picture.
                track.Age++;
                return true;
            }
            var score = mesh.Predict(picture, track.Region, track.Points, track.Memo);
            track.Score = score;
            if (!(score >= _options.KeepFaceScore) || !Usable(track.Points, out var region)) return false;
            SetLandmarks(track);
            // The points of one square give a slightly different square: kept within the band, a still face gets the same crop.
            if (Moved(track.Region, region)) track.Region = region;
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

        void RemoveDuplicates()
        {
            for (var i = _tracks.Count - 1; i >= 0; i--)
                for (var j = 0; j < i; j++)
                {
                    if (_tracks[i].Box.Overlap(_tracks[j].Box) <= _options.DuplicateOverlap) continue;
                    // The list is in order of age: i is the younger.
                    Drop(i, "merged into face " + _tracks[j].Id);
                    break;
                }
        }

        bool Follow(FaceTrack track, double time, CameraProjection projection)
        {
            var size = Math.Max(track.Region.Size, 1f);
            track.LandmarkFilter.Smooth(track.Landmarks, track.Smoothed, size, time);
            ReadOnlySpan<Vector2> points = track.Smoothed;
            var outside = ShareInside(track.Box) < _options.FullyInside;
            foreach (var p in points)
                outside |= p.X < -EDGE_MARGIN || p.Y < -EDGE_MARGIN || p.X > _width + EDGE_MARGIN || p.Y > _height + EDGE_MARGIN;

            track.Expressions = ExpressionReader.Read(points);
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
            track.State = outside || poor ? TrackingState.Limited : TrackingState.Tracking;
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

        void Lose(int index)
        {
            var track = _tracks[index];
            Drop(index, "score " + track.Score.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
            _framesSinceLoss = 0;
        }

        void Drop(int index, string why)
        {
            var track = _tracks[index];
            Log?.Invoke("Face " + track.Id + " lost at " + track.Box + ", " + why + ".");
            _spare.Push(track);
            _tracks.RemoveAt(index);
        }
    }
}
