using System.Collections.Generic;

namespace Platform.Scene
{
    /// <summary>Calls the components' lifecycle hooks in the documented order.</summary>
    public sealed class Lifecycle
    {
        readonly Platform.Hosting.EngineLog _log;

        public Lifecycle(Platform.Hosting.EngineLog log) { _log = log; }

        // A hook that throws is reported in the log; the lifecycle goes on as if it had returned.
        void Call(System.Action hook)
        {
            try { hook(); }
            catch (System.Exception e) { _log.Exception(e); }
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
            // Copy: hooks may add or destroy components and children.
            foreach (var c in o.Components.ToArrayOrEmpty()) Enter(c);
            foreach (var child in o.Children.ToArrayOrEmpty())
                if (child.ActiveSelf) Activated(child);
        }

        internal void Deactivated(SceneObject o)
        {
            foreach (var child in o.Children.ToArrayOrEmpty())
                if (child.ActiveSelf) Deactivated(child);
            foreach (var c in o.Components.ToArrayOrEmpty()) Leave(c);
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
            if (c._awoken) Call(c.InvokeOnDestroy);
        }

        void Enter(Component c)
        {
            if (c.IsDestroyed) return;
            if (!c._awoken)
            {
                c._awoken = true;
                Call(c.InvokeAwake);
                if (c.IsDestroyed || !c.Owner.ActiveInHierarchy) return;
            }
            if (!c.Enabled || c._enabledCalled) return;
            c._enabledCalled = true;
            Call(c.InvokeOnEnable);
            if (!c._started && !_toStart.Contains(c)) _toStart.Add(c);
        }

        void Leave(Component c)
        {
            if (!c._enabledCalled) return;
            c._enabledCalled = false;
            Call(c.InvokeOnDisable);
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
                    Call(c.InvokeStart);
                }
                _starting.Clear();
            }
        }

        internal bool IsStartPending(Component c) => _toStart.Contains(c);
    }

    static class ListCopy
    {
        public static T[] ToArrayOrEmpty<T>(this IReadOnlyList<T> list)
        {
            if (list.Count == 0) return System.Array.Empty<T>();
            var a = new T[list.Count];
            for (var i = 0; i < a.Length; i++) a[i] = list[i];
            return a;
        }
    }
}
