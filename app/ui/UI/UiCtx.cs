using Platform.Scene;
using UI.Permissions;

namespace UI
{
    /// <summary>The references to the screens, handed to the main flow and the start screen.</summary>
    public sealed class UiCtx : Component
    {
        public UI.Start.StartScreen StartScr;
        public UnlockScreen UnlockScreen;
        public SceneObject LoadingScreen;
        public PermissionsScreen PermissionsScreen;
        public PhotoScreen PhotoScreen;
        public VideoScreen VideoScreen;
    }
}
