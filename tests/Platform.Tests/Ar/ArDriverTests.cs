using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Platform.AR;
using Platform.AR.Synthetic;
using Platform.Hosting;
using Platform.Render;
using Platform.Scene;

namespace Platform.Tests.Ar
{
    /// <summary>A tracker that shows what the test queues: one queued frame per poll, none when the queue is empty.</summary>
    sealed class ScriptedTracker : IFaceTracker
    {
        public readonly Queue<(FaceObservation[] faces, LightEstimate light)> Frames = new();
        public int Polls;
        public readonly List<float> PollTimes = new();

        public string Name => "scripted";
        public float FieldOfView => 47f;
        public Texture2D Picture { get; } = new Texture2D(4, 8, "scripted picture");

        public void Show(LightEstimate light, params FaceObservation[] faces) => Frames.Enqueue((faces, light));
        public void Show(params FaceObservation[] faces) => Show(new LightEstimate(1f, 5000f, null), faces);

        public bool Poll(float frameTime, List<FaceObservation> faces, out LightEstimate light)
        {
            Polls++;
            PollTimes.Add(frameTime);
            faces.Clear();
            light = default;
            if (Frames.Count == 0) return false;
            var (shown, l) = Frames.Dequeue();
            faces.AddRange(shown);
            light = l;
            return true;
        }

        public void Dispose() { }

