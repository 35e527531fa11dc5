using System;
using System.Collections.Generic;

namespace Platform.Permissions
{
    /// <summary>
    /// The app's page of the system settings, drawn by the window over the app: one toggle per
    /// permission. Turning a toggle on grants the permission; turning it off takes the grant
    /// back, after which the app may ask again (<see cref="PermissionState.ShouldAsk"/>).
    /// A permission denied for good shows as off and stays denied until it is turned on.
    /// </summary>
    public sealed class PermissionSettingsPage
    {
        readonly PermissionStore _store;
        readonly Func<PermissionTexts> _texts;

        internal PermissionSettingsPage(PermissionStore store, Func<PermissionTexts> texts)
        {
            _store = store;
            _texts = texts;
        }

        public bool IsOpen { get; private set; }

        /// <summary>Runs when the page opens or closes, or a toggle changes.</summary>
        public event Action Changed;

        /// <summary>The app's permissions first, then any other permission the store remembers.</summary>
        public IReadOnlyList<PermissionToggle> Entries
        {
            get
            {
                var list = new List<PermissionToggle>();
                foreach (var p in PermissionNames.All) list.Add(Row(p));
                var others = new List<string>();
                foreach (var p in _store.Known)
                    if (Array.IndexOf(PermissionNames.All, p) < 0) others.Add(p);
                others.Sort(StringComparer.Ordinal);
                foreach (var p in others) list.Add(Row(p));
                return list;
            }
        }

        public void Open()
        {
            if (IsOpen) return;
            IsOpen = true;
            Changed?.Invoke();
        }

        public void Close()
        {
            if (!IsOpen) return;
            IsOpen = false;
            Changed?.Invoke();
        }

        public void SetAllowed(string permission, bool allowed)
        {
            var state = _store.Get(permission);
            if (allowed == (state == PermissionState.Granted)) return;
            _store.Set(permission, allowed ? PermissionState.Granted : PermissionState.ShouldAsk);
            Changed?.Invoke();
        }

        PermissionToggle Row(string permission) =>
            new PermissionToggle(permission, _texts().Label(permission), _store.Get(permission) == PermissionState.Granted);
    }
}
