using System;
using System.Collections.Generic;
using Platform.Hosting;

namespace Platform.Permissions
{
    /// <summary>
    /// Runtime permissions: check one, request several in one system request, open the app's
    /// settings page. Main thread only.
    /// <para>
    /// A request asks, one question at a time in the order given, only the permissions that are
    /// <see cref="PermissionState.ShouldAsk"/>; granted and denied-for-good ones answer with
    /// their state without a question. When every permission of the request has a state, the
    /// callback gets them in the order asked. A request with nothing to ask (or any request
    /// under an auto-answer policy) calls back before <see cref="Request"/> returns.
    /// Requests made while the dialog is up queue behind the questions already waiting.
    /// </para>
    /// </summary>
    public sealed class PermissionService
    {
        public const string DEFAULT_APP_NAME = "Mofeo";

        readonly EngineLog _log;
        readonly string _appName;

        /// <param name="folder">Where the answers are kept (the app's data folder); null keeps them in memory.</param>
        public PermissionService(string folder, EngineLog log = null, string appName = DEFAULT_APP_NAME)
        {
            _log = log;
            _appName = appName;
            Store = new PermissionStore(folder, log);
            Dialog = new PermissionDialog();
            Dialog.Answered += OnAnswered;
            Settings = new PermissionSettingsPage(Store, () => Texts);
        }

        PermissionTexts _texts;

        /// <summary>The words of the dialog and the settings page: those of the system language unless set.</summary>
        public PermissionTexts Texts
        {
            get => _texts ??= PermissionTexts.ForSystem();
            set => _texts = value;
        }

        public PermissionStore Store { get; }
        public PermissionDialog Dialog { get; }
        public PermissionSettingsPage Settings { get; }

        /// <summary>How requests are answered; <see cref="PermissionAutoAnswer.Ask"/> (the dialog) by default.</summary>
        public PermissionAutoAnswer AutoAnswer { get; set; } = PermissionAutoAnswer.Ask;

        public PermissionState Check(string permission) => Store.Get(permission);

        public bool IsGranted(string permission) => Store.Get(permission) == PermissionState.Granted;

        public void Request(IReadOnlyList<string> permissions, Action<PermissionState[]> onAnswered)
        {
            ArgumentNullException.ThrowIfNull(permissions);
            var names = new string[permissions.Count];
            for (var i = 0; i < names.Length; i++)
            {
                if (string.IsNullOrEmpty(permissions[i])) throw new ArgumentException("A permission needs a name.", nameof(permissions));
                names[i] = permissions[i];
            }

            var request = new PermissionRequest(names, onAnswered);
            var toAsk = new List<string>();
            foreach (var p in names)
            {
                var state = Store.Get(p);
                if (state != PermissionState.ShouldAsk) request.Fill(p, state);
                else if (!toAsk.Contains(p)) toAsk.Add(p);
            }

            var auto = PermissionAutoAnswerNames.AnswerOf(AutoAnswer);
            if (auto != null)
            {
                foreach (var p in toAsk) request.Fill(p, Apply(p, auto.Value));
                toAsk.Clear();
            }

            if (toAsk.Count == 0)
            {
                Complete(request);
                return;
            }
            for (var i = 0; i < toAsk.Count; i++)
                Dialog.Enqueue(new PermissionQuestion(request, toAsk[i], Texts.Question(toAsk[i], _appName), i + 1, toAsk.Count));
            ShowNext();
        }

        /// <summary>Opens the app's page of the system settings.</summary>
        public void OpenSettings() => Settings.Open();

        void OnAnswered(PermissionQuestion question, PermissionAnswer answer)
        {
            var request = question.Request;
            request.Fill(question.Permission, Apply(question.Permission, answer));
            if (request.IsComplete) Complete(request);
            ShowNext();
        }

        void ShowNext()
        {
            if (Dialog.IsOpen) return;
            while (Dialog.TryTakeNext(out var next))
            {
                // An earlier question of another request may have settled this permission meanwhile.
                var state = Store.Get(next.Permission);
                if (state == PermissionState.ShouldAsk)
                {
                    Dialog.Show(next);
                    return;
                }
                next.Request.Fill(next.Permission, state);
                if (next.Request.IsComplete) Complete(next.Request);
                if (Dialog.IsOpen) return;
            }
        }

        PermissionState Apply(string permission, PermissionAnswer answer)
        {
            var state = answer switch
            {
                PermissionAnswer.Allow => PermissionState.Granted,
                PermissionAnswer.DenyDontAskAgain => PermissionState.Denied,
                _ => PermissionState.ShouldAsk,
            };
            Store.Set(permission, state);
            return state;
        }

        void Complete(PermissionRequest request)
        {
            try
            {
                request.Answer();
            }
            catch (Exception e)
            {
                PermissionLog.Of(_log).Exception(e);
            }
        }
    }
}