        public static FaceObservation Face(int id, float x = 0f, TrackingState state = TrackingState.Tracking) => new FaceObservation
        {
            Id = id,
            Position = new Vector3(x, 0.01f, 0.6f),
            Rotation = FaceSpace.Facing(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f)),
            Vertices = CanonicalFace.Deform(new FaceExpression(0.3f, 0f, 0f)),
            TrackingState = state,
        };
    }

    public class ArDriverTests : IDisposable
    {
        readonly HeadlessDriver _driver = new HeadlessDriver();
        readonly List<ArSessionState> _states = new();
        readonly List<ArFace> _added = new();
        readonly List<ArFace> _removed = new();
        readonly List<(int added, int updated, int removed)> _changeCounts = new();
        readonly List<ArCameraFrame> _frames = new();
        readonly ScriptedTracker _tracker = new();
        readonly SceneObject _root;
        readonly SceneObject _prefab;
        readonly ArFaceManager _manager;
        readonly ArSessionOrigin _origin;
        readonly Camera _camera;
        ArDriver _ar;

        public ArDriverTests()
        {
            ArSession.Reset();
            ArSession.StateChanged += s => _states.Add(s);
            _root = new SceneObject("AR");
            _root.SetActive(false);
            _root.AddComponent<ArSession>();
            var originObject = new SceneObject("AR Session Origin", _root);
            _origin = originObject.AddComponent<ArSessionOrigin>();
            var cameraObject = new SceneObject("AR Camera", originObject);
            _camera = cameraObject.AddComponent<Camera>();
            var cameraManager = cameraObject.AddComponent<ArCameraManager>();
            cameraManager.FrameReceived += f => _frames.Add(f);
            _origin.Camera = cameraObject;
            _prefab = new SceneObject("Face template", _root);
            _prefab.SetActive(false);
            _prefab.AddComponent<ArFace>();
            _manager = originObject.AddComponent<ArFaceManager>();
            _manager.FacePrefab = _prefab;
            _manager.FacesChanged += c =>
            {
                _added.AddRange(c.Added);
                _removed.AddRange(c.Removed);
                _changeCounts.Add((c.Added.Count, c.Updated.Count, c.Removed.Count));
            };
        }

        public void Dispose()
        {
            _driver.Dispose();
            ArSession.Reset();
        }

        void Start(IFaceTracker tracker = null, bool withTracker = true)
        {
            _ar = _root.AddComponent<ArDriver>();
            _ar.Tracker = withTracker ? tracker ?? _tracker : null;
            _root.SetActive(true);
        }

        ArFace FaceOf(int id) => _manager.Trackables.Single(f => f.TrackableId == id);

        [Fact]
        public void Session_walks_its_states_in_order_and_tracks_once_a_face_arrives()
        {
            Start();
            Assert.Equal(new[] { ArSessionState.CheckingAvailability }, _states);
            _tracker.Show();
            _driver.Frame();
            _driver.Frame();
            Assert.Equal(new[] { ArSessionState.CheckingAvailability, ArSessionState.Ready, ArSessionState.SessionInitializing }, _states);
            _tracker.Show(ScriptedTracker.Face(1));
            _driver.Frame();
            Assert.Equal(ArSessionState.SessionTracking, _states.Last());
            Assert.Equal(4, _states.Count);

            // Faces going away keeps the session tracking.
            _tracker.Show();
            _driver.Run(1f);
            Assert.Equal(ArSessionState.SessionTracking, ArSession.State);
        }

        [Fact]
        public void Without_a_tracker_the_session_is_unsupported()
        {
            Start(withTracker: false);
            _driver.Frames(3);
            Assert.Equal(new[] { ArSessionState.CheckingAvailability, ArSessionState.Unsupported }, _states);
            Assert.Null(_camera.Background);
        }

        [Fact]
        public void Disabling_stops_polling_and_enabling_restarts_the_session_without_old_faces()
        {
            Start();
            _tracker.Show(ScriptedTracker.Face(3));
            _driver.Frames(2);
            var old = FaceOf(3);
            _root.SetActive(false);
            Assert.Equal(ArSessionState.Ready, ArSession.State);
            var polls = _tracker.Polls;
            _driver.Frames(5);
            Assert.Equal(polls, _tracker.Polls);

            _states.Clear();
            _changeCounts.Clear();
            _root.SetActive(true);
            _tracker.Show(ScriptedTracker.Face(4));
            _driver.Frame();
            Assert.Equal(new[] { ArSessionState.SessionInitializing, ArSessionState.SessionTracking }, _states);
            Assert.True(old.IsDestroyed);
            Assert.Equal((0, 0, 1), _changeCounts[0]);
            Assert.Equal(4, Assert.Single(_manager.Trackables).TrackableId);
        }

        [Fact]
        public void A_new_face_is_cloned_from_the_template_under_the_origin_posed_and_filled()
        {
            Start();
            var seen = ScriptedTracker.Face(7, x: 0.04f, state: TrackingState.Limited);
            var updates = 0;
            _tracker.Show(seen);
            _driver.Frame();

            var face = FaceOf(7);
            face.Updated += _ => updates++;
            Assert.Same(_origin.Owner, face.Owner.Parent);
            Assert.True(face.Owner.ActiveInHierarchy);
            Assert.False(_prefab.ActiveSelf);
            Assert.Equal(seen.Position, face.Transform.LocalPosition);
            Assert.Equal(seen.Rotation, face.Transform.LocalRotation);
            Assert.Equal(FaceSpace.MIRROR, face.Transform.LocalScale);
            Assert.Equal(seen.Vertices, face.Vertices);
            Assert.Same(CanonicalFace.Indices, face.Indices);
            Assert.Same(CanonicalFace.UVs, face.UVs);
            Assert.Equal(face.Vertices.Length, face.Normals.Length);
            Assert.True(face.Normals[CanonicalFace.NOSE_TIP].Z > 0.5f, "normals point out of the face");
            Assert.Equal(TrackingState.Limited, face.TrackingState);
            Assert.Equal((1, 0, 0), Assert.Single(_changeCounts));
            Assert.Same(face, Assert.Single(_added));

            // The face object maps its vertices where the pose says.
            var world = face.Transform.TransformPoint(face.Vertices[CanonicalFace.NOSE_TIP]);
            Assert.True(Vector3.Distance(FaceSpace.ToCamera(seen.Position, seen.Rotation, seen.Vertices[CanonicalFace.NOSE_TIP]), world) < 1e-5f);

            // The next picture updates it in place.
            var moved = ScriptedTracker.Face(7, x: -0.02f);
            _tracker.Show(moved);
            _driver.Frame();
            Assert.Same(face, FaceOf(7));
            Assert.Equal(moved.Position, face.Transform.LocalPosition);
            Assert.Equal(TrackingState.Tracking, face.TrackingState);
            Assert.Equal(1, updates);
            Assert.Equal((0, 1, 0), _changeCounts[^1]);
        }

        [Fact]
        public void A_new_face_takes_the_arrays_of_a_face_that_went_away_and_gets_its_own_geometry()
        {
            Start();
            _tracker.Show(ScriptedTracker.Face(1));
            _driver.Frame();
            var gone = FaceOf(1);
            var vertices = gone.Vertices;
            var normals = gone.Normals;
            _driver.Run(0.6f);
            Assert.True(gone.IsDestroyed);

            var seen = ScriptedTracker.Face(2, x: 0.05f);
            seen.Vertices = CanonicalFace.Deform(new FaceExpression(0f, 0.6f, 0f));
            _tracker.Show(seen);
            _driver.Frame();
            var face = FaceOf(2);
            Assert.NotSame(gone, face);
            Assert.Same(vertices, face.Vertices);
            Assert.Same(normals, face.Normals);
            Assert.Equal(seen.Vertices, face.Vertices);
            Assert.Equal(seen.Position, face.Transform.LocalPosition);
            Assert.True(face.Normals[CanonicalFace.NOSE_TIP].Z > 0.5f, "normals worked out again");
        }

        [Fact]
        public void A_face_missing_from_a_picture_is_lost_at_once_and_removed_after_half_a_second()
        {
            Start();
            _tracker.Show(ScriptedTracker.Face(1), ScriptedTracker.Face(2, x: 0.1f));
            _driver.Frame();
            var one = FaceOf(1);
            var two = FaceOf(2);
            var updatesOfTwo = 0;
            two.Updated += _ => updatesOfTwo++;

            _tracker.Show(ScriptedTracker.Face(1));
            _driver.Frame();
            Assert.Equal(TrackingState.None, two.TrackingState);
            Assert.Equal(1, updatesOfTwo);
            Assert.Equal((0, 2, 0), _changeCounts[^1]);

            // Pictures keep coming with face 1 only: face 2 is not applied again, and goes after the time-out.
            for (var i = 0; i < 20; i++)
            {
                _tracker.Show(ScriptedTracker.Face(1));
                _driver.Frame(1f / 30f);
            }
            Assert.Equal(1, updatesOfTwo);
            Assert.True(two.IsDestroyed);
            Assert.False(one.IsDestroyed);
            Assert.Equal(1, _changeCounts.Count(c => c.removed == 1));
            Assert.Same(two, Assert.Single(_removed));
            Assert.Equal(new[] { 1 }, _manager.Trackables.Select(f => f.TrackableId));

            // With no pictures at all the last face times out too.
            _driver.Run(0.6f);
            Assert.True(one.IsDestroyed);
            Assert.Empty(_manager.Trackables);
        }

        [Fact]
        public void Every_new_picture_raises_a_camera_frame_with_its_light_and_feeds_the_camera()
        {
            Start();
            _driver.Frame();
            _tracker.Show(new LightEstimate(0.8f, 4200f, new Color(1.02f, 1f, 0.97f)));
            _driver.Frame();
            _driver.Frame();
            _tracker.Show(new LightEstimate(1.1f, null, null), ScriptedTracker.Face(1));
            _driver.Frame();

            Assert.Equal(2, _frames.Count);
            Assert.Equal(new long[] { 1, 2 }, _frames.Select(f => f.FrameIndex));
            Assert.Equal(0.8f, _frames[0].Light.AverageBrightness);
            Assert.Equal(4200f, _frames[0].Light.AverageColorTemperature);
            Assert.Equal(new Color(1.02f, 1f, 0.97f), _frames[0].Light.ColorCorrection);
            Assert.Null(_frames[1].Light.AverageColorTemperature);
            Assert.Same(_tracker.Picture, _camera.Background);
            Assert.Equal(47f, _camera.FieldOfView);
            Assert.False(_camera.MirrorBackground);
            Assert.Equal(_driver.Engine.Clock.FrameTime, _tracker.PollTimes[^1]);
        }

        [Fact]
        public void Faces_hold_the_drivers_copy_of_the_vertices_not_the_trackers_buffer()
        {
            Start();
            var seen = ScriptedTracker.Face(5);
            _tracker.Show(seen);
            _driver.Frame();
            var face = FaceOf(5);
            var before = face.Vertices[CanonicalFace.CHIN];
            // A tracker reuses its buffers for the next picture while this one is still shown.
            seen.Vertices[CanonicalFace.CHIN] += new Vector3(0, 1, 0);
            Assert.Equal(before, face.Vertices[CanonicalFace.CHIN]);
        }

        [Fact]
        public void Runs_the_synthetic_camera_end_to_end()
        {
            using var camera = new SyntheticCamera(seed: 2, people: 2, threaded: false, width: 90, height: 160);
            Start(camera);
            _driver.Run(0.5f);
            Assert.Equal(ArSessionState.SessionTracking, ArSession.State);
            Assert.Equal(2, _manager.Trackables.Count);
            Assert.All(_manager.Trackables, f =>
            {
                Assert.Equal(CanonicalFace.VertexCount, f.Vertices.Length);
                Assert.Equal(TrackingState.Tracking, f.TrackingState);
            });
            Assert.Same(camera.Picture, _camera.Background);
            Assert.Equal(camera.FieldOfView, _camera.FieldOfView);
            Assert.InRange(_frames.Count, 14, 16);
        }
    }
}
