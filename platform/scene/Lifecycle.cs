using System.Collections.Generic;

namespace Platform.Scene
{
    /// <summary>
    /// Calls the components' lifecycle hooks in the documented order. Objects coming and going
    /// (a face found and lost, a screen shown) allocate nothing here: the copies of component and
    /// child lists that hooks may change are lists kept for the purpose.
    /// </summary>
    public sealed class Lifecycle
    {
        enum Hook { Awake, OnEnable, Start, OnDisable, OnDestroy }

        readonly Platform.Hosting.EngineLog _log;
        readonly Stack<List<Component>> _componentCopies = new Stack<List<Component>>();
        readonly Stack<List<SceneObject>> _childCopies = new Stack<List<SceneObject>>();

        public Lifecycle(Platform.Hosting.EngineLog log) { _log = log; }

        // A hook that throws is reported in the log; the lifecycle goes on as if it had returned.
        // Named rather than passed as a delegate, which would be made at every call.
        void Call(Component c, Hook hook)
        {
            try
            {
                switch (hook)
                {
                    case Hook.Awake: c.InvokeAwake(); break;
                    case Hook.OnEnable: c.InvokeOnEnable(); break;
                    case Hook.Start: c.InvokeStart(); break;
                    case Hook.OnDisable: c.InvokeOnDisable(); break;
                    case Hook.OnDestroy: c.InvokeOnDestroy(); break;
                }
            }
            catch (System.Exception e) { _log.Exception(e); }
        }

        // Copies, because hooks may add or destroy components and children; nested activations take their own.
        List<Component> CopyOf(IReadOnlyList<Component> list)
        {
            var copy = _componentCopies.Count > 0 ? _componentCopies.Pop() : new List<Component>();
            for (var i = 0; i < list.Count; i++) copy.Add(list[i]);
            return copy;
        }

        internal List<SceneObject> CopyOf(IReadOnlyList<SceneObject> list)
        {
            var copy = _childCopies.Count > 0 ? _childCopies.Pop() : new List<SceneObject>();
            for (var i = 0; i < list.Count; i++) copy.Add(list[i]);
            return copy;
        }

        void Done(List<Component> copy)
        {
            copy.Clear();
            _componentCopies.Push(copy);
        }

        internal void Done(List<SceneObject> copy)
        {
            copy.Clear();
            _childCopies.Push(copy);
        }

        readonly List<Component> _toStart = new List<Component>();
        readonly List<Component> _starting = new List<Component>();

        internal void ComponentAdded(Component c)
        {
            if (c.Owner.ActiveInHierarchy) Enter(c);
        }

        internal void Activated(SceneObject o)
        {
            if (!o.ActiveInHierarchy) return;
            var components = CopyOf(o.Components);
            for (var i = 0; i < components.Count; i++) Enter(components[i]);
            Done(components);
            var children = CopyOf(o.Children);
            for (var i = 0; i < children.Count; i++)
                if (children[i].ActiveSelf) Activated(children[i]);
            Done(children);
        }

        internal void Deactivated(SceneObject o)
        {
            var children = CopyOf(o.Children);
            for (var i = 0; i < children.Count; i++)
                if (children[i].ActiveSelf) Deactivated(children[i]);
            Done(children);
            var components = CopyOf(o.Components);
            for (var i = 0; i < components.Count; i++) Leave(components[i]);
            Done(components);
        }

        internal void RefreshEnabled(Component c)
        {
            if (c.IsDestroyed || c.Owner == null || !c.Owner.ActiveInHierarchy) return;
            if (c.Enabled) Enter(c);
            else Leave(c);
        }

        internal void Destroyed(Component c)
        {
            if (c._destroyed) return;
            Leave(c);
            c._destroyed = true;
            if (c._awoken) Call(c, Hook.OnDestroy);
        }

        void Enter(Component c)
        {
            if (c.IsDestroyed) return;
            if (!c._awoken)
            {
                c._awoken = true;
                Call(c, Hook.Awake);
                if (c.IsDestroyed || !c.Owner.ActiveInHierarchy) return;
            }
            if (!c.Enabled || c._enabledCalled) return;
            c._enabledCalled = true;
            Call(c, Hook.OnEnable);
            if (!c._started && !_toStart.Contains(c)) _toStart.Add(c);
        }

        void Leave(Component c)
        {
            if (!c._enabledCalled) return;
            c._enabledCalled = false;
            Call(c, Hook.OnDisable);
        }

        /// <summary>Runs Start for every component enabled since the last update phase.</summary>
        internal void RunStarts()
        {
            while (_toStart.Count > 0)
            {
                _starting.AddRange(_toStart);
                _toStart.Clear();
                foreach (var c in _starting)
                {
                    if (c._started || !c.IsActiveAndEnabled) continue;
                    c._started = true;
                    Call(c, Hook.Start);
                }
                _starting.Clear();
            }
        }

        internal bool IsStartPending(Component c) => _toStart.Contains(c);
    }
}
