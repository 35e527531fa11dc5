using System.Linq;
using Lib.Async;
using Maps;
using Platform.Permissions;
using Platform.UI;
using UI;
using UI.Permissions;
using static UI.Permissions.PermissionsScreen;

namespace App.Tests.Screens
{
    public class PermissionsScreenTests : ScreensFixture
    {
        PermissionsScreen Screen => Ui.PermissionsScreen;
        AccessPopUpiOS Popup => Ui.AccessPopUp;

        UiButton ButtonOf(PermissionType type) => type switch
        {
            PermissionType.Camera => Screen.CameraBtn,
            PermissionType.Microphone => Screen.MicroBtn,
            _ => Screen.GalleryBtn,
        };

        Routine Start()
        {
            var routine = Screen.Execute(Kesh);
            Frame();
            return routine;
        }

        bool[] Usable => new[] { Screen.CameraBtn, Screen.MicroBtn, Screen.GalleryBtn, Screen.OKBtn }.Select(b => b.Interactable).ToArray();

        [Fact]
        public void Granting_all_three_in_the_settings_while_shown_ends_the_screen_without_OK()
        {
            var screen = Start();
            Assert.Equal(new[] { true, true, true, false }, Usable);

            foreach (var p in PermissionNames.All) Permissions.Settings.SetAllowed(p, true);
            Frame();
            Assert.Equal(new[] { false, false, false, true }, Usable);
            Frame();

            Assert.True(screen.IsCompleted);
            Assert.False(Screen.Owner.ActiveSelf);
            Assert.True(PermissionsScreen.IsAllPermit(Services));
        }

        [Fact]
        public void With_only_the_camera_granted_OK_is_usable_and_ends_the_screen()
        {
            SetPermission(PermissionNames.CAMERA, PermissionState.Granted);
            SetPermission(PermissionNames.MICROPHONE, PermissionState.Denied);
            SetPermission(PermissionNames.GALLERY, PermissionState.Denied);

            var screen = Start();
            Assert.Equal(new[] { false, true, true, true }, Usable);
            Frames(5);
            Assert.False(screen.IsCompleted);

            Screen.OKBtn.Click();
            Assert.True(screen.IsCompleted);
            Assert.False(Screen.Owner.ActiveSelf);
        }

        [Fact]
        public void OK_waits_for_the_camera_answered_in_the_system_dialog()
        {
            var screen = Start();
            Screen.OKBtn.Click();
            Assert.False(screen.IsCompleted);

            Screen.CameraBtn.Click();
            Permissions.Dialog.Answer(PermissionAnswer.Allow);
            Permissions.Dialog.Answer(PermissionAnswer.Deny);
            Permissions.Dialog.Answer(PermissionAnswer.Deny);
            Assert.False(Screen.CameraBtn.Interactable);
            Frame();
            Screen.OKBtn.Click();

            Assert.True(screen.IsCompleted);
        }

        [Theory]
        [InlineData(PermissionType.Camera, new[] { PermissionNames.CAMERA, PermissionNames.MICROPHONE, PermissionNames.GALLERY })]
        [InlineData(PermissionType.Microphone, new[] { PermissionNames.MICROPHONE, PermissionNames.CAMERA, PermissionNames.GALLERY })]
        [InlineData(PermissionType.Gallery, new[] { PermissionNames.GALLERY, PermissionNames.MICROPHONE, PermissionNames.CAMERA })]
        public void A_button_asks_for_all_three_in_one_request_its_own_first(PermissionType pressed, string[] order)
        {
            Start();
            ButtonOf(pressed).Click();

            var asked = new[] { Permissions.Dialog.Current }.Concat(Permissions.Dialog.Pending).Select(q => q.Permission);
            Assert.Equal(order, asked);
            Assert.Equal(new[] { "showAccessPopup" }, Journal);

            // Only what the answers grant is switched off; a plain denial leaves the button to ask again.
            Permissions.Dialog.Answer(PermissionAnswer.Allow);
            Permissions.Dialog.Answer(PermissionAnswer.Deny);
            Permissions.Dialog.Answer(PermissionAnswer.DenyDontAskAgain);
            Assert.False(Permissions.Dialog.IsOpen);
            Assert.False(ButtonOf(ByName(order[0])).Interactable);
            Assert.True(ButtonOf(ByName(order[1])).Interactable);
            Assert.True(ButtonOf(ByName(order[2])).Interactable);
        }

        static string Shown(LocalizedText text) => text.Owner.ActiveInHierarchy ? text.GetComponent<UiText>().Text : null;

