using System;
using System.Collections.Generic;
using System.IO;
using Lib.Async;
using Platform.Media;
using Platform.Permissions;
using Platform.Render;
using Platform.Scene;
using Platform.Services;
using Platform.UI;
using UI;
using UI.Permissions;
using Utils;

namespace App.Tests.Screens
{
    public class BackButtonTests : ScreensFixture
    {
        readonly List<string> _calls = new List<string>();

        /// <summary>An action with a target of its own, so that equal actions are rebuilt from the same object and method.</summary>
        sealed class Registrant
        {
            readonly string _name;
            readonly List<string> _calls;
            public Registrant(string name, List<string> calls) { _name = name; _calls = calls; }
            public void Act() => _calls.Add(_name);
            public void ActAndRegisterAgain()
            {
                _calls.Add(_name);
                BackButtonManager.Register(ActAndRegisterAgain);
            }
        }

        bool DialogShown => Ui.QuitDialog.Owner.ActiveSelf;

        UiButton DialogButton(string name) => Ui.QuitDialog.Owner.Find("Panel/" + name).GetComponent<UiButton>();

        [Fact]
        public void With_nothing_registered_the_back_key_toggles_the_quit_dialog()
        {
            BackKey();
            Assert.True(DialogShown);

            BackKey();
            Assert.False(DialogShown);
            Assert.False(Engine.QuitRequested);
        }

        [Theory]
        [InlineData("Yes", true)]
        [InlineData("No", false)]
        public void Either_dialog_button_hides_it_and_only_yes_quits(string button, bool quits)
        {
            BackKey();
            DialogButton(button).Click();

            Assert.False(DialogShown);
            Assert.Equal(quits, Engine.QuitRequested);
        }

        [Fact]
        public void The_slot_holds_the_last_registration_and_is_empty_after_one_use()
        {
            BackButtonManager.Register(new Registrant("first", _calls).Act);
            BackButtonManager.Register(new Registrant("second", _calls).Act);

            BackKey();
            Assert.Equal(new[] { "second" }, _calls);
            Assert.False(DialogShown);

            BackKey();
            Assert.Equal(new[] { "second" }, _calls);
            Assert.True(DialogShown);
        }

        [Fact]
        public void Unregistering_clears_the_slot_only_for_an_equal_action()
        {
            var registered = new Registrant("registered", _calls);
            var other = new Registrant("other", _calls);
            BackButtonManager.Register(registered.Act);

            BackButtonManager.UnRegister(other.Act);
            BackButtonManager.UnRegister(() => registered.Act());
            BackButtonManager.UnRegister(null);
            Assert.True(Ui.BackButtonManager.HasAction);

            BackButtonManager.UnRegister(registered.Act);
            Assert.False(Ui.BackButtonManager.HasAction);
            BackKey();
            Assert.Empty(_calls);
            Assert.True(DialogShown);
        }

        [Fact]
        public void The_slot_is_cleared_before_the_action_runs_so_the_action_may_register_again()
        {
            BackButtonManager.Register(new Registrant("again", _calls).ActAndRegisterAgain);

            BackKey();
            BackKey();

            Assert.Equal(new[] { "again", "again" }, _calls);
            Assert.False(DialogShown);
        }

        [Theory]
        [InlineData(DevicePlatform.IPhonePlayer)]
        [InlineData(DevicePlatform.Desktop)]
        public void Off_Android_the_back_key_is_ignored(DevicePlatform platform)
        {
            Device.RuntimePlatform = platform;
            BackButtonManager.Register(new Registrant("action", _calls).Act);

            BackKey();
            BackKey();

            Assert.Empty(_calls);
            Assert.False(DialogShown);
        }

        public static TheoryData<string, bool> ScreensWithBack()
        {
            var data = new TheoryData<string, bool>();
            foreach (var screen in new[] { "photo", "unlock", "new mask", "access popup" })
            {
                data.Add(screen, true);
                data.Add(screen, false);
            }
            return data;
        }

        [Theory]
        [MemberData(nameof(ScreensWithBack))]
        public void A_screen_with_a_back_button_takes_the_key_while_shown_and_leaves_the_slot_empty(string screen, bool byKey)
        {
            var (completed, shown, backButton) = Show(screen);
            Assert.True(shown.ActiveSelf);

            if (byKey) BackKey();
            else backButton.Click();

            Assert.True(completed());
            Assert.False(shown.ActiveSelf);
            Assert.False(DialogShown);
            BackKey();
            Assert.True(DialogShown);
            AssertNoFailures();
        }

        // The screen's routine (as "has it completed"), its object and its back button.
        (Func<bool> completed, SceneObject shown, UiButton back) Show(string screen)
        {
            switch (screen)
            {
                case "photo":
                    PngFile.TrySave(DataPaths.Persistent + "/screenshot.png", new Texture2D(4, 4));
                    var photo = Ui.PhotoScreen.Execute(Kesh);
                    Frames(3);
                    return (() => photo.IsCompleted, Ui.PhotoScreen.Owner, Ui.PhotoScreen.BackButton);
                case "unlock":
                    var unlock = Ui.UnlockScreen.Execute(Kesh);
                    return (() => unlock.IsCompleted, Ui.UnlockScreen.Owner, Ui.UnlockScreen.BackBtn);
                case "new mask":
                    var popup = Ui.NewMaskPopUp.Execute(2);
                    return (() => popup.IsCompleted, Ui.NewMaskPopUp.Owner, Ui.NewMaskPopUp.back);
                default:
                    var access = Ui.AccessPopUp.Execute(PermissionsScreen.PermissionType.Camera);
                    return (() => access.IsCompleted, Ui.AccessPopUp.Owner, Ui.AccessPopUp.back);
            }
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void After_the_access_popup_closed_over_the_photo_screen_the_key_offers_to_quit(bool closedByKey)
        {
            SetPermission(PermissionNames.GALLERY, PermissionState.Denied);
            PngFile.TrySave(DataPaths.Persistent + "/screenshot.png", new Texture2D(4, 4));
            var photo = Ui.PhotoScreen.Execute(Kesh);
            Frames(3);

            Ui.PhotoScreen.SaveButton.Click();
            Assert.True(Ui.AccessPopUp.Owner.ActiveSelf);
            if (closedByKey) BackKey();
            else Ui.AccessPopUp.back.Click();
            Assert.False(Ui.AccessPopUp.Owner.ActiveSelf);
            Assert.False(Permissions.Settings.IsOpen);

            BackKey();
            Assert.True(DialogShown);
            Assert.False(photo.IsCompleted);
            Assert.True(Ui.PhotoScreen.Owner.ActiveSelf);
        }

        [Fact]
        public void The_permissions_screen_registers_nothing()
        {
            var screen = Ui.PermissionsScreen.Execute(Kesh);
            Frame();

            BackKey();

            Assert.True(DialogShown);
            Assert.False(screen.IsCompleted);
        }
    }
}
