using System.Numerics;
using Platform.Anim;
using Platform.Render;
using Platform.Scene;
using Platform.UI;
using UI.Kit;

namespace UI.Start
{
    /// <summary>Builds the self-timer's countdown: a see-through cover that takes the cancelling tap, the seconds large in the middle, a line on how to cancel.</summary>
    public static class CountdownBuilder
    {
        const float NUMBER_SIZE = 300f;

        static readonly Vector2 CONTENT = new Vector2(900, 740);

        /// <summary>
        /// Where the seconds may show, the first clear of the faces: the middle; smaller, low over the
        /// strip (which the countdown covers anyway) or high under the top buttons; small at either side.
        /// </summary>
        public static readonly KeepOffFaces.Place[] PLACES =
        {
            new KeepOffFaces.Place(KitLayout.CENTRE, Vector2.Zero),
            new KeepOffFaces.Place(KitLayout.BOTTOM, new Vector2(0, 370), 0.75f),
            new KeepOffFaces.Place(KitLayout.TOP, new Vector2(0, -260 - CONTENT.Y * 0.375f), 0.75f),
            new KeepOffFaces.Place(KitLayout.BOTTOM, new Vector2(0, 250), 0.5f),
            new KeepOffFaces.Place(KitLayout.LEFT, new Vector2(CONTENT.X * 0.25f + 20, 0), 0.5f),
            new KeepOffFaces.Place(KitLayout.RIGHT, new Vector2(-CONTENT.X * 0.25f - 20, 0), 0.5f),
        };

        /// <summary>Each new second pops in large and settles.</summary>
        public static readonly AnimatorStateSet TickStates = new AnimatorStateSet()
            .Add(new AnimatorState(Countdown.TICK, 0.35f).Alpha(0.2f, 1).Scale(1.35f, 1).Ease(Easing.OutBack));

        public static Countdown Build(SceneObject parent, UiKit kit)
        {
            var root = ScreenRoots.Hidden(parent, "Countdown");
            var cover = KitLayout.Fill(root, UiNames.COUNTDOWN_CANCEL, new Color(0f, 0f, 0f, 0.25f));
            var cancel = cover.Owner.AddComponent(new UiButton { TargetGraphic = cover });

            // The seconds and the line under them move together, off the faces.
            var content = KitLayout.Place(root, "Content", KitLayout.CENTRE, CONTENT, Vector2.Zero);
            content.AddComponent(new KeepOffFaces { Places = PLACES });
            var disc = KitLayout.Icon(content, "Disc", KitSprites.Disc(480), KitLayout.CENTRE, 480, new Vector2(0, 80), LabelPlate.PLATE);
            var number = KitLayout.Place(content, "Number", KitLayout.CENTRE, new Vector2(480, 480), new Vector2(0, 80))
                .AddComponent(new UiText { FontSize = NUMBER_SIZE, Color = KitColors.TEXT, Alignment = TextAlignment.MiddleCenter, RaycastTarget = false, WordWrap = false });
            number.Font = LocalizationFonts.Pick(kit.GameConfig, LocalizationFonts.TITLE_LATIN);
            var pulse = number.Owner.AddComponent(new Animator { States = TickStates });

            kit.PlatedLabel(content, "Hint", UiKeys.COUNTDOWN_CANCEL, KitLayout.CENTRE, new Vector2(900, 80), new Vector2(0, -215), 40f);

            return root.AddComponent(new Countdown { Number = number, CancelArea = cancel, Pulse = pulse });
        }
    }
}
