using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.Permissions;
using Platform.UI;
using Raylib_cs;
using P = Desktop.Dialogs.SystemDialogPalette;

namespace Desktop.Dialogs
{
    /// <summary>
    /// Draws the system dialogs of the <see cref="SystemDialogInput"/>'s permission service over
    /// the app, in window pixels: the settings page as a full-window panel, and over it the
    /// current question as a phone's system dialog (a dimmed backdrop, a centred card). The
    /// layouts are the ones the input hit-tests, and the control held down is drawn pressed.
    /// Draws nothing while no service is set or nothing is shown.
    /// </summary>
    internal sealed class SystemDialogRenderer : IDisposable
    {
        readonly DialogText _text = new DialogText();
        PermissionTexts _words = PermissionTexts.English;

        /// <summary>Where the service, the layouts and the held control come from; null draws nothing.</summary>
        public SystemDialogInput? Input { get; set; }

        public void Draw(int width, int height)
        {
            var service = Input?.Service;
            if (service != null && width > 0 && height > 0)
            {
                _words = service.Texts;
                var question = service.Dialog.Current;
                IReadOnlyList<PermissionToggle>? entries = null;
                PermissionSettingsLayout? page = null;
                if (service.Settings.IsOpen)
                {
                    entries = service.Settings.Entries;
                    page = Input!.SettingsLayout(width, height, entries.Count);
                }
                var card = question != null ? Input!.DialogLayout(width, height) : null;
                if (page != null) RequestTexts(page, entries!);
                if (card != null) RequestTexts(card, question!);
                if (page != null) DrawSettings(page, entries!);
                if (card != null) DrawQuestion(card, question!);
            }
            _text.EndFrame();
        }

        void RequestTexts(PermissionDialogLayout l, PermissionQuestion q)
        {
            _text.Request(_words.Position(q.Number, q.Count), l.PositionSize);
            _text.Request(q.Text, l.QuestionSize);
            _text.Request(_words.Allow + _words.Deny + _words.DenyForGood, l.ButtonTextSize);
        }

        void RequestTexts(PermissionSettingsLayout l, IReadOnlyList<PermissionToggle> entries)
        {
            _text.Request(_words.SettingsTitle, l.TitleSize);
            for (var i = 0; i < l.Rows.Count; i++) _text.Request(entries[i].Label, l.LabelSize);
            _text.Request(_words.Allowed + _words.NotAllowed, l.StateSize);
            _text.Request(_words.Close, l.CloseTextSize);
        }

        void DrawQuestion(PermissionDialogLayout l, PermissionQuestion q)
        {
            var u = l.Unit;
            Fill(l.Window, P.BACKDROP);
            var card = l.Card;
            Shapes.RoundedRect(new UiBounds(card.X - u, card.Y + u, card.Width + 2 * u, card.Height + 2 * u), l.CornerRadius + u, P.SHADOW);
            Shapes.RoundedRect(card, l.CornerRadius, P.CARD);

            var icon = l.Icon;
            Raylib.DrawCircleV(icon.Center, icon.Width * 0.5f, P.ICON_BACK);
            var glyph = icon.Width * 0.62f;
            PermissionIcons.Draw(q.Permission, new UiBounds(icon.Center.X - glyph * 0.5f, icon.Center.Y - glyph * 0.5f, glyph, glyph), P.ACCENT, P.ICON_BACK);

            if (q.Count > 1)
                _text.Draw(_words.Position(q.Number, q.Count), l.Position, l.PositionSize, TextAlignment.MiddleCenter, P.TEXT_SECONDARY, wrap: false);
            var size = _text.Fit(q.Text, l.Question, l.QuestionSize);
            _text.Draw(q.Text, l.Question, size, TextAlignment.MiddleCenter, P.TEXT);

            var pressed = Input!.Pressed;
            Button(l, PermissionAnswer.Allow, _words.Allow, pressed, true);
            Button(l, PermissionAnswer.Deny, _words.Deny, pressed, false);
            Button(l, PermissionAnswer.DenyDontAskAgain, _words.DenyForGood, pressed, false);
        }

        void Button(PermissionDialogLayout l, PermissionAnswer answer, string label, SystemDialogTarget pressed, bool primary)
        {
            var down = pressed == SystemDialogTarget.Button(answer);
            var fill = primary ? (down ? P.ACCENT_PRESSED : P.ACCENT) : (down ? P.BUTTON_PRESSED : P.BUTTON);
            var b = l.Button(answer);
            Shapes.RoundedRect(b, l.ButtonRadius, fill);
            var size = _text.FitWidth(label, Inset(b, l.ButtonRadius * 0.5f), l.ButtonTextSize);
            _text.Draw(label, b, size, TextAlignment.MiddleCenter, primary ? P.ON_ACCENT : P.BUTTON_TEXT, wrap: false, bold: true);
        }

        void DrawSettings(PermissionSettingsLayout l, IReadOnlyList<PermissionToggle> entries)
        {
            var u = l.Unit;
            Fill(l.Window, P.PAGE);
            Fill(l.Header, P.HEADER);
            Fill(new UiBounds(0, l.Header.YMax - MathF.Max(1f, u), l.Header.Width, MathF.Max(1f, u)), P.DIVIDER);
            _text.Draw(_words.SettingsTitle, l.Title, l.TitleSize, TextAlignment.MiddleLeft, P.TEXT, wrap: false, bold: true);

            if (l.Rows.Count > 0) Shapes.RoundedRect(l.Group, l.GroupRadius, P.GROUP);
            var pressed = Input!.Pressed;
            for (var i = 0; i < l.Rows.Count; i++)
            {
                var row = l.Rows[i];
                var entry = entries[i];
                if (pressed == SystemDialogTarget.Toggle(entry.Permission))
                    Shapes.RoundedRect(Inset(row.Bounds, 4f * u), l.GroupRadius - 4f * u, P.ROW_PRESSED);
                if (i > 0)
                    Fill(new UiBounds(row.Label.X, row.Bounds.Y, row.Track.XMax - row.Label.X, MathF.Max(1f, u * 0.75f)), P.DIVIDER);
                _text.Draw(entry.Label, row.Label, l.LabelSize, TextAlignment.MiddleLeft, P.TEXT, wrap: false);
                _text.Draw(entry.Allowed ? _words.Allowed : _words.NotAllowed, row.State, l.StateSize,
                    TextAlignment.MiddleLeft, entry.Allowed ? P.ACCENT : P.TEXT_SECONDARY, wrap: false);
                Switch(row.Track, l.KnobInset, entry.Allowed);
            }

            var closeDown = pressed == SystemDialogTarget.CloseButton;
            Shapes.Pill(l.Close, closeDown ? P.ACCENT_PRESSED : P.ACCENT);
            _text.Draw(_words.Close, l.Close, l.CloseTextSize, TextAlignment.MiddleCenter, P.ON_ACCENT, wrap: false, bold: true);
        }

        static void Switch(UiBounds track, float inset, bool on)
        {
            Shapes.Pill(track, on ? P.ACCENT : P.TRACK_OFF);
            var r = track.Height * 0.5f - inset;
            var x = on ? track.XMax - inset - r : track.X + inset + r;
            Raylib.DrawCircleV(new Vector2(x, track.Center.Y), r, P.KNOB);
        }

        static UiBounds Inset(UiBounds b, float by) => new UiBounds(b.X + by, b.Y + by, b.Width - 2 * by, b.Height - 2 * by);

        static void Fill(UiBounds b, Color color) => Raylib.DrawRectangleRec(new Rectangle(b.X, b.Y, b.Width, b.Height), color);

        public void Dispose() => _text.Dispose();
    }
}
