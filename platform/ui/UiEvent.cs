using System;

namespace Platform.UI
{
    /// <summary>
    /// A list of listeners without arguments. A listener is found again by delegate equality
    /// (same target and method), so a delegate built again from the same method removes the
    /// one that was added. Listeners added or removed while the event runs take effect from
    /// the next <see cref="Invoke"/>. A listener that throws stops the invocation and the
    /// exception goes to the caller.
    /// </summary>
    public sealed class UiEvent
    {
        Action[] _listeners = Array.Empty<Action>();

        public int ListenerCount => _listeners.Length;

        public void AddListener(Action listener)
        {
            ArgumentNullException.ThrowIfNull(listener);
            _listeners = ListenerArrays.Append(_listeners, listener);
        }

        /// <summary>Removes the most recently added equal listener; false when there is none.</summary>
        public bool RemoveListener(Action listener)
        {
            var before = _listeners;
            _listeners = ListenerArrays.Remove(_listeners, listener);
            return _listeners != before;
        }

        public bool HasListener(Action listener) => ListenerArrays.IndexOf(_listeners, listener) >= 0;

        public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

        public void Invoke()
        {
            var list = _listeners;
            for (var i = 0; i < list.Length; i++) list[i]();
        }

        /// <summary>A new event with the same listeners, for the copy of a cloned component.</summary>
        public UiEvent Copy() => new UiEvent { _listeners = _listeners };
    }

    /// <summary>A list of listeners taking one argument; the rules of <see cref="UiEvent"/>.</summary>
    public class UiEvent<T>
    {
        Action<T>[] _listeners = Array.Empty<Action<T>>();

        public int ListenerCount => _listeners.Length;

        public void AddListener(Action<T> listener)
        {
            ArgumentNullException.ThrowIfNull(listener);
            _listeners = ListenerArrays.Append(_listeners, listener);
        }

        public bool RemoveListener(Action<T> listener)
        {
            var before = _listeners;
            _listeners = ListenerArrays.Remove(_listeners, listener);
            return _listeners != before;
        }

        public bool HasListener(Action<T> listener) => ListenerArrays.IndexOf(_listeners, listener) >= 0;

        public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

        public void Invoke(T arg)
        {
            var list = _listeners;
            for (var i = 0; i < list.Length; i++) list[i](arg);
        }

        /// <summary>A new event with the same listeners, for the copy of a cloned component.</summary>
        public UiEvent<T> Copy()
        {
            var copy = new UiEvent<T>();
            CopyListenersTo(copy);
            return copy;
        }

        protected void CopyListenersTo(UiEvent<T> other) => other._listeners = _listeners;
    }

    static class ListenerArrays
    {
        // Listener lists are replaced, never changed in place, so an invocation in progress
        // keeps walking the array it started with.
        public static T[] Append<T>(T[] list, T item)
        {
            var copy = new T[list.Length + 1];
            Array.Copy(list, copy, list.Length);
            copy[list.Length] = item;
            return copy;
        }

        public static T[] Remove<T>(T[] list, T item) where T : Delegate
        {
            var at = LastIndexOf(list, item);
            if (at < 0) return list;
            if (list.Length == 1) return Array.Empty<T>();
            var copy = new T[list.Length - 1];
            Array.Copy(list, 0, copy, 0, at);
            Array.Copy(list, at + 1, copy, at, list.Length - at - 1);
            return copy;
        }

        public static int IndexOf<T>(T[] list, T item) where T : Delegate
        {
            if (item == null) return -1;
            for (var i = 0; i < list.Length; i++)
                if (list[i].Equals(item)) return i;
            return -1;
        }

        static int LastIndexOf<T>(T[] list, T item) where T : Delegate
        {
            if (item == null) return -1;
            for (var i = list.Length - 1; i >= 0; i--)
                if (list[i].Equals(item)) return i;
            return -1;
        }
    }
}
