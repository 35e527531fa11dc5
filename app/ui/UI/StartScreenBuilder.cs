using System.Numerics;
using Platform.Anim;
using Platform.Scene;
using Platform.UI;
using UI.Kit;
using UI.Start;
using ZendarAr;
using ZendarIntegration;

namespace UI
{
    /// <summary>
    /// Builds the start screen's objects: the carousel, the logo, camera and settings buttons and the
    /// two hints (the watermark is <see cref="WaterMarkBuilder"/>'s). The hints and the countdown keep
    /// off the faces once <see cref="WatchFaces"/> tells them where the faces are.
    /// </summary>
    public static class StartScreenBuilder
    {
        public static StartScreen Build(SceneObject canvas, GameConfig gameConfig, UiKit kit, DeepLinkSession deepLinks,
            NewMaskPopUp newMaskPopUp, ReplayCamera replayCamera)
        {
            var root = KitLayout.Stretch(canvas, "StartScreen");
            root.SetActive(false);
            var screen = root.AddComponent(new StartScreen());

            screen.SnapScrolling = MaskCarouselBuilder.Build(root, gameConfig);

            var logo = kit.Button(root, UiNames.ZENDAR_BUTTON, ButtonStyle.Round, null, KitIcons.Star,
                KitLayout.TOP_LEFT, new Vector2(UiKit.ROUND_BUTTON), new Vector2(130, -150));
            kit.PlatedLabel(logo.Owner, "Label", "logo_zendar", KitLayout.BOTTOM, new Vector2(320, 60), new Vector2(0, -50), 34f);
            screen.ZendarBtn = logo;

            // The camera and settings buttons sit in the top right corner, across from the logo.
            screen.SettingsBtn = kit.Button(root, UiNames.START_SETTINGS, ButtonStyle.Round, null, KitIcons.Settings,
                KitLayout.TOP_RIGHT, new Vector2(UiKit.ROUND_BUTTON), new Vector2(-130, -150));
            screen.CameraBtn = kit.Button(root, UiNames.START_CAMERA, ButtonStyle.Round, null, KitIcons.Camera,
                KitLayout.TOP_RIGHT, new Vector2(UiKit.ROUND_BUTTON), new Vector2(-320, -150));
            // Beside the camera's buttons, with what it is set to under it (off, blur, picture).
            screen.BackgroundBtn = kit.Button(root, UiNames.START_BACKGROUND, ButtonStyle.Round, null, EffectIcons.Background,
                KitLayout.TOP_RIGHT, new Vector2(UiKit.ROUND_BUTTON), new Vector2(-510, -150));
            screen.BackgroundLabel = kit.PlatedLabel(screen.BackgroundBtn.Owner, "Label", UiKeys.START_BACKGROUND_NONE, KitLayout.BOTTOM, new Vector2(300, 60), new Vector2(0, -50), 34f)
                .Owner.GetComponent<LocalizedText>();

            screen.Recording = RecordingIndicatorBuilder.Build(root, kit);

            screen.swipe = Hint(root, kit, "SwipeHint", "hint_swipe", KitIcons.Forward, new Vector2(0, 560));
            screen.tap = Hint(root, kit, "TapHint", "hint_tap", KitIcons.Camera, new Vector2(0, 560));

            // Near the shutter, above the right end of the strip; the top corners hold the logo and the camera's controls.
            var timer = kit.Button(root, UiNames.SELF_TIMER, ButtonStyle.Round, null, ShortcutIcons.Timer,
                new Vector2(1, 0), new Vector2(UiKit.ROUND_BUTTON), new Vector2(-130, 800));
            screen.SelfTimerBtn = timer;
            screen.SelfTimerLabel = kit.PlatedLabel(timer.Owner, "Label", UiKeys.SELF_TIMER_OFF, KitLayout.BOTTOM, new Vector2(300, 60), new Vector2(0, -50), 34f)
                .Owner.GetComponent<LocalizedText>();
            root.AddComponent(new StartScreenKeys { Carousel = screen.SnapScrolling, BackgroundButton = screen.BackgroundBtn });

            // Last, so that it covers every other part of the screen.
            screen.Countdown = CountdownBuilder.Build(root, kit);

            screen.DeepLinkSession = deepLinks;
            screen.NewMaskPopUp = newMaskPopUp;
            screen.ReplayCam = replayCamera;
            return screen;
        }

        /// <summary>Lets the hints and the countdown keep off the faces <paramref name="arCtx"/> tracks, as <paramref name="camera"/> shows them.</summary>
        public static void WatchFaces(StartScreen screen, ArCtx arCtx, Platform.Render.Camera camera)
        {
            var keepers = new System.Collections.Generic.List<KeepOffFaces>();
            screen.Owner.GetComponentsInChildren(keepers, includeInactive: true);
            foreach (var k in keepers)
            {
                k.ArCtx = arCtx;
                k.Camera = camera;
            }
        }

        /// <summary>
        /// Where a hint may sit, the first free of the faces: over the strip, beside it at either edge,
        /// under the top buttons (canvas units; the strip and its self-timer end at about 900 from the bottom).
        /// </summary>
        public static readonly KeepOffFaces.Place[] HINT_PLACES =
        {
            new KeepOffFaces.Place(KitLayout.BOTTOM, new Vector2(0, 560)),
            new KeepOffFaces.Place(KitLayout.BOTTOM, new Vector2(0, 490)),
            new KeepOffFaces.Place(new Vector2(0, 0), new Vector2(420, 560)),
            new KeepOffFaces.Place(new Vector2(1, 0), new Vector2(-420, 560)),
            new KeepOffFaces.Place(KitLayout.TOP, new Vector2(0, -420)),
            new KeepOffFaces.Place(KitLayout.TOP_LEFT, new Vector2(420, -420)),
            new KeepOffFaces.Place(KitLayout.TOP_RIGHT, new Vector2(-420, -420)),
        };

        static Animator Hint(SceneObject parent, UiKit kit, string name, string key, Platform.Render.Sprite icon, Vector2 position)
        {
            var o = KitLayout.Place(parent, name, KitLayout.BOTTOM, new Vector2(760, 200), position);
            o.AddComponent(new KeepOffFaces { Places = HINT_PLACES });
            o.AddComponent(new UiGroup { Alpha = 0f, BlocksRaycasts = false });
            KitLayout.Panel(o, "Panel", KitLayout.CENTRE, new Vector2(760, 200), Vector2.Zero);
            KitLayout.Icon(o, "Icon", icon, KitLayout.LEFT, 96f, new Vector2(100, 0), KitColors.ACCENT);
            kit.Body(o, "Text", key, KitLayout.CENTRE, new Vector2(560, 180), new Vector2(60, 0), 40f);
            return o.AddComponent(new Animator { States = StartHints.States });
        }
    }
}