        [Fact]
        public void Each_button_shows_its_answer_and_a_line_says_what_Continue_needs()
        {
            Start();
            Assert.Equal(new string[] { null, null, null }, new[] { Shown(Screen.CameraState), Shown(Screen.MicroState), Shown(Screen.GalleryState) });
            Assert.Equal("Continue needs the camera: tap Camera and allow it.", Shown(Screen.ContinueNeeds));

            // Camera denied, microphone allowed, storage denied for good.
            Screen.CameraBtn.Click();
            Permissions.Dialog.Answer(PermissionAnswer.Deny);
            Permissions.Dialog.Answer(PermissionAnswer.Allow);
            Permissions.Dialog.Answer(PermissionAnswer.DenyDontAskAgain);
            Frame();
            Assert.Equal(new[] { "Denied", "Allowed", "Blocked" }, new[] { Shown(Screen.CameraState), Shown(Screen.MicroState), Shown(Screen.GalleryState) });
            Assert.Equal("Continue needs the camera, which was denied: tap Camera to be asked again.", Shown(Screen.ContinueNeeds));
            Assert.False(Screen.OKBtn.Interactable);

            Screen.CameraBtn.Click();
            Permissions.Dialog.Answer(PermissionAnswer.DenyDontAskAgain);
            Frame();
            Assert.Equal("Blocked", Shown(Screen.CameraState));
            Assert.Equal("Continue needs the camera, which is blocked: tap Camera to open the settings and allow it there.", Shown(Screen.ContinueNeeds));

            // Allowed in the system settings: ready to go on, the others can wait.
            Permissions.Settings.SetAllowed(PermissionNames.CAMERA, true);
            Frame();
            Assert.Equal("Allowed", Shown(Screen.CameraState));
            Assert.Equal("Ready: Continue works now. The microphone and the gallery can be allowed later.", Shown(Screen.ContinueNeeds));
            Assert.True(Screen.OKBtn.Interactable);
        }

        static PermissionType ByName(string permission) =>
            new[] { PermissionType.Camera, PermissionType.Microphone, PermissionType.Gallery }.First(t => NameOf(t) == permission);

        [Theory]
        [InlineData(PermissionType.Camera, "CameraPopUp")]
        [InlineData(PermissionType.Microphone, "MicrophonePopUp")]
        [InlineData(PermissionType.Gallery, "GalleryPopUp")]
        public void A_permission_denied_for_good_shows_its_popup_and_settings_opens_the_app_page(PermissionType type, string panel)
        {
            SetPermission(NameOf(type), PermissionState.Denied);
            var screen = Start();

            ButtonOf(type).Click();

            Assert.False(Permissions.Dialog.IsOpen);
            Assert.True(Popup.Owner.ActiveSelf);
            Assert.Equal(new[] { panel }, new[] { Popup.cameraPopUp, Popup.microphonePopUp, Popup.galleryPopUp }.Where(o => o.ActiveSelf).Select(o => o.Name));

            Popup.gotoSettings.Click();
            Assert.True(Permissions.Settings.IsOpen);
            Assert.False(Popup.Owner.ActiveSelf);
            Assert.False(screen.IsCompleted);

            // Coming back from the settings with the permission on is seen by the next frame.
            Permissions.Settings.SetAllowed(NameOf(type), true);
            Permissions.Settings.Close();
            Frame();
            Assert.False(ButtonOf(type).Interactable);
        }

        [Fact]
        public void The_back_key_closes_the_popup_without_opening_the_settings()
        {
            SetPermission(PermissionNames.MICROPHONE, PermissionState.Denied);
            var screen = Start();
            Screen.MicroBtn.Click();

            BackKey();

            Assert.False(Popup.Owner.ActiveSelf);
            Assert.False(Permissions.Settings.IsOpen);
            Assert.True(Screen.Owner.ActiveSelf);
            Assert.False(screen.IsCompleted);
            Assert.Equal(new[] { "showAccessPopup" }, Journal);
        }

        [Theory]
        [InlineData(0, false)]
        [InlineData(1, true)]
        [InlineData(2, false)]
        public void Ending_the_screen_journals_entering_the_main_screen_on_the_second_launch_only(int storedSession, bool journaled)
        {
            GameState.State.Value = GameState.State.Value.With(sessionNumber: storedSession);
            SetPermission(PermissionNames.CAMERA, PermissionState.Granted);
            var screen = Start();

            Screen.OKBtn.Click();

            Assert.True(screen.IsCompleted);
            Assert.Equal(journaled, Journal.Contains("enterMainScreen"));
        }

        [Fact]
        public void Rows_and_OK_take_real_taps()
        {
            var screen = Start();
            var ui = Driver.Ui();

            ui.TapElement(Screen.CameraBtn.Owner);
            Driver.RunScriptedInput();
            Assert.Equal(PermissionNames.CAMERA, Permissions.Dialog.Current?.Permission);
            while (Permissions.Dialog.IsOpen) Permissions.Dialog.Answer(PermissionAnswer.Allow);
            Frame();

            ui.TapElement(Screen.OKBtn.Owner);
            Driver.RunScriptedInput();
            Assert.True(screen.IsCompleted);
        }

        [Theory]
        [InlineData(PermissionState.Granted, PermissionState.Granted, PermissionState.Granted, true)]
        [InlineData(PermissionState.Granted, PermissionState.Granted, PermissionState.ShouldAsk, false)]
        [InlineData(PermissionState.Granted, PermissionState.Denied, PermissionState.Granted, false)]
        [InlineData(PermissionState.ShouldAsk, PermissionState.Granted, PermissionState.Granted, false)]
        public void All_permitted_needs_all_three_granted(PermissionState camera, PermissionState micro, PermissionState gallery, bool all)
        {
            SetPermission(PermissionNames.CAMERA, camera);
            SetPermission(PermissionNames.MICROPHONE, micro);
            SetPermission(PermissionNames.GALLERY, gallery);

            Assert.Equal(all, PermissionsScreen.IsAllPermit(Services));
            Assert.Equal(micro, PermissionsScreen.MicrophonePermissionAsk(Services));
        }
    }
}
