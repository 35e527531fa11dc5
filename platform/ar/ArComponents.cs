using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.Scene;

namespace Platform.AR
{
    /// <summary>The AR session: its global state and the option that ties the app's frame rate to the camera's.</summary>
    public sealed class ArSession : Component
    {
        static ArSessionState _state;

        public static ArSessionState State => _state;

        /// <summary>Raised on the main thread whenever <see cref="State"/> changes.</summary>
        public static event Action<ArSessionState> StateChanged;

        public bool MatchFrameRate { get; set; } = true;

        /// <summary>Set by the AR driver.</summary>
        public static void SetState(ArSessionState state)
        {
            if (_state == state) return;
            _state = state;
            StateChanged?.Invoke(state);
        }

        /// <summary>Back to the start (tests, restarts).</summary>
        public static void Reset()
        {
            _state = ArSessionState.None;
            StateChanged = null;
        }
    }

    /// <summary>The session's origin: tracked faces are placed under it, in the AR camera's space.</summary>
    public sealed class ArSessionOrigin : Component
    {
        public SceneObject Camera { get; set; }
    }

    /// <summary>One tracked face: geometry in face space (canonical topology), tracking state, updated event.</summary>
    public sealed class ArFace : Component
    {
        public int TrackableId { get; internal set; }
        public Vector3[] Vertices { get; private set; } = Array.Empty<Vector3>();
        public int[] Indices { get; private set; } = Array.Empty<int>();
        public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();
        public Vector2[] UVs { get; private set; } = Array.Empty<Vector2>();
        public TrackingState TrackingState { get; private set; }

        /// <summary>The face's expression as of the last update (set by the AR driver before <see cref="Apply"/>).</summary>
        public ExpressionAmounts Expressions { get; set; } = ExpressionAmounts.Neutral;

        /// <summary>Raised when the face's pose or geometry changed.</summary>
        public event Action<ArFace> Updated;

        /// <summary>Set by the AR driver: the arrays are kept (not copied) until the next update.</summary>
        public void Apply(Vector3[] vertices, int[] indices, Vector3[] normals, Vector2[] uvs, TrackingState state)
        {
            Vertices = vertices ?? Array.Empty<Vector3>();
            Indices = indices ?? Array.Empty<int>();
            Normals = normals ?? Array.Empty<Vector3>();
            UVs = uvs ?? Array.Empty<Vector2>();
            TrackingState = state;
            Updated?.Invoke(this);
        }

        protected override Component CloneComponent()
        {
            var copy = (ArFace)base.CloneComponent();
            copy.Updated = null;
            return copy;
        }
    }

    /// <summary>Faces added, updated and removed in one frame.</summary>
    public sealed class ArFacesChanged
    {
        public readonly List<ArFace> Added = new List<ArFace>();
        public readonly List<ArFace> Updated = new List<ArFace>();
        public readonly List<ArFace> Removed = new List<ArFace>();
    }

    /// <summary>The tracked faces: one scene object per face, cloned from <see cref="FacePrefab"/>.</summary>
    public sealed class ArFaceManager : Component
    {
        readonly Dictionary<int, ArFace> _faces = new Dictionary<int, ArFace>();

        /// <summary>The template of a face object; it carries an <see cref="ArFace"/>.</summary>
        public SceneObject FacePrefab { get; set; }

        public IReadOnlyCollection<ArFace> Trackables => _faces.Values;

        public event Action<ArFacesChanged> FacesChanged;

        internal Dictionary<int, ArFace> Faces => _faces;

        internal void RaiseChanged(ArFacesChanged changes) => FacesChanged?.Invoke(changes);
    }

    /// <summary>The AR camera: frames with light estimates.</summary>
    public sealed class ArCameraManager : Component
    {
        public event Action<ArCameraFrame> FrameReceived;

        public void RaiseFrame(ArCameraFrame frame) => FrameReceived?.Invoke(frame);

        protected override Component CloneComponent()
        {
            var copy = (ArCameraManager)base.CloneComponent();
            copy.FrameReceived = null;
            return copy;
        }
    }
}
