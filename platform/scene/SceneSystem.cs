using System;
using System.Collections.Generic;
using Platform.Hosting;

namespace Platform.Scene
{
    /// <summary>
    /// The scene: its root objects, and the frame phases for their components. Each phase walks
    /// the hierarchy depth first, in sibling order, into a reused list, so a steady frame
    /// allocates nothing; objects and components added during a phase join from the next one.
    /// </summary>
    public sealed class SceneSystem : IEngineSystem
    {
        readonly List<SceneObject> _roots = new List<SceneObject>();
        readonly List<Component> _frame = new List<Component>();
        readonly List<Component> _broadcast = new List<Component>();
        bool _broadcasting;

        public SceneSystem(Engine engine)
        {
            Engine = engine;
            Lifecycle = new Lifecycle(engine.Log);
            engine.AddSystem(this);
            Current = this;
            engine.Disposed += () =>
            {
                if (Current == this) Current = null;
            };
        }

        /// <summary>The scene of the running app; null once its engine is disposed.</summary>
        public static SceneSystem Current { get; private set; }

        public Engine Engine { get; }
        public Lifecycle Lifecycle { get; }
        public IReadOnlyList<SceneObject> Roots => _roots;

        /// <summary>Runs on a debug key of the window: components draw their debug overlays.</summary>
        public event Action GizmosDrawn;

        /// <summary>Clone maps of clones that are done, for the next clones: a clone allocates only its copies.</summary>
        internal readonly Stack<CloneMap> SpareCloneMaps = new Stack<CloneMap>();

        internal void AddRoot(SceneObject o) => _roots.Add(o);
        internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
        internal int RootIndex(SceneObject o) => _roots.IndexOf(o);

        /// <summary>A root object by name, or a path from a root ("Canvas/Start/Photo"); active or not.</summary>
        public SceneObject Find(string path)
        {
            var slash = path.IndexOf('/');
            var rootName = slash < 0 ? path : path.Substring(0, slash);
            foreach (var r in _roots)
            {
                if (r.Name != rootName || r.IsDestroyed) continue;
                if (slash < 0) return r;
                var found = r.Find(path.Substring(slash + 1));
                if (found != null) return found;
            }
            return null;
        }

        /// <summary>The first object with this name anywhere in the scene, depth first.</summary>
        public SceneObject FindDeep(string name)
        {
            foreach (var r in _roots)
            {
                if (r.Name == name && !r.IsDestroyed) return r;
                var found = r.FindDeep(name);
                if (found != null) return found;
            }
            return null;
        }

        public T FindComponent<T>(bool includeInactive = false) where T : class
        {
            foreach (var r in _roots)
            {
                var found = r.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
            return null;
        }

        /// <summary>Replaces the scene: every root object that is not persistent is destroyed.</summary>
        public void Reload()
        {
            foreach (var r in _roots.ToArray())
                if (!r.Persistent) r.Destroy();
        }

        void Collect()
        {
            _frame.Clear();
            for (var i = 0; i < _roots.Count; i++) Collect(_roots[i]);
        }

        void Collect(SceneObject o)
        {
            if (!o.ActiveInHierarchy) return;
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i].IsActiveAndEnabled) _frame.Add(comps[i]);
            var children = o.Children;
            for (var i = 0; i < children.Count; i++) Collect(children[i]);
        }

        public void FixedStep()
        {
            Collect();
            for (var i = 0; i < _frame.Count; i++)
            {
                var c = _frame[i];
                if (c.IsActiveAndEnabled && c._started) Guard(c, ComponentPhase.FixedUpdate);
            }
        }

        public void Update()
        {
            Lifecycle.RunStarts();
            Collect();
            for (var i = 0; i < _frame.Count; i++)
            {
                var c = _frame[i];
                if (c.IsActiveAndEnabled && c._started) Guard(c, ComponentPhase.Update);
            }
        }

        public void LateUpdate()
        {
            Collect();
            for (var i = 0; i < _frame.Count; i++)
            {
                var c = _frame[i];
                if (c.IsActiveAndEnabled && c._started) Guard(c, ComponentPhase.LateUpdate);
            }
        }

        public void Focus(bool hasFocus) => Broadcast(c => c.InvokeFocus(hasFocus));
        public void Pause(bool paused) => Broadcast(c => c.InvokePause(paused));
        public void Quit() => Broadcast(c => c.InvokeQuit());

        public void DrawGizmos()
        {
            Broadcast(c => c.InvokeGizmos());
            GizmosDrawn?.Invoke();
        }

        // The components as they were when the call began (a call may add or remove some), in a list
        // kept for the next call; a broadcast from inside a broadcast takes a list of its own.
        void Broadcast(Action<Component> call)
        {
            Collect();
            var list = _broadcasting ? new List<Component>() : _broadcast;
            list.AddRange(_frame);
            var outer = !_broadcasting;
            _broadcasting = true;
            try
            {
                foreach (var c in list)
                {
                    if (!c.IsActiveAndEnabled) continue;
                    try { call(c); }
                    catch (Exception e) { Engine.Log.Exception(e); }
                }
            }
            finally
            {
                list.Clear();
                if (outer) _broadcasting = false;
            }
        }

        // A component that throws is reported; the others still get their call.
        void Guard(Component c, ComponentPhase phase)
        {
            try
            {
                switch (phase)
                {
                    case ComponentPhase.FixedUpdate: c.InvokeFixedUpdate(); break;
                    case ComponentPhase.Update: c.InvokeUpdate(); break;
                    case ComponentPhase.LateUpdate: c.InvokeLateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e);
            }
        }
    }
}
