using System.Numerics;
using Desktop.Dialogs;
using Platform.Hosting;
using Platform.Permissions;
using Platform.Testing;
using Platform.UI;

namespace Desktop.Tests.Dialogs
{
    /// <summary>The dialogs' input on a 540 x 960 window, driven frame by frame like the host does.</summary>
    [Collection(OneAtATime.NAME)]
    public sealed class SystemDialogInputTests
    {
        const int W = 540;
        const int H = 960;
        static readonly Vector2 BACKDROP = new Vector2(10, 10);

        readonly PermissionService _service = new PermissionService(null, new EngineLog());
        readonly SystemDialogInput _input = new SystemDialogInput();
        PermissionState[] _answered;

        public SystemDialogInputTests()
        {
            _input.Service = _service;
        }

        void RequestAll() => _service.Request(PermissionNames.All, states => _answered = states);

        PermissionDialogLayout Dialog => PermissionDialogLayout.For(W, H);
        PermissionSettingsLayout Page => PermissionSettingsLayout.For(W, H, _service.Settings.Entries.Count);

        Vector2 ButtonCentre(PermissionAnswer a) => Dialog.Button(a).Center;

        bool Frame(Vector2 at, bool down, bool back = false, bool enter = false) => _input.Handle(W, H, at, down, back, enter);

        /// <summary>Press at <paramref name="from"/>, release at <paramref name="to"/>; true when every frame was kept from the app.</summary>
        bool Tap(Vector2 from, Vector2? to = null)
        {
            var taken = Frame(from, false);
            taken &= Frame(from, true);
            taken &= Frame(to ?? from, true);
            taken &= Frame(to ?? from, false);
            return taken;
        }

        [Theory]
        [InlineData(PermissionAnswer.Allow, PermissionState.Granted)]
        [InlineData(PermissionAnswer.Deny, PermissionState.ShouldAsk)]
        [InlineData(PermissionAnswer.DenyDontAskAgain, PermissionState.Denied)]
        public void Tapping_a_button_answers_the_question_with_it(PermissionAnswer button, PermissionState expected)
        {
            RequestAll();
            foreach (var _ in PermissionNames.All)
                Assert.True(Tap(ButtonCentre(button)), "the app must not see the taps on the dialog");
            Assert.False(_service.Dialog.IsOpen);
            Assert.Equal(new[] { expected, expected, expected }, _answered);
        }

        [Fact]
        public void Each_tap_answers_only_the_question_it_was_pressed_on()
        {
            RequestAll();
            Tap(ButtonCentre(PermissionAnswer.Allow));
            Assert.Equal(PermissionNames.MICROPHONE, _service.Dialog.Current.Permission);
            Tap(ButtonCentre(PermissionAnswer.DenyDontAskAgain));
            Tap(ButtonCentre(PermissionAnswer.Deny));
            Assert.Equal(new[] { PermissionState.Granted, PermissionState.Denied, PermissionState.ShouldAsk }, _answered);
        }

        public static TheoryData<string> Misses() => new TheoryData<string>
        {
            "backdrop", "card", "question", "press on Allow, release on Deny", "press on the backdrop, release on Allow",
        };

        [Theory]
        [MemberData(nameof(Misses))]
        public void A_tap_that_does_not_go_down_and_up_on_one_button_does_nothing_and_is_still_kept_from_the_app(string how)
        {
            RequestAll();
            var l = Dialog;
            var taken = how switch
            {
                "backdrop" => Tap(BACKDROP),
                "card" => Tap(new Vector2(l.Card.X + 4, l.Card.Center.Y)),
                "question" => Tap(l.Question.Center),
                "press on Allow, release on Deny" => Tap(ButtonCentre(PermissionAnswer.Allow), ButtonCentre(PermissionAnswer.Deny)),
                _ => Tap(BACKDROP, ButtonCentre(PermissionAnswer.Allow)),
            };
            Assert.True(taken);
            Assert.Equal(PermissionNames.CAMERA, _service.Dialog.Current.Permission);
            Assert.Equal(PermissionState.ShouldAsk, _service.Check(PermissionNames.CAMERA));
            Assert.Null(_answered);
        }

        [Fact]
        public void Leaving_the_button_while_held_and_coming_back_still_clicks_and_shows_it_pressed_only_while_over_it()
        {
            RequestAll();
            var allow = ButtonCentre(PermissionAnswer.Allow);
            Frame(allow, true);
            Assert.Equal(SystemDialogTarget.Button(PermissionAnswer.Allow), _input.Pressed);
            Frame(BACKDROP, true);
            Assert.True(_input.Pressed.IsNone);
            Frame(allow, true);
            Assert.Equal(SystemDialogTarget.Button(PermissionAnswer.Allow), _input.Pressed);
            Frame(allow, false);
            Assert.Equal(PermissionState.Granted, _service.Check(PermissionNames.CAMERA));
        }

        [Fact]
        public void Back_answers_Deny_and_Enter_answers_Allow()
        {
            RequestAll();
            Assert.True(Frame(BACKDROP, false, back: true));
            Assert.True(Frame(BACKDROP, false, enter: true));
            Assert.True(Frame(BACKDROP, false, back: true));
            Assert.Equal(new[] { PermissionState.ShouldAsk, PermissionState.Granted, PermissionState.ShouldAsk }, _answered);
        }

