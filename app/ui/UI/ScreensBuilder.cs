using Platform.Scene;
using Platform.UI;
using UI.Kit;
using ZendarAr;

namespace UI
{
    /// <summary>
    /// Makes the scene objects of the permissions, photo, video, unlock and loading screens (all
    /// hidden) under a canvas, and on a canvas drawn above it the new-mask popup, the access
    /// popup, the share panel, the quit dialog, the settings screen (with its list and prompt) and the notice, with the back-key manager and the
    /// localization start-up.
    /// </summary>
    public static class ScreensBuilder
    {
        /// <summary>How far above the given canvas the popups' canvas is drawn.</summary>
        public const int OVERLAY_SORT_OFFSET = 10;

        public static ScreenSet Build(SceneObject canvas, GameConfig gameConfig)
        {
            GameConfigAssets.Loaded(gameConfig);
            var kit = new UiKit(gameConfig);
            var set = new ScreenSet();

            // First, so that the sheets are read before any text wakes.
            var localization = new SceneObject("Localization", canvas);
            set.LocalizationInit = localization.AddComponent(new LocalizationInit());

            set.Screens = KitLayout.Stretch(canvas, "Screens");
            set.Overlay = new SceneObject("Overlay", canvas);
            set.Overlay.AddComponent(new Canvas { SortOrder = (canvas.GetComponent<Canvas>()?.SortOrder ?? 0) + OVERLAY_SORT_OFFSET });

            set.NewMaskPopUp = PopUpBuilders.BuildNewMask(kit, set.Overlay, gameConfig);
            set.AccessPopUp = AccessPopUpBuilder.Build(kit, set.Overlay);
            set.SharePanel = SharePanelBuilder.Build(kit, set.Overlay);
            set.QuitDialog = PopUpBuilders.BuildQuitDialog(kit, set.Overlay);
            set.SettingsScreen = SettingsScreenBuilder.Build(kit, set.Overlay);
            // Last, so that it is drawn over every popup.
            set.Notice = NoticeBuilder.Build(kit, set.Overlay);
            set.BackButtonManager = set.Overlay.AddComponent(new BackButtonManager { QuitDialog = set.QuitDialog });
            // The keyboard help opens over anything, the notice included.
            set.Help = HelpOverlayBuilder.Build(kit, set.Overlay);
            set.Overlay.AddComponent(new Help.HelpKey { Help = set.Help });

            set.PermissionsScreen = PermissionsScreenBuilder.Build(kit, set.Screens, set.AccessPopUp);
            set.PhotoScreen = PreviewScreenBuilder.BuildPhoto(kit, set.Screens, set.AccessPopUp);
            set.PhotoScreen.SharePanel = set.SharePanel;
            set.VideoScreen = PreviewScreenBuilder.BuildVideo(kit, set.Screens, set.AccessPopUp);
            set.VideoScreen.SharePanel = set.SharePanel;
            set.UnlockScreen = PopUpBuilders.BuildUnlock(kit, set.Screens);
            set.LoadingScreen = PopUpBuilders.BuildLoading(kit, set.Screens);

            // What a notice can belong to, in drawing order: the screens, then the popups over them.
            foreach (var o in set.Screens.Children) set.Notice.Layers.Add(o);
            foreach (var o in set.Overlay.Children)
                if (o != set.Notice.Owner) set.Notice.Layers.Add(o);

            set.Ctx = set.Screens.AddComponent(new UiCtx
            {
                PermissionsScreen = set.PermissionsScreen,
                PhotoScreen = set.PhotoScreen,
                VideoScreen = set.VideoScreen,
                UnlockScreen = set.UnlockScreen,
                LoadingScreen = set.LoadingScreen,
            });
            return set;
        }
    }
}
