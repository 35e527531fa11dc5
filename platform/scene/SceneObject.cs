using System;
using System.Collections.Generic;

namespace Platform.Scene
{
    /// <summary>An object of the scene: a name, an active flag, a transform, children and components.</summary>
    public sealed class SceneObject
    {
        readonly List<SceneObject> _children = new List<SceneObject>();
        readonly List<Component> _components = new List<Component>();
        bool _activeSelf = true;

        /// <summary>Makes an object under <paramref name="parent"/>, or a root of the current scene.</summary>
        public SceneObject(string name, SceneObject parent = null, SceneSystem scene = null)
        {
            Name = name;
            Transform = new Transform(this);
            Scene = parent?.Scene ?? scene ?? SceneSystem.Current
                ?? throw new InvalidOperationException("No scene is running.");
            if (parent != null)
            {
                Parent = parent;
                parent._children.Add(this);
            }
            else
            {
                Scene.AddRoot(this);
            }
        }

        public string Name { get; set; }
        public Transform Transform { get; }
        public SceneSystem Scene { get; }
        public SceneObject Parent { get; private set; }
        public IReadOnlyList<SceneObject> Children => _children;
        public IReadOnlyList<Component> Components => _components;

        /// <summary>Kept when the scene is reloaded (root objects only).</summary>
        public bool Persistent { get; private set; }

        public bool IsDestroyed { get; private set; }
        public bool ActiveSelf => _activeSelf;
        public bool ActiveInHierarchy => !IsDestroyed && _activeSelf && (Parent == null || Parent.ActiveInHierarchy);

        /// <summary>True when <paramref name="o"/> is missing or destroyed.</summary>
        public static bool IsGone(SceneObject o) => o == null || o.IsDestroyed;

        public void SetActive(bool active)
        {
            if (IsDestroyed || _activeSelf == active) return;
            var wasActive = ActiveInHierarchy;
            _activeSelf = active;
            var nowActive = ActiveInHierarchy;
            if (wasActive == nowActive) return;
            if (nowActive) Scene.Lifecycle.Activated(this);
            else Scene.Lifecycle.Deactivated(this);
        }

        public void MarkPersistent()
        {
            if (Parent != null) throw new InvalidOperationException("Only root objects survive scene changes.");
            Persistent = true;
        }

        public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

        public T AddComponent<T>(T component) where T : Component
        {
            if (IsDestroyed) throw new InvalidOperationException("The object " + Name + " has been destroyed.");
            component.Owner = this;
            _components.Add(component);
            Scene.Lifecycle.ComponentAdded(component);
            return component;
        }

        public T GetComponent<T>() where T : class
        {
            foreach (var c in _components)
                if (c is T t && !c.IsDestroyed) return t;
            return null;
        }

        public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
        {
            if (!includeInactive && !ActiveInHierarchy) return null;
            var own = GetComponent<T>();
            if (own != null) return own;
            foreach (var child in _children)
            {
                var found = child.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
            return null;
        }

        public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
        {
            if (!includeInactive && !ActiveInHierarchy) return;
            foreach (var c in _components)
                if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var child in _children) child.GetComponentsInChildren(into, includeInactive);
        }

        /// <summary>A descendant by path of names ("Panel/Button"), active or not; null when missing.</summary>
        public SceneObject Find(string path)
        {
            var current = this;
            foreach (var part in path.Split('/'))
            {
                SceneObject next = null;
                foreach (var child in current._children)
                    if (child.Name == part && !child.IsDestroyed) { next = child; break; }
                if (next == null) return null;
                current = next;
            }
            return current;
        }

        /// <summary>The first descendant with this name, depth first, active or not.</summary>
        public SceneObject FindDeep(string name)
        {
            foreach (var child in _children)
            {
                if (child.IsDestroyed) continue;
                if (child.Name == name) return child;
                var found = child.FindDeep(name);
                if (found != null) return found;
            }
            return null;
        }

