using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.Render;
using Platform.Scene;

namespace Platform.AR
{
    /// <summary>
    /// Runs AR on the object it sits on (the AR root): polls the <see cref="Tracker"/> every
    /// update, shows its picture behind the AR camera, raises a camera frame with the light
    /// estimate for every new picture and keeps one face object per tracked face.
    /// <para>
    /// Session states: enabling the driver starts at CheckingAvailability; the first update finds
    /// the session Ready (Unsupported without a tracker) and starts it (SessionInitializing); the
    /// first picture with a face makes it SessionTracking. It stays tracking while faces come and
    /// go, as a camera session does. Disabling stops polling and drops back to Ready; enabling
    /// again restarts at SessionInitializing with the old faces removed.
    /// </para>
    /// <para>
    /// Faces: a new tracking id clones <see cref="ArFaceManager.FacePrefab"/> under the session
    /// origin's object; each picture sets its local pose (see <see cref="FaceSpace"/>: position,
    /// rotation and the mirror scale) and calls <see cref="ArFace.Apply"/>. A face missing from a
    /// picture is applied once more as TrackingState.None; one not seen for
    /// <see cref="FACE_TIMEOUT"/> seconds is destroyed. The arrays given to Apply belong to the
    /// driver and are rewritten in place at the next update of that face: consumers copy them.
    /// The <see cref="ArFacesChanged"/> passed to FacesChanged is reused as well, and so are the
    /// arrays of a face that went away, by the next new face.
    /// </para>
    /// </summary>
    public sealed class ArDriver : Component
    {
        public const float FACE_TIMEOUT = 0.5f;

        /// <summary>Tracks (with their arrays) of faces that went away, kept for new faces, at most.</summary>
        const int SPARE_TRACKS = 8;

        sealed class Track
        {
            public ArFace Face;
            public float LastSeen;
            public long SeenFrame;
            public Vector3 Scale;
            public Vector3[] Vertices = Array.Empty<Vector3>();
            public Vector3[] Normals = Array.Empty<Vector3>();
        }

        readonly Dictionary<int, Track> _tracks = new Dictionary<int, Track>();
        readonly List<FaceObservation> _observations = new List<FaceObservation>();
        readonly List<int> _gone = new List<int>();
        readonly ArFacesChanged _changes = new ArFacesChanged();
        readonly Stack<Track> _spareTracks = new Stack<Track>();
        bool _checked;
        bool _restart;
        IFaceTracker _running;
        long _frameIndex;

        /// <summary>The camera and tracker to run; the driver does not own it (the caller disposes it). Another tracker set while running starts the faces afresh.</summary>
        public IFaceTracker Tracker { get; set; }

        /// <summary>Found under this object when not set.</summary>
        public ArSessionOrigin Origin { get; set; }
        public ArFaceManager FaceManager { get; set; }
        public ArCameraManager CameraManager { get; set; }

        /// <summary>The AR camera that shows the picture; found next to the camera manager, on the origin's camera or under this object.</summary>
        public Camera Camera { get; set; }

        /// <summary>Give faces normals worked out from the triangles (else empty normals, for the consumer to compute).</summary>
        public bool ComputeNormals { get; set; } = true;

        /// <summary>Camera frames raised so far.</summary>
        public long FrameCount => _frameIndex;

        protected override void OnEnable()
        {
            _restart = true;
            if (!_checked) ArSession.SetState(ArSessionState.CheckingAvailability);
        }

        protected override void OnDisable()
        {
            if (ArSession.State > ArSessionState.Ready) ArSession.SetState(ArSessionState.Ready);
        }

        protected override void OnDestroy() => RemoveAll();

        protected override void Update()
        {
            Resolve();
            if (!_checked || (ArSession.State == ArSessionState.Unsupported && Tracker != null))
            {
                _checked = true;
                ArSession.SetState(Tracker == null ? ArSessionState.Unsupported : ArSessionState.Ready);
                _restart = true;
            }
            if (Tracker == null) return;
            // Another camera: its faces are new ones.
            if (!ReferenceEquals(Tracker, _running))
            {
                _running = Tracker;
                _restart = true;
            }
            if (_restart)
            {
                _restart = false;
                RemoveAll();
                ArSession.SetState(ArSessionState.SessionInitializing);
            }

            if (Camera != null)
            {
                Camera.Background = Tracker.Picture;
                Camera.FieldOfView = Tracker.FieldOfView;
                Camera.MirrorBackground = false;
            }

            ClearChanges();
            var now = Owner.Scene.Engine.Clock.FrameTime;
            if (Tracker.Poll(now, _observations, out var light))
            {
                _frameIndex++;
                CameraManager?.RaiseFrame(new ArCameraFrame(light, _frameIndex));
                if (FaceManager != null) TakeFaces(now);
                if (_observations.Count > 0) ArSession.SetState(ArSessionState.SessionTracking);
            }
            if (FaceManager != null)
            {
                ExpireFaces(now);
                if (_changes.Added.Count + _changes.Updated.Count + _changes.Removed.Count > 0) FaceManager.RaiseChanged(_changes);
            }
        }

