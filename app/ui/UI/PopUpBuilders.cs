/*
 * Builds four pieces of interface from kit parts, each under its own root made by
 * ScreenRoots.Hidden. BuildUnlock, BuildNewMask and BuildQuitDialog return a component added to
 * that root, while BuildLoading returns the bare root. The unlock and new-mask components are
 * handed their buttons, whereas BuildQuitDialog connects the clicks itself. Offsets run from the
 * anchor to the element's centre, with y growing upwards, so an element under a top anchor has a
 * negative y.
 */
using System.Numerics;
using Platform.Render;
using Platform.Scene;
using Platform.UI;
using UI.Kit;
using ZendarAr;

namespace UI
{
    /// <summary>The unlock screen, the new-mask popup, the quit dialog and the loading screen.</summary>
    public static class PopUpBuilders
    {
        /// <summary>
        /// In the 920 wide panels of the unlock screen and the new-mask popup this leaves 60 on
        /// each side.
        /// </summary>
        static readonly Vector2 WIDE_BUTTON = new Vector2(800, UiKit.BUTTON_HEIGHT);

        public static UnlockScreen BuildUnlock(UiKit kit, SceneObject parent)
        {
            var root = ScreenRoots.Hidden(parent, "UnlockScreen");
            KitLayout.Fill(root, "Scrim", new Color(0, 0, 0, 0.78f));
            var panel = KitLayout.Panel(root, "Panel", KitLayout.CENTRE, new Vector2(920, 1120), Vector2.Zero).Owner;
            KitLayout.Badge(panel, "Badge", KitIcons.Unlock, KitLayout.TOP, 180, new Vector2(0, -170));
            kit.Title(panel, "Title", UiKeys.UNLOCK_TITLE, KitLayout.TOP, new Vector2(840, 130), new Vector2(0, -350));
            kit.Body(panel, "Body", UiKeys.UNLOCK_BODY, KitLayout.TOP, new Vector2(800, 260), new Vector2(0, -540));
            var unlock = kit.Button(panel, UiNames.UNLOCK_PLAY, ButtonStyle.Primary, UiKeys.UNLOCK_PLAY, KitIcons.Forward,
                KitLayout.BOTTOM, WIDE_BUTTON, new Vector2(0, 330));
            var back = kit.Button(panel, UiNames.UNLOCK_BACK, ButtonStyle.Secondary, UiKeys.BACK, KitIcons.Back,
                KitLayout.BOTTOM, WIDE_BUTTON, new Vector2(0, 130));
            return root.AddComponent(new UnlockScreen { UnlockBtn = unlock, BackBtn = back });
        }

        public static NewMaskPopUp BuildNewMask(UiKit kit, SceneObject parent, GameConfig gameConfig)
        {
            var root = ScreenRoots.Hidden(parent, "NewMaskPopUp");
            KitLayout.Scrim(root);
            var panel = KitLayout.Panel(root, "Panel", KitLayout.CENTRE, new Vector2(920, 1260), Vector2.Zero).Owner;
            KitLayout.Icon(panel, "Sparkle", KitIcons.Star, KitLayout.TOP, 80, new Vector2(0, -90), KitColors.ACCENT);
            kit.Title(panel, "Title", UiKeys.NEW_MASK_TITLE, KitLayout.TOP, new Vector2(840, 150), new Vector2(0, -210), 56f);
            // The disc spans 295 to 735 below the panel's top (515 minus and plus 220), between
            // the title, which ends at 285, and the body, which starts at 735, so a larger disc
            // would run into the body.
            var plate = KitLayout.Place(panel, "Plate", KitLayout.TOP, new Vector2(440), new Vector2(0, -515));
            plate.AddComponent(new UiImage { Sprite = KitSprites.Disc(440), Color = KitColors.RAISED, RaycastTarget = false });
            // No sprite yet: the popup gets this image as maskImage. At 360 on a 440 disc it
            // leaves a rim of 40.
            var mask = KitLayout.Icon(plate, "MaskImage", null, KitLayout.CENTRE, 360, Vector2.Zero, Color.White);
            kit.Body(panel, "Body", UiKeys.NEW_MASK_BODY, KitLayout.TOP, new Vector2(800, 110), new Vector2(0, -790));
            var tryButton = kit.Button(panel, UiNames.NEW_MASK_TRY, ButtonStyle.Primary, UiKeys.NEW_MASK_TRY, KitIcons.Check,
                KitLayout.BOTTOM, WIDE_BUTTON, new Vector2(0, 330));
            var back = kit.Button(panel, UiNames.NEW_MASK_BACK, ButtonStyle.Secondary, UiKeys.NEW_MASK_LATER, KitIcons.Close,
                KitLayout.BOTTOM, WIDE_BUTTON, new Vector2(0, 130));
            var counter = Counter(kit, panel);
            // Across from the counter: with several popups in a row, the way past all of them.
            var skipSize = new Vector2(370, 76);
            // Anchored at the top left corner: the centre is at 40 + 370 / 2 = 225 and -40 - 76 /
            // 2 = -78, so the left and top edges are 40 in. It ends at 410, just short of the
            // sparkle, which starts at 460 - 40 = 420.
            var skipAll = kit.Button(panel, UiNames.NEW_MASK_SKIP_ALL, ButtonStyle.Secondary, UiKeys.NEW_MASK_SKIP_ALL, null,
                new Vector2(0, 1), skipSize, new Vector2(40 + skipSize.X * 0.5f, -40 - skipSize.Y * 0.5f), 30f);
            skipAll.Owner.SetActive(false);
            return root.AddComponent(new NewMaskPopUp
            {
                back = back,
                tryButton = tryButton,
                skipAllButton = skipAll,
                gameConfig = gameConfig,
                maskImage = mask,
                counter = counter,
            });
        }

