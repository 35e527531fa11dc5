using App.Boot;
using Lib;
using Lib.Async;
using Merge.View;
using Platform.Scene;
using Platform.UI;

namespace UI.Permissions
{
    /// <summary>
    /// Tells the user to enable a permission the system will no longer ask for, and offers the
    /// app's page of the system settings. While shown, the back key closes it.
    /// </summary>
    public sealed class AccessPopUpiOS : Component
    {
        public UiButton back;
        public UiButton gotoSettings;
        public SceneObject cameraPopUp;
        public SceneObject microphonePopUp;
        public SceneObject galleryPopUp;

        /// <summary>Shows the panel of <paramref name="type"/> until back or settings is pressed.</summary>
        public async Routine Execute(PermissionsScreen.PermissionType type)
        {
            var outer = await Routine.SelfScope();
            using (ScopeApi.Scope(outer, out var scope))
            {
                Owner.ActivateScope(scope);
                PanelOf(type).ActivateScope(scope);
                var (_, settings) = await ScopeApi.BranchOf(scope, back.ToSub(scope), gotoSettings.ToSub(scope));
                if (settings) AppServices.Require(this).Permissions.OpenSettings();
            }
        }

        SceneObject PanelOf(PermissionsScreen.PermissionType type) => type switch
        {
            PermissionsScreen.PermissionType.Camera => cameraPopUp,
            PermissionsScreen.PermissionType.Microphone => microphonePopUp,
            _ => galleryPopUp,
        };

        void ClickBack() => back.Click();

        protected override void OnEnable() => BackButtonManager.Register(ClickBack);

        protected override void OnDisable() => BackButtonManager.UnRegister(ClickBack);
    }
}
