using System;
using System.Collections.Generic;

namespace Platform.Permissions
{
    /// <summary>
    /// The system-style permission dialog as a model: the question on screen and the ones
    /// waiting behind it. The window draws <see cref="Current"/> over the app and turns the
    /// user's button into <see cref="Answer"/>; tests answer the same way.
    /// </summary>
    public sealed class PermissionDialog
    {
        readonly List<PermissionQuestion> _waiting = new List<PermissionQuestion>();

        internal PermissionDialog() { }

        /// <summary>The question shown now; null when the dialog is closed.</summary>
        public PermissionQuestion Current { get; private set; }

        public bool IsOpen => Current != null;

        /// <summary>Questions queued behind <see cref="Current"/>, in the order they will be shown.</summary>
        public IReadOnlyList<PermissionQuestion> Pending => _waiting;

        /// <summary>Runs when the shown question changes (a new one, or the dialog closed).</summary>
        public event Action Changed;

        /// <summary>Called with each answered question; the permission service settles the request.</summary>
        internal event Action<PermissionQuestion, PermissionAnswer> Answered;

        /// <summary>Answers the shown question. False (and nothing happens) when no question is shown.</summary>
        public bool Answer(PermissionAnswer answer)
        {
            var question = Current;
            if (question == null) return false;
            Current = null;
            Answered?.Invoke(question, answer);
            if (Current == null) Changed?.Invoke();
            return true;
        }

        internal void Enqueue(PermissionQuestion question) => _waiting.Add(question);

        internal bool TryTakeNext(out PermissionQuestion question)
        {
            if (_waiting.Count == 0)
            {
                question = null;
                return false;
            }
            question = _waiting[0];
            _waiting.RemoveAt(0);
            return true;
        }

        internal void Show(PermissionQuestion question)
        {
            Current = question;
            Changed?.Invoke();
        }
    }
}
