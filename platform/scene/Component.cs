using System.Collections.Generic;

namespace Platform.Scene
{
    /// <summary>
    /// A piece of behaviour on a scene object. Lifecycle, as driven by <see cref="SceneSystem"/>:
    /// <list type="number">
    /// <item><c>Awake</c> once, the first time the object is active in the hierarchy (at once if it is active when added);</item>
    /// <item><c>OnEnable</c> right after <c>Awake</c> and each time the component becomes enabled on an active object;</item>
    /// <item><c>Start</c> once, at the start of the next update phase (before the component's first <c>Update</c>);</item>
    /// <item>each frame: <c>FixedUpdate</c> per fixed step, <c>Update</c>, <c>LateUpdate</c>, in the order the components were added (depth first over the hierarchy);</item>
    /// <item><c>OnDisable</c> when disabled or when the object leaves the active hierarchy;</item>
    /// <item><c>OnApplicationFocus</c>, <c>OnApplicationPause</c>, <c>OnApplicationQuit</c> to active, enabled components;</item>
    /// <item><c>OnDestroy</c> once when the object or component is destroyed, after <c>OnDisable</c>, only if it was awoken;</item>
    /// <item><c>OnDrawGizmos</c> when the window draws its debug overlay.</item>
    /// </list>
    /// </summary>
    public abstract class Component
    {
        bool _enabled = true;

        internal bool _awoken;
        internal bool _started;
        internal bool _enabledCalled;
        internal bool _destroyed;

        public SceneObject Owner { get; internal set; }
        public Transform Transform => Owner.Transform;
        public string Name => Owner.Name;

        /// <summary>True once the component or its object has been destroyed.</summary>
        public bool IsDestroyed => _destroyed;

        public bool Enabled
        {
            get => _enabled;
            set
            {
                if (_enabled == value) return;
                _enabled = value;
                Owner?.Scene?.Lifecycle.RefreshEnabled(this);
            }
        }

        /// <summary>Enabled, and its object is active in the hierarchy.</summary>
        public bool IsActiveAndEnabled => _enabled && !_destroyed && Owner != null && Owner.ActiveInHierarchy;

        public T GetComponent<T>() where T : class => Owner.GetComponent<T>();

        protected virtual void Awake() { }
        protected virtual void OnEnable() { }
        protected virtual void Start() { }
        protected virtual void Update() { }
        protected virtual void LateUpdate() { }
        protected virtual void FixedUpdate() { }
        protected virtual void OnDisable() { }
        protected virtual void OnDestroy() { }
        protected virtual void OnApplicationFocus(bool hasFocus) { }
        protected virtual void OnApplicationPause(bool paused) { }
        protected virtual void OnApplicationQuit() { }
        protected virtual void OnDrawGizmos() { }

        // The engine calls the hooks through these, so that subclasses in any assembly override
        // plain protected members.
        internal void InvokeAwake() => Awake();
        internal void InvokeOnEnable() => OnEnable();
        internal void InvokeStart() => Start();
        internal void InvokeUpdate() => Update();
        internal void InvokeLateUpdate() => LateUpdate();
        internal void InvokeFixedUpdate() => FixedUpdate();
        internal void InvokeOnDisable() => OnDisable();
        internal void InvokeOnDestroy() => OnDestroy();
        internal void InvokeFocus(bool hasFocus) => OnApplicationFocus(hasFocus);
        internal void InvokePause(bool paused) => OnApplicationPause(paused);
        internal void InvokeQuit() => OnApplicationQuit();
        internal void InvokeGizmos() => OnDrawGizmos();
        internal Component InvokeClone() => CloneComponent();
        internal void InvokeRemap(CloneMap map) => RemapReferences(map);

        /// <summary>
        /// Makes the copy of this component for a cloned object. The default copies every field;
        /// override <see cref="RemapReferences"/> to point references into the template at the clone.
        /// </summary>
        protected virtual Component CloneComponent()
        {
            var copy = (Component)MemberwiseClone();
            copy._awoken = false;
            copy._started = false;
            copy._enabledCalled = false;
            copy._destroyed = false;
            copy.Owner = null;
            return copy;
        }

        /// <summary>After a clone: replace references to template objects and components by their copies.</summary>
        protected virtual void RemapReferences(CloneMap map) { }
    }

    /// <summary>Template-to-copy mapping of one clone operation.</summary>
    public sealed class CloneMap
    {
        readonly Dictionary<object, object> _map = new Dictionary<object, object>();

        internal void Add(object original, object copy) => _map[original] = copy;

        internal void Clear() => _map.Clear();

        /// <summary>The copy of <paramref name="original"/> when it belongs to the cloned hierarchy, else itself.</summary>
        public T Map<T>(T original) where T : class =>
            original != null && _map.TryGetValue(original, out var copy) ? (T)copy : original;
    }
}