        void Resolve()
        {
            Origin ??= Owner.GetComponentInChildren<ArSessionOrigin>(true);
            FaceManager ??= Owner.GetComponentInChildren<ArFaceManager>(true);
            CameraManager ??= Owner.GetComponentInChildren<ArCameraManager>(true);
            Camera ??= CameraManager?.GetComponent<Camera>() ?? Origin?.Camera?.GetComponent<Camera>() ?? Owner.GetComponentInChildren<Camera>(true);
        }

        void ClearChanges()
        {
            _changes.Added.Clear();
            _changes.Updated.Clear();
            _changes.Removed.Clear();
        }

        void TakeFaces(float now)
        {
            for (var i = 0; i < _observations.Count; i++)
            {
                var o = _observations[i];
                if (!_tracks.TryGetValue(o.Id, out var track) || track.Face.IsDestroyed)
                {
                    if (track != null) Forget(o.Id, track, report: true);
                    track = Spawn(o.Id);
                    _changes.Added.Add(track.Face);
                }
                else
                {
                    _changes.Updated.Add(track.Face);
                }
                track.LastSeen = now;
                track.SeenFrame = _frameIndex;
                Place(track, o);
            }
            // Faces this picture did not show: lost from now on, until they come back or time out.
            foreach (var kv in _tracks)
            {
                var track = kv.Value;
                if (track.SeenFrame == _frameIndex || track.Face.IsDestroyed || track.Face.TrackingState == TrackingState.None) continue;
                track.Face.Apply(track.Vertices, CanonicalFace.Indices, track.Normals, CanonicalFace.UVs, TrackingState.None);
                _changes.Updated.Add(track.Face);
            }
        }

        Track Spawn(int id)
        {
            var parent = Origin != null ? Origin.Owner : Owner;
            var prefab = FaceManager.FacePrefab;
            SceneObject o;
            ArFace face;
            if (prefab == null || prefab.IsDestroyed)
            {
                o = new SceneObject("AR Face " + id, parent);
                o.SetActive(false);
                face = o.AddComponent<ArFace>();
            }
            else
            {
                o = prefab.Clone(parent, prefab.Name + " " + id);
                face = o.GetComponent<ArFace>() ?? o.AddComponent<ArFace>();
            }
            face.TrackableId = id;
            var track = _spareTracks.Count > 0 ? _spareTracks.Pop() : new Track();
            track.Face = face;
            track.Scale = o.Transform.LocalScale;
            track.LastSeen = 0f;
            track.SeenFrame = 0;
            _tracks[id] = track;
            FaceManager.Faces[id] = face;
            o.SetActive(true);
            return track;
        }

        void Place(Track track, FaceObservation o)
        {
            var vertices = o.Vertices ?? Array.Empty<Vector3>();
            if (track.Vertices.Length != vertices.Length)
            {
                track.Vertices = new Vector3[vertices.Length];
                track.Normals = ComputeNormals ? new Vector3[vertices.Length] : Array.Empty<Vector3>();
            }
            Array.Copy(vertices, track.Vertices, vertices.Length);
            if (ComputeNormals && vertices.Length == CanonicalFace.VertexCount) FaceNormals.Compute(track.Vertices, CanonicalFace.Indices, track.Normals);

            var t = track.Face.Transform;
            t.LocalPosition = o.Position;
            t.LocalRotation = o.Rotation;
            t.LocalScale = FaceSpace.MIRROR * track.Scale;
            var normals = ComputeNormals && track.Normals.Length == vertices.Length ? track.Normals : Array.Empty<Vector3>();
            track.Face.Expressions = o.Expressions;
            track.Face.Apply(track.Vertices, CanonicalFace.Indices, normals, CanonicalFace.UVs, o.TrackingState);
        }

        void ExpireFaces(float now)
        {
            _gone.Clear();
            foreach (var kv in _tracks)
                if (kv.Value.Face.IsDestroyed || now - kv.Value.LastSeen > FACE_TIMEOUT) _gone.Add(kv.Key);
            for (var i = 0; i < _gone.Count; i++) Forget(_gone[i], _tracks[_gone[i]], report: true);
        }

        void RemoveAll()
        {
            if (_tracks.Count == 0) return;
            ClearChanges();
            _gone.Clear();
            _gone.AddRange(_tracks.Keys);
            for (var i = 0; i < _gone.Count; i++) Forget(_gone[i], _tracks[_gone[i]], report: true);
            if (FaceManager != null && _changes.Removed.Count > 0) FaceManager.RaiseChanged(_changes);
            ClearChanges();
        }

        void Forget(int id, Track track, bool report)
        {
            _tracks.Remove(id);
            if (FaceManager != null && FaceManager.Faces.TryGetValue(id, out var listed) && listed == track.Face) FaceManager.Faces.Remove(id);
            _changes.Updated.Remove(track.Face);
            if (report) _changes.Removed.Add(track.Face);
            if (!track.Face.Owner.IsDestroyed) track.Face.Owner.Destroy();
            track.Face = null;
            if (_spareTracks.Count < SPARE_TRACKS) _spareTracks.Push(track);
        }
    }
}
