/*
 * Builds the recording indicator under a given parent and returns its component with the time text
 * and the fill's rectangle already wired in. All the pieces hang from one root pill, so activating
 * or deactivating that root shows or hides the whole indicator. Build leaves the root inactive,
 * and a caller has to activate it before anything is seen.
 */
using System.Numerics;
using Platform.Anim;
using Platform.Scene;
using Platform.UI;
using UI.Kit;
using UI.Start;
using ZendarAr;

namespace UI
{
    /// <summary>The recording indicator: a pill at the top with a pulsing red dot, "Recording", the time and a progress bar.</summary>
    public static class RecordingIndicatorBuilder
    {
        static readonly Vector2 PILL = new Vector2(600, 150);
        static readonly Vector2 BAR = new Vector2(500, 12);
        const float DOT = 34f;

        public static RecordingIndicator Build(SceneObject parent, UiKit kit)
        {
            var root = KitLayout.Place(parent, "RecordingIndicator", KitLayout.TOP, PILL, new Vector2(0, -150));
            root.AddComponent(new UiImage { Sprite = KitSprites.Rounded(PILL, 40f), Color = KitColors.PANEL, RaycastTarget = false });

            var dot = KitLayout.Icon(root, "Dot", KitSprites.Disc(DOT), new Vector2(0, 0.5f), DOT, new Vector2(70, 14), CarouselArt.RECORD_RING);
            dot.Owner.AddComponent(new Animator { States = KitAnimations.Pulse });
            var label = kit.Body(root, "Label", UiKeys.START_RECORDING, new Vector2(0, 0.5f), new Vector2(260, 70), new Vector2(230, 14),
                40f, KitColors.TEXT, TextAlignment.MiddleLeft);
            label.WordWrap = false;
            var time = KitLayout.Place(root, "Time", new Vector2(1, 0.5f), new Vector2(220, 70), new Vector2(-140, 14))
                .AddComponent(new UiText { FontSize = 40f, Color = KitColors.TEXT, Alignment = TextAlignment.MiddleRight, RaycastTarget = false, WordWrap = false });
            // This text is made here and not by kit.Body as the label is, so its font has to be
            // picked here too.
            time.Font = LocalizationFonts.Pick(kit.GameConfig, LocalizationFonts.BODY_LATIN);

            var track = KitLayout.Place(root, "Track", KitLayout.BOTTOM, BAR, new Vector2(0, 32));
            track.AddComponent(new UiImage { Sprite = KitSprites.Pill(BAR), Color = KitColors.RAISED, RaycastTarget = false });
            var fill = new SceneObject("Fill", track);
            // Both anchors have X = 0 and the size delta is zero, so the fill starts at the
            // track's full height with no width. Its width follows AnchorMax.X alone: 0.5 would
            // cover 250 of the bar's 500 units.
            var fillRect = fill.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0, 1), SizeDelta = Vector2.Zero });
            fill.AddComponent(new UiImage { Color = CarouselArt.RECORD_RING, RaycastTarget = false });

            var indicator = root.AddComponent(new RecordingIndicator { time = time, fill = fillRect });
            // Hidden only after the indicator has its references, so nothing can show it half
            // wired.
            root.SetActive(false);
            return indicator;
        }
    }
}
