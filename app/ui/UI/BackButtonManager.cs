using System;
using Lib.DataFlow;
using Platform.Input;
using Platform.Scene;
using Platform.Services;

namespace UI
{
    /// <summary>
    /// The device back key: runs the one registered back action, or else toggles the quit dialog.
    /// A single slot, not a stack: each registration replaces the one before.
    /// </summary>
    public sealed class BackButtonManager : Component
    {
        static BackButtonManager _instance;

        public QuitDialog QuitDialog;

        Action _lastAction = ActionEmpty.Empty;

        /// <summary>The manager that started last; null before any has.</summary>
        internal static BackButtonManager Instance => _instance;

        /// <summary>Whether an action is in the slot.</summary>
        public bool HasAction => !ReferenceEquals(_lastAction, ActionEmpty.Empty);

        public static void Register(Action action)
        {
            if (_instance == null || action == null) return;
            _instance.RegisterLogic(action);
        }

        /// <summary>Empties the slot when it holds an equal action (same target and operation).</summary>
        public static void UnRegister(Action action)
        {
            if (_instance == null) return;
            _instance.UnRegisterLogic(action);
        }

        /// <summary>
        /// Puts <paramref name="action"/> in the slot until <paramref name="scope"/> ends, and then puts
        /// back what the slot held before, unless something else was registered meanwhile (the back key
        /// running the action empties the slot first; that is not a new registration). For an
        /// overlay that opens over any screen (the help): the screen under it keeps its back action.
        /// </summary>
        public static void RegisterOver(Action action, IScope scope)
        {
            var manager = _instance;
            if (manager == null || action == null) return;
            var before = manager._lastAction;
            manager._lastAction = action;
            scope.OnDispose(() =>
            {
                if (ReferenceEquals(manager._lastAction, action) || !manager.HasAction) manager._lastAction = before;
            });
        }

        public void RegisterLogic(Action action)
        {
            if (action != null) _lastAction = action;
        }

        public void UnRegisterLogic(Action action)
        {
            if (action != null && _lastAction.Equals(action)) _lastAction = ActionEmpty.Empty;
        }

        public void BackLogic()
        {
            if (HasAction)
            {
                var action = _lastAction;
                _lastAction = ActionEmpty.Empty;
                action();
                return;
            }
            if (QuitDialog == null) return;
            if (QuitDialog.Owner.ActiveSelf) QuitDialog.Hide();
            else QuitDialog.Show(AnswerYes, AnswerNo);
        }

        public void AnswerYes() => AppControl.Quit();

        public void AnswerNo() { }

        protected override void Start() => _instance = this;

        protected override void Update()
        {
            if (DeviceInfo.Current.RuntimePlatform != DevicePlatform.Android) return;
            var input = Owner.Scene.Engine.GetSystem<InputState>();
            if (input != null && input.BackKeyUp) BackLogic();
        }

        protected override void OnDestroy()
        {
            if (_instance == this) _instance = null;
        }

        /// <summary>Forgets the started manager (a new app run in tests).</summary>
        internal static void ForgetInstance() => _instance = null;
    }
}
