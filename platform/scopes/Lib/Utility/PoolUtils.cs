using System;
using System.Numerics;
using Lib.DataFlow;
using Lib.Pooling;
using Platform.Scene;

namespace Lib.Utility
{
    /// <summary>Keyed pools of scene objects cloned from templates.</summary>
    public static class PoolUtils
    {
        /// <summary>A pool map whose pool for a key clones that key's template and destroys its objects when disposed.</summary>
        public static PoolMap<TArg, T> PoolMap<TArg, T>(IScope scope, Func<TArg, T> template) where T : Component
        {
            return new PoolMap<TArg, T>(arg => new Pool<T>(
                () =>
                {
                    var t = template(arg);
                    var copy = t.Owner.Clone(t.Owner.Parent);
                    copy.SetActive(false);
                    return CloneOf(copy, t);
                },
                _ => { },
                obj => obj.Owner.Destroy()), scope);
        }

        /// <summary>
        /// Takes an object for <paramref name="arg"/>, places it under <paramref name="parent"/> at the
        /// origin, and shows it until <paramref name="scope"/> ends; then it is hidden first and released after.
        /// </summary>
        public static T Spawn<T, TArg>(PoolMap<TArg, T> poolMap, TArg arg, IScope scope, SceneObject parent) where T : Component
        {
            var obj = poolMap.Get(arg);
            var o = obj.Owner;
            o.SetParent(parent);
            o.Transform.LocalPosition = Vector3.Zero;
            o.Transform.LocalRotation = Quaternion.Identity;
            o.Transform.LocalScale = Vector3.One;
            var released = obj;
            scope.OnDispose(() => poolMap.Release(arg, ref released));
            scope.OnDispose(() =>
            {
                if (!SceneObject.IsGone(o)) o.SetActive(false);
            });
            o.SetActive(true);
            return obj;
        }

        static T CloneOf<T>(SceneObject copy, T original) where T : Component
        {
            var index = IndexOf(original.Owner, original);
            var count = 0;
            foreach (var c in copy.Components)
                if (c is T t && count++ == index) return t;
            throw new InvalidOperationException("The clone lost its component " + typeof(T).Name + ".");
        }

        static int IndexOf<T>(SceneObject owner, T component) where T : Component
        {
            var index = 0;
            foreach (var c in owner.Components)
            {
                if (ReferenceEquals(c, component)) return index;
                if (c is T) index++;
            }
            return 0;
        }
    }
}
