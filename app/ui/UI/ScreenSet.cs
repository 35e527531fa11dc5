using Platform.Scene;
using UI.Permissions;

namespace UI
{
    /// <summary>The screens <see cref="ScreensBuilder"/> made, for the main flow and the start screen to wire.</summary>
    public sealed class ScreenSet
    {
        /// <summary>The references the main flow reads; on <see cref="Screens"/>.</summary>
        public UiCtx Ctx;

        /// <summary>The parent of the full-screen screens, on the canvas it was given.</summary>
        public SceneObject Screens;

        /// <summary>The parent of the popups, on a canvas of its own drawn above the given one.</summary>
        public SceneObject Overlay;

        public PermissionsScreen PermissionsScreen;
        public AccessPopUpiOS AccessPopUp;
        public PhotoScreen PhotoScreen;
        public VideoScreen VideoScreen;
        public UnlockScreen UnlockScreen;
        public NewMaskPopUp NewMaskPopUp;
        public SharePanel SharePanel;
        public Notice Notice;
        public SceneObject LoadingScreen;
        public QuitDialog QuitDialog;
        public UI.Settings.SettingsScreen SettingsScreen;
        public BackButtonManager BackButtonManager;
        public LocalizationInit LocalizationInit;
        public Help.HelpOverlay Help;
    }
}
