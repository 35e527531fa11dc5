using System;
using System.Collections.Generic;
using System.Numerics;
using Desktop.Text;
using Platform.UI;

namespace Desktop.Dialogs
{
    /// <summary>
    /// Where the parts of the app's permission settings page go in a window, in window pixels:
    /// a title bar across the top, a column of rows (label, "Allowed"/"Not allowed", a toggle
    /// switch at the right) and a Close button at the bottom. Rows that do not fit above the
    /// button are left out. A whole row is the toggle's touch target, as on a phone.
    /// </summary>
    internal sealed class PermissionSettingsLayout
    {
        // In units.
        public const float HEADER_HEIGHT = 64f;
        public const float TITLE_SIZE = 22f;
        public const float TITLE_INSET = 4f;
        public const float SIDE_MARGIN = 16f;
        public const float MAX_CONTENT_WIDTH = 480f;
        public const float LIST_TOP_GAP = 12f;
        public const float GROUP_RADIUS = 18f;
        public const float ROW_HEIGHT = 72f;
        public const float ROW_PADDING = 20f;
        public const float LABEL_SIZE = 17f;
        public const float STATE_SIZE = 14f;
        public const float TRACK_WIDTH = 46f;
        public const float TRACK_HEIGHT = 26f;
        public const float KNOB_INSET = 3f;
        public const float CLOSE_WIDTH = 312f;
        public const float CLOSE_HEIGHT = 46f;
        public const float CLOSE_MARGIN = 24f;
        public const float CLOSE_TEXT_SIZE = 16f;

        /// <summary>One row of the page.</summary>
        public readonly struct Row
        {
            public Row(UiBounds bounds, UiBounds label, UiBounds state, UiBounds track)
            {
                Bounds = bounds;
                Label = label;
                State = state;
                Track = track;
            }

            /// <summary>The whole row: touching it flips the toggle.</summary>
            public UiBounds Bounds { get; }
            public UiBounds Label { get; }
            public UiBounds State { get; }

            /// <summary>The switch's track; the knob sits at its left (off) or right (on) end.</summary>
            public UiBounds Track { get; }
        }

        readonly List<Row> _rows = new List<Row>();

        PermissionSettingsLayout() { }

        public int WindowWidth { get; private set; }
        public int WindowHeight { get; private set; }
        public float Unit { get; private set; }

        public UiBounds Window => new UiBounds(0, 0, WindowWidth, WindowHeight);
        public UiBounds Header { get; private set; }
        public UiBounds Title { get; private set; }
        public float TitleSize { get; private set; }

        /// <summary>The rounded panel behind the rows; empty when no row fits.</summary>
        public UiBounds Group { get; private set; }
        public float GroupRadius { get; private set; }

        /// <summary>The rows that fit, for the first entries in order.</summary>
        public IReadOnlyList<Row> Rows => _rows;
        public float LabelSize { get; private set; }
        public float StateSize { get; private set; }
        public float KnobInset { get; private set; }

        public UiBounds Close { get; private set; }
        public float CloseTextSize { get; private set; }

        public static PermissionSettingsLayout For(int width, int height, int entries)
        {
            var u = PhoneUnits.For(width, height);
            var l = new PermissionSettingsLayout { WindowWidth = width, WindowHeight = height, Unit = u };
            l.TitleSize = TITLE_SIZE * u;
            l.LabelSize = LABEL_SIZE * u;
            l.StateSize = STATE_SIZE * u;
            l.KnobInset = KNOB_INSET * u;
            l.CloseTextSize = CLOSE_TEXT_SIZE * u;
            l.GroupRadius = GROUP_RADIUS * u;

            var contentWidth = Math.Min(width - 2 * SIDE_MARGIN * u, MAX_CONTENT_WIDTH * u);
            var left = MathF.Round((width - contentWidth) * 0.5f);
            l.Header = new UiBounds(0, 0, width, MathF.Round(HEADER_HEIGHT * u));
            l.Title = new UiBounds(left + TITLE_INSET * u, 0, contentWidth - TITLE_INSET * u, l.Header.Height);

            var closeWidth = Math.Min(contentWidth, CLOSE_WIDTH * u);
            var closeHeight = MathF.Round(CLOSE_HEIGHT * u);
            l.Close = new UiBounds(MathF.Round((width - closeWidth) * 0.5f), MathF.Round(height - CLOSE_MARGIN * u - closeHeight), MathF.Round(closeWidth), closeHeight);

            var top = l.Header.YMax + LIST_TOP_GAP * u;
            var rowHeight = ROW_HEIGHT * u;
            var room = l.Close.Y - CLOSE_MARGIN * u - top;
            var fitting = Math.Max(0, Math.Min(entries, (int)MathF.Floor(room / rowHeight)));
            for (var i = 0; i < fitting; i++)
            {
                var y = MathF.Round(top + i * rowHeight);
                var bounds = new UiBounds(left, y, contentWidth, MathF.Round(top + (i + 1) * rowHeight) - y);
                var trackW = TRACK_WIDTH * u;
                var trackH = TRACK_HEIGHT * u;
                var track = new UiBounds(bounds.XMax - ROW_PADDING * u - trackW, bounds.Y + (bounds.Height - trackH) * 0.5f, trackW, trackH);
                var textLeft = bounds.X + ROW_PADDING * u;
                var textWidth = track.X - ROW_PADDING * 0.5f * u - textLeft;
                var labelHeight = LABEL_SIZE * TextLayout.LINE_HEIGHT * u;
                var stateHeight = STATE_SIZE * TextLayout.LINE_HEIGHT * u;
                var textTop = bounds.Y + (bounds.Height - labelHeight - stateHeight) * 0.5f;
                var label = new UiBounds(textLeft, textTop, textWidth, labelHeight);
                var state = new UiBounds(textLeft, textTop + labelHeight, textWidth, stateHeight);
                l._rows.Add(new Row(bounds, label, state, track));
            }
            l.Group = fitting == 0 ? default : new UiBounds(left, l._rows[0].Bounds.Y, contentWidth, l._rows[fitting - 1].Bounds.YMax - l._rows[0].Bounds.Y);
            return l;
        }

        /// <summary>The index of the row under <paramref name="point"/>, or -1.</summary>
        public int RowAt(Vector2 point)
        {
            for (var i = 0; i < _rows.Count; i++)
                if (_rows[i].Bounds.Contains(point)) return i;
            return -1;
        }
    }
}