        public void SetParent(SceneObject parent, bool keepWorldPosition = false)
        {
            if (parent == Parent || IsDestroyed) return;
            for (var p = parent; p != null; p = p.Parent)
                if (p == this) throw new InvalidOperationException("An object cannot be its own ancestor.");
            var wasActive = ActiveInHierarchy;
            var world = Transform.Position;
            if (Parent != null) Parent._children.Remove(this);
            else Scene.RemoveRoot(this);
            Parent = parent;
            if (parent != null) parent._children.Add(this);
            else Scene.AddRoot(this);
            if (keepWorldPosition) Transform.Position = world;
            var nowActive = ActiveInHierarchy;
            if (wasActive && !nowActive) Scene.Lifecycle.Deactivated(this);
            else if (!wasActive && nowActive) Scene.Lifecycle.Activated(this);
        }

        public int SiblingIndex => Parent == null ? Scene.RootIndex(this) : Parent._children.IndexOf(this);

        /// <summary>Moves this object last among its siblings (drawn last, so on top).</summary>
        public void SetAsLastSibling()
        {
            if (Parent == null) return;
            Parent._children.Remove(this);
            Parent._children.Add(this);
        }

        /// <summary>Destroys the object with its children and components (they get OnDisable and OnDestroy).</summary>
        public void Destroy()
        {
            if (IsDestroyed) return;
            if (ActiveInHierarchy) Scene.Lifecycle.Deactivated(this);
            MarkDestroyed();
            if (Parent != null) Parent._children.Remove(this);
            else Scene.RemoveRoot(this);
        }

        void MarkDestroyed()
        {
            var children = Scene.Lifecycle.CopyOf(_children);
            for (var i = 0; i < children.Count; i++) children[i].MarkDestroyed();
            Scene.Lifecycle.Done(children);
            IsDestroyed = true;
            foreach (var c in _components) Scene.Lifecycle.Destroyed(c);
        }

        /// <summary>Copies this object, its components and children under <paramref name="parent"/>.</summary>
        public SceneObject Clone(SceneObject parent, string name = null)
        {
            if (IsDestroyed) throw new InvalidOperationException("Cannot clone a destroyed object.");
            var spares = Scene.SpareCloneMaps;
            var map = spares.Count > 0 ? spares.Pop() : new CloneMap();
            SceneObject copy;
            try
            {
                copy = CopyTree(parent, name ?? Name, map);
                copy.RemapAll(map);
            }
            finally
            {
                // Back before the copy wakes: a clone made while it does takes another map.
                map.Clear();
                spares.Push(map);
            }
            if (copy.ActiveInHierarchy) Scene.Lifecycle.Activated(copy);
            return copy;
        }

        SceneObject CopyTree(SceneObject parent, string name, CloneMap map)
        {
            var copy = new SceneObject(name, parent, Scene) { _activeSelf = _activeSelf };
            copy.Transform.LocalPosition = Transform.LocalPosition;
            copy.Transform.LocalRotation = Transform.LocalRotation;
            copy.Transform.LocalScale = Transform.LocalScale;
            map.Add(this, copy);
            map.Add(Transform, copy.Transform);
            foreach (var c in _components)
            {
                if (c.IsDestroyed) continue;
                var cc = c.InvokeClone();
                cc.Owner = copy;
                copy._components.Add(cc);
                map.Add(c, cc);
            }
            foreach (var child in _children)
                if (!child.IsDestroyed) child.CopyTree(copy, child.Name, map);
            return copy;
        }

        void RemapAll(CloneMap map)
        {
            foreach (var c in _components) c.InvokeRemap(map);
            foreach (var child in _children) child.RemapAll(map);
        }

        internal void RemoveComponent(Component c) => _components.Remove(c);

        public override string ToString() => Parent == null ? Name : Parent + "/" + Name;
    }
}
