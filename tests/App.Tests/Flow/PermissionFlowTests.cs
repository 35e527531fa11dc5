using Platform.Permissions;

namespace App.Tests.Flow
{
    /// <summary>The permission step of a launch, answered through the system dialog.</summary>
    public class PermissionFlowTests : AppRunFixture
    {
        const string TUTORIAL_EVENT = "fb_mobile_tutorial_completion";

        [Fact]
        public void Granting_every_permission_in_the_dialog_completes_the_screen_then_loading_leads_to_the_start_screen()
        {
            var app = Launch(grantAll: false);
            Run(1f);
            Assert.True(app.Screens.PermissionsScreen.Owner.ActiveInHierarchy);
            Assert.False(app.ArRoot.ActiveInHierarchy);

            app.Screens.PermissionsScreen.CameraBtn.Click();
            Assert.True(RunUntil(() =>
            {
                if (Permissions.Dialog.IsOpen) Permissions.Dialog.Answer(PermissionAnswer.Allow);
                return !app.Screens.PermissionsScreen.Owner.ActiveInHierarchy;
            }), "the permissions screen ends once all three are granted");

            Assert.All(PermissionNames.All, p => Assert.True(Permissions.IsGranted(p), p));
            Assert.Contains(TUTORIAL_EVENT, SocialEvents);
            Assert.True(app.Screens.LoadingScreen.ActiveInHierarchy, "loading follows the permissions");
            Assert.True(app.ArRoot.ActiveInHierarchy);
            Assert.False(StartScreenShown);

            Assert.True(RunUntil(() => StartScreenShown));
            Assert.False(app.Screens.LoadingScreen.ActiveInHierarchy);
        }

        [Fact]
        public void With_every_permission_granted_no_permissions_screen_and_no_tutorial_event()
        {
            var app = Launch(grantAll: true);
            var permissionsSeen = false;
            Assert.True(RunUntil(() =>
            {
                permissionsSeen |= app.Screens.PermissionsScreen.Owner.ActiveInHierarchy;
                return StartScreenShown;
            }));

            Assert.False(permissionsSeen);
            Assert.DoesNotContain(TUTORIAL_EVENT, SocialEvents);
        }
    }
}
