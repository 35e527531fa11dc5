using System;
using System.Numerics;
using Desktop.Text;
using Platform.Permissions;
using Platform.UI;

namespace Desktop.Dialogs
{
    /// <summary>
    /// Where the parts of the permission question go in a window, in window pixels (origin top
    /// left): a card centred over the whole window with, from the top, the permission's icon,
    /// the "n of m" line, the question and three stacked buttons (Allow, Deny, Deny for good).
    /// Everything is sized in <see cref="PhoneUnits"/>, so the card keeps its phone proportions
    /// at any window size. Sizes of texts are ems in pixels.
    /// </summary>
    internal sealed class PermissionDialogLayout
    {
        // In units.
        public const float CARD_WIDTH = 312f;
        public const float PADDING = 24f;
        public const float BOTTOM_PADDING = 20f;
        public const float CORNER_RADIUS = 26f;
        public const float ICON_SIZE = 44f;
        public const float ICON_GAP = 14f;
        public const float POSITION_SIZE = 13f;
        public const float POSITION_GAP = 6f;
        public const float QUESTION_SIZE = 18f;
        public const int QUESTION_LINES = 3;
        public const float BUTTONS_GAP = 22f;
        public const float BUTTON_HEIGHT = 46f;
        public const float BUTTON_GAP = 8f;
        public const float BUTTON_TEXT_SIZE = 16f;

        /// <summary>The buttons from top to bottom.</summary>
        public static readonly PermissionAnswer[] BUTTON_ORDER = { PermissionAnswer.Allow, PermissionAnswer.Deny, PermissionAnswer.DenyDontAskAgain };

        readonly UiBounds[] _buttons = new UiBounds[3];

        PermissionDialogLayout() { }

        public int WindowWidth { get; private set; }
        public int WindowHeight { get; private set; }
        public float Unit { get; private set; }

        public UiBounds Window => new UiBounds(0, 0, WindowWidth, WindowHeight);
        public UiBounds Card { get; private set; }
        public float CornerRadius { get; private set; }
        public UiBounds Icon { get; private set; }

        /// <summary>The "2 of 3" line.</summary>
        public UiBounds Position { get; private set; }
        public float PositionSize { get; private set; }

        /// <summary>Room for <see cref="QUESTION_LINES"/> lines of the question; a longer one is drawn smaller.</summary>
        public UiBounds Question { get; private set; }
        public float QuestionSize { get; private set; }
        public float ButtonTextSize { get; private set; }
        public float ButtonRadius { get; private set; }

        public UiBounds Button(PermissionAnswer answer) => _buttons[Array.IndexOf(BUTTON_ORDER, answer)];

        public static PermissionDialogLayout For(int width, int height)
        {
            var u = PhoneUnits.For(width, height);
            var l = new PermissionDialogLayout { WindowWidth = width, WindowHeight = height, Unit = u };
            l.QuestionSize = QUESTION_SIZE * u;
            l.PositionSize = POSITION_SIZE * u;
            l.ButtonTextSize = BUTTON_TEXT_SIZE * u;
            l.CornerRadius = CORNER_RADIUS * u;
            l.ButtonRadius = BUTTON_HEIGHT * 0.5f * u;

            var questionHeight = QUESTION_LINES * QUESTION_SIZE * TextLayout.LINE_HEIGHT;
            var positionHeight = POSITION_SIZE * TextLayout.LINE_HEIGHT;
            var buttonsHeight = BUTTON_ORDER.Length * BUTTON_HEIGHT + (BUTTON_ORDER.Length - 1) * BUTTON_GAP;
            var cardHeight = PADDING + ICON_SIZE + ICON_GAP + positionHeight + POSITION_GAP + questionHeight + BUTTONS_GAP + buttonsHeight + BOTTOM_PADDING;

            var cardWidth = CARD_WIDTH * u;
            var card = new UiBounds(Snap((width - cardWidth) * 0.5f), Snap((height - cardHeight * u) * 0.5f), Snap(cardWidth), Snap(cardHeight * u));
            l.Card = card;
            var inner = card.Width - 2 * PADDING * u;
            var left = card.X + PADDING * u;

            var y = card.Y + PADDING * u;
            var icon = ICON_SIZE * u;
            l.Icon = new UiBounds(card.X + (card.Width - icon) * 0.5f, y, icon, icon);
            y += (ICON_SIZE + ICON_GAP) * u;
            l.Position = new UiBounds(left, y, inner, positionHeight * u);
            y += (positionHeight + POSITION_GAP) * u;
            l.Question = new UiBounds(left, y, inner, questionHeight * u);
            y += (questionHeight + BUTTONS_GAP) * u;
            for (var i = 0; i < BUTTON_ORDER.Length; i++)
            {
                l._buttons[i] = new UiBounds(left, Snap(y), inner, Snap(BUTTON_HEIGHT * u));
                y += (BUTTON_HEIGHT + BUTTON_GAP) * u;
            }
            return l;
        }

        /// <summary>The button under <paramref name="point"/>; null anywhere else (the card, the backdrop).</summary>
        public PermissionAnswer? HitTest(Vector2 point)
        {
            for (var i = 0; i < BUTTON_ORDER.Length; i++)
                if (_buttons[i].Contains(point)) return BUTTON_ORDER[i];
            return null;
        }

        static float Snap(float v) => MathF.Round(v);
    }
}