        // A pill in the card's top right corner: "2 of 12".
        static LocalizedText Counter(UiKit kit, SceneObject panel)
        {
            var size = new Vector2(240, 76);
            // Mirrors the skip button from the right corner: the centre is at -40 - 240 / 2 = -160
            // and -40 - 76 / 2 = -78.
            var pill = KitLayout.Place(panel, "Counter", new Vector2(1, 1), size, new Vector2(-40 - size.X * 0.5f, -40 - size.Y * 0.5f));
            pill.AddComponent(new UiImage { Sprite = KitSprites.Pill(size), Color = KitColors.RAISED, RaycastTarget = false });
            var text = kit.Body(pill, "Text", UiKeys.NEW_MASK_COUNTER, KitLayout.CENTRE, size, Vector2.Zero, 34f, KitColors.TEXT);
            text.WordWrap = false;
            // The pill is hidden, not the text: showing the counter means activating the parent of
            // the returned text's object.
            pill.SetActive(false);
            return text.Owner.GetComponent<LocalizedText>();
        }

        public static QuitDialog BuildQuitDialog(UiKit kit, SceneObject parent)
        {
            var root = ScreenRoots.Hidden(parent, "QuitDialog");
            KitLayout.Scrim(root);
            var panel = KitLayout.Panel(root, "Panel", KitLayout.CENTRE, new Vector2(860, 560), Vector2.Zero).Owner;
            kit.Title(panel, "Title", UiKeys.QUIT_TITLE, KitLayout.TOP, new Vector2(780, 140), new Vector2(0, -150));
            var size = new Vector2(360, UiKit.BUTTON_HEIGHT);
            // The centres are 390 apart and the buttons 360 wide, so 30 stays between them and 55
            // on each side of the 860 wide panel.
            var yes = kit.Button(panel, UiNames.QUIT_YES, ButtonStyle.Secondary, UiKeys.QUIT_YES, null, KitLayout.BOTTOM, size, new Vector2(-195, 140));
            var no = kit.Button(panel, UiNames.QUIT_NO, ButtonStyle.Primary, UiKeys.QUIT_NO, null, KitLayout.BOTTOM, size, new Vector2(195, 140));
            // The dialog must exist before the listeners are added, as they are bound to its
            // methods.
            var dialog = root.AddComponent(new QuitDialog());
            yes.OnClick.AddListener(dialog.OnSelectYes);
            no.OnClick.AddListener(dialog.OnSelectNo);
            return dialog;
        }

        /// <summary>
        /// Returns the root itself, since no screen component is added to it; showing or hiding the
        /// loading screen means switching that object.
        /// </summary>
        public static SceneObject BuildLoading(UiKit kit, SceneObject parent)
        {
            var root = ScreenRoots.Hidden(parent, "LoadingScreen");
            KitLayout.Fill(root, "Background", KitColors.BACKGROUND);
            var logo = kit.Title(root, "Logo", UiKeys.LOADING_LOGO, KitLayout.CENTRE, new Vector2(900, 220), new Vector2(0, 90), 132f);
            logo.Color = KitColors.ACCENT;
            logo.Owner.AddComponent(new Platform.Anim.Animator { States = KitAnimations.Pulse });
            kit.Body(root, "Body", UiKeys.LOADING_BODY, KitLayout.CENTRE, new Vector2(900, 100), new Vector2(0, -90));
            return root;
        }
    }
}
