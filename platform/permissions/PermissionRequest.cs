using System;
using System.Collections.Generic;

namespace Platform.Permissions
{
    /// <summary>One call of <see cref="PermissionService.Request"/>: the states gathered so far, answered together when the last one is known.</summary>
    internal sealed class PermissionRequest
    {
        readonly string[] _permissions;
        readonly PermissionState?[] _states;
        readonly Action<PermissionState[]> _onAnswered;

        public PermissionRequest(string[] permissions, Action<PermissionState[]> onAnswered)
        {
            _permissions = permissions;
            _states = new PermissionState?[permissions.Length];
            _onAnswered = onAnswered;
        }

        public IReadOnlyList<string> Permissions => _permissions;

        public bool IsComplete
        {
            get
            {
                foreach (var s in _states)
                    if (s == null) return false;
                return true;
            }
        }

        /// <summary>Fills every position that names <paramref name="permission"/> (a request may name one twice).</summary>
        public void Fill(string permission, PermissionState state)
        {
            for (var i = 0; i < _permissions.Length; i++)
                if (_permissions[i] == permission) _states[i] = state;
        }

        public void Answer()
        {
            var result = new PermissionState[_states.Length];
            for (var i = 0; i < result.Length; i++) result[i] = _states[i].Value;
            _onAnswered?.Invoke(result);
        }
    }
}