        [Fact]
        public void Nothing_shown_leaves_pointer_and_keys_to_the_app()
        {
            Assert.False(Tap(ButtonCentre(PermissionAnswer.Allow)));
            Assert.False(Frame(BACKDROP, false, back: true, enter: true));
            _input.Service = null;
            Assert.False(Frame(BACKDROP, true));
            Assert.False(Frame(BACKDROP, false, back: true));
        }

        [Fact]
        public void A_press_on_the_dialog_stays_with_it_until_released_after_the_dialog_closed()
        {
            _service.Request(new[] { PermissionNames.CAMERA }, states => _answered = states);
            var deny = ButtonCentre(PermissionAnswer.Deny);
            Frame(deny, true);
            Assert.True(Frame(deny, true, back: true), "back while held");
            Assert.False(_service.Dialog.IsOpen);
            Assert.True(Frame(deny, true), "the held press must not reach the app");
            Assert.True(Frame(deny, false), "nor its release");
            Assert.Equal(new[] { PermissionState.ShouldAsk }, _answered);
            Assert.False(Frame(deny, false));
            Assert.False(Frame(deny, true), "a new press goes to the app");
        }

        [Fact]
        public void A_press_does_not_carry_over_to_the_next_question()
        {
            RequestAll();
            var allow = ButtonCentre(PermissionAnswer.Allow);
            Frame(allow, true);
            _service.Dialog.Answer(PermissionAnswer.DenyDontAskAgain); // answered some other way while held
            Frame(allow, false);
            Assert.Equal(PermissionNames.MICROPHONE, _service.Dialog.Current.Permission);
            Assert.Equal(PermissionState.ShouldAsk, _service.Check(PermissionNames.MICROPHONE));
        }

        [Fact]
        public void A_touch_the_app_held_when_the_dialog_came_up_is_taken_over_and_does_nothing()
        {
            var allow = ButtonCentre(PermissionAnswer.Allow);
            Assert.False(Frame(allow, true));
            RequestAll();
            Assert.True(Frame(allow, true));
            Assert.True(Frame(allow, false));
            Assert.Equal(PermissionState.ShouldAsk, _service.Check(PermissionNames.CAMERA));
            Assert.True(Tap(allow));
            Assert.Equal(PermissionState.Granted, _service.Check(PermissionNames.CAMERA));
        }

        [Fact]
        public void Settings_rows_flip_their_toggle_and_Close_closes_the_page()
        {
            _service.Store.Set(PermissionNames.MICROPHONE, PermissionState.Granted);
            _service.Store.Set(PermissionNames.GALLERY, PermissionState.Denied);
            _service.OpenSettings();
            var page = Page;
            Assert.True(Tap(page.Rows[0].Track.Center));
            Assert.True(Tap(page.Rows[1].Label.Center));
            Assert.True(Tap(page.Rows[2].Track.Center));
            Assert.Equal(PermissionState.Granted, _service.Check(PermissionNames.CAMERA));
            Assert.Equal(PermissionState.ShouldAsk, _service.Check(PermissionNames.MICROPHONE));
            Assert.Equal(PermissionState.Granted, _service.Check(PermissionNames.GALLERY));

            Assert.True(Tap(page.Title.Center));
            Assert.True(_service.Settings.IsOpen);
            Assert.True(Tap(page.Close.Center));
            Assert.False(_service.Settings.IsOpen);
        }

        [Fact]
        public void Back_closes_the_settings_page_but_first_answers_a_question_over_it()
        {
            _service.OpenSettings();
            _service.Request(new[] { PermissionNames.CAMERA }, states => _answered = states);

            // The question is on top: its buttons take the taps, not the rows under them.
            Assert.Equal(SystemDialogTarget.Button(PermissionAnswer.Allow), _input.HitTest(W, H, ButtonCentre(PermissionAnswer.Allow)));
            Frame(BACKDROP, false, back: true);
            Assert.Equal(new[] { PermissionState.ShouldAsk }, _answered);
            Assert.True(_service.Settings.IsOpen);
            Assert.Equal(SystemDialogTarget.Toggle(PermissionNames.CAMERA), _input.HitTest(W, H, Page.Rows[0].Track.Center));

            Assert.True(Frame(BACKDROP, false, back: true));
            Assert.False(_service.Settings.IsOpen);
            Assert.False(Frame(BACKDROP, false, back: true));
        }

        [Theory]
        [InlineData(false, "PermissionAllow")]
        [InlineData(false, "PermissionDeny")]
        [InlineData(false, "PermissionDenyForGood")]
        [InlineData(true, "CameraToggle")]
        [InlineData(true, "MicrophoneToggle")]
        [InlineData(true, "StorageToggle")]
        [InlineData(true, "SettingsClose")]
        public void A_control_shown_is_found_by_the_name_the_readme_gives_it(bool settings, string name)
        {
            Assert.False(_input.TryFind(W, H, name, out _), "nothing is shown yet");
            if (settings) _service.OpenSettings();
            else RequestAll();

            Assert.True(_input.TryFind(W, H, name, out var point));

            Assert.Equal(name, _input.HitTest(W, H, point).Name);
            Assert.Contains("`" + name + "`", System.IO.File.ReadAllText(RepoFiles.Path("README.md")));
        }
    }
}
