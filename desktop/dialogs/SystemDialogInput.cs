using System.Numerics;
using Platform.Permissions;

namespace Desktop.Dialogs
{
    /// <summary>
    /// Routes the window's pointer and keys to the system dialogs of a <see cref="PermissionService"/>
    /// (the permission question, over the app's settings page, over the app). The host hands it
    /// every frame's raw input first; while it says it took the input, the app must see the
    /// pointer as not pressed and no back key.
    /// <list type="bullet">
    /// <item>A control acts on release, when the press went down on it, the release is over it
    /// again and the same question or page is still shown.</item>
    /// <item>A press that goes down on a dialog stays with the dialogs until it is released, even
    /// when the dialog closes meanwhile; a touch the app held when a dialog came up is taken
    /// over (the app sees it end) and does nothing on the dialog.</item>
    /// <item>Back answers the question "Deny", or closes the settings page; Enter answers "Allow".</item>
    /// </list>
    /// No window library calls here: <see cref="SystemDialogWindowInput"/> reads the window.
    /// </summary>
    internal sealed class SystemDialogInput
    {
        bool _wasDown;
        bool _pressOwned;
        SystemDialogTarget _pressed;
        object? _pressedSurface;
        bool _over;
        PermissionDialogLayout? _dialogLayout;
        PermissionSettingsLayout? _settingsLayout;
        int _settingsEntries;

        /// <summary>Whose dialog and settings page are shown; null shows none and takes no input.</summary>
        public PermissionService? Service { get; set; }

        /// <summary>A question or the settings page is shown.</summary>
        public bool IsShown => Surface() != null;

        /// <summary>The control held down with the pointer over it: the one a release now would act on.</summary>
        public SystemDialogTarget Pressed => _pressOwned && _over && _pressedSurface == Surface() ? _pressed : SystemDialogTarget.NONE;

        /// <summary>
        /// Takes one frame of the window's input (pointer in window pixels, whether the button is
        /// held, the back key released, Enter pressed this frame). True when the input belongs to
        /// the dialogs this frame and must not reach the app.
        /// </summary>
        public bool Handle(int width, int height, Vector2 pointer, bool down, bool backReleased, bool acceptPressed)
        {
            var shown = IsShown;
            var wentDown = down && !_wasDown;
            var released = !down && _wasDown;
            _wasDown = down;
            var taken = shown;

            if (down && shown && !_pressOwned)
            {
                _pressOwned = true;
                _pressed = wentDown ? HitTest(width, height, pointer) : SystemDialogTarget.NONE;
                _pressedSurface = Surface();
            }
            if (_pressOwned)
            {
                taken = true;
                _over = !_pressed.IsNone && HitTest(width, height, pointer) == _pressed;
                if (released)
                {
                    var target = Pressed;
                    _pressOwned = false;
                    _pressed = SystemDialogTarget.NONE;
                    _pressedSurface = null;
                    _over = false;
                    if (!target.IsNone) Act(target);
                }
            }

            if (shown && backReleased) Back();
            else if (shown && acceptPressed && Service!.Dialog.IsOpen) Service.Dialog.Answer(PermissionAnswer.Allow);
            return taken;
        }

        /// <summary>The control at <paramref name="point"/> of what is shown on top: the question, else the settings page.</summary>
        public SystemDialogTarget HitTest(int width, int height, Vector2 point)
        {
            var service = Service;
            if (service == null) return SystemDialogTarget.NONE;
            if (service.Dialog.IsOpen)
            {
                var answer = DialogLayout(width, height).HitTest(point);
                return answer.HasValue ? SystemDialogTarget.Button(answer.Value) : SystemDialogTarget.NONE;
            }
            if (!service.Settings.IsOpen) return SystemDialogTarget.NONE;
            var entries = service.Settings.Entries;
            var layout = SettingsLayout(width, height, entries.Count);
            if (layout.Close.Contains(point)) return SystemDialogTarget.CloseButton;
            var row = layout.RowAt(point);
            return row >= 0 ? SystemDialogTarget.Toggle(entries[row].Permission) : SystemDialogTarget.NONE;
        }

        /// <summary>
        /// The centre of the control called <paramref name="name"/> (<see cref="SystemDialogTarget.Name"/>)
        /// on what is shown on top now; false when no such control is shown.
        /// </summary>
        public bool TryFind(int width, int height, string name, out Vector2 point)
        {
            point = default;
            var service = Service;
            if (service == null || string.IsNullOrEmpty(name)) return false;
            if (service.Dialog.IsOpen)
            {
                foreach (var answer in PermissionDialogLayout.BUTTON_ORDER)
                {
                    if (SystemDialogTarget.Button(answer).Name != name) continue;
                    point = DialogLayout(width, height).Button(answer).Center;
                    return true;
                }
                return false;
            }
            if (!service.Settings.IsOpen) return false;
            var entries = service.Settings.Entries;
            var layout = SettingsLayout(width, height, entries.Count);
            if (SystemDialogTarget.CloseButton.Name == name)
            {
                point = layout.Close.Center;
                return true;
            }
            for (var i = 0; i < layout.Rows.Count; i++)
            {
                if (SystemDialogTarget.Toggle(entries[i].Permission).Name != name) continue;
                point = layout.Rows[i].Bounds.Center;
                return true;
            }
            return false;
        }

        /// <summary>The question's layout for a window size (kept while the size stays).</summary>
        public PermissionDialogLayout DialogLayout(int width, int height)
        {
            if (_dialogLayout == null || _dialogLayout.WindowWidth != width || _dialogLayout.WindowHeight != height)
                _dialogLayout = PermissionDialogLayout.For(width, height);
            return _dialogLayout;
        }

        /// <summary>The settings page's layout for a window size and number of entries (kept while they stay).</summary>
        public PermissionSettingsLayout SettingsLayout(int width, int height, int entries)
        {
            if (_settingsLayout == null || _settingsLayout.WindowWidth != width || _settingsLayout.WindowHeight != height || _settingsEntries != entries)
            {
                _settingsLayout = PermissionSettingsLayout.For(width, height, entries);
                _settingsEntries = entries;
            }
            return _settingsLayout;
        }

        // Back and the buttons act only while the service shows something: it is there then.
        void Back()
        {
            if (Service!.Dialog.IsOpen) Service.Dialog.Answer(PermissionAnswer.Deny);
            else Service.Settings.Close();
        }

        void Act(SystemDialogTarget target)
        {
            switch (target.Kind)
            {
                case SystemDialogTargetKind.Answer:
                    Service!.Dialog.Answer(target.Answer);
                    break;
                case SystemDialogTargetKind.Close:
                    Service!.Settings.Close();
                    break;
                case SystemDialogTargetKind.Toggle:
                    foreach (var entry in Service!.Settings.Entries)
                        if (entry.Permission == target.Permission)
                        {
                            Service.Settings.SetAllowed(entry.Permission, !entry.Allowed);
                            break;
                        }
                    break;
            }
        }

        // The question or page a press belongs to: a press does not carry over to the next question.
        object? Surface()
        {
            var service = Service;
            if (service == null) return null;
            if (service.Dialog.Current != null) return service.Dialog.Current;
            return service.Settings.IsOpen ? service.Settings : null;
        }
    }
}
