/*
 * Drives the keyboard focus through a headless engine: a test places controls on the fixture's
 * canvas, runs a frame, then reports keys one frame at a time. It reads the result from two
 * places, the name of the focused object and the list of button names that clicks append to.
 * Positions are canvas units from the bottom left, so a larger y is higher on the screen. Each
 * test gets its own engine and an empty click list, since xUnit builds the class anew.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Platform.Input;
using Platform.Scene;
using Platform.UI;

namespace Platform.Tests.Ui
{
    /// <summary>The keyboard focus: its order, its keys, and where it goes when the screen changes.</summary>
    public class FocusTests : IDisposable
    {
        readonly UiFixture _f = new UiFixture();
        readonly List<string> _clicks = new List<string>();
        readonly UiFocus _focus;

        /// <summary>
        /// Field initialisers run before the constructor body, so the fixture's engine exists when
        /// its focus is looked up.
        /// </summary>
        public FocusTests() => _focus = UiFocus.Of(_f.Driver.Engine);

        public void Dispose() => _f.Dispose();

        /// <summary>
        /// A click adds the button's name, so the list shows which buttons were pressed, in what
        /// order and how often.
        /// </summary>
        SceneObject Button(string name, float x, float y, float w = 200, float h = 120, SceneObject parent = null) =>
            _f.Button(name, new Vector2(x, y), new Vector2(w, h), () => _clicks.Add(name), parent);

        /// <summary>
        /// Reports the key and runs one frame so that it is handled; the focus can be read as soon
        /// as this returns.
        /// </summary>
        void Key(Key key)
        {
            _f.Driver.Input.ReportKey(key);
            _f.Driver.Frame();
        }

        string FocusedName => _focus.Focused?.Name;

        /// <summary>
        /// Presses the key count times and notes the focused name after each press, null where
        /// nothing has the focus.
        /// </summary>
        List<string> Walk(Key key, int count)
        {
            var names = new List<string>();
            for (var i = 0; i < count; i++)
            {
                Key(key);
                names.Add(FocusedName);
            }
            return names;
        }

        [Fact]
        public void Tab_goes_row_by_row_from_the_top_each_row_from_the_left_and_round_again()
        {
            // Canvas units from the bottom: the top row a little uneven, as round buttons and pills are.
            Button("TopRight", 900, 1800, 150, 150);
            // Its centre is 10 units below TopRight's, yet both are 150 high and count as one row.
            // Ordering by height alone would put TopRight first.
            Button("TopLeft", 150, 1790, 150, 150);
            Button("Middle", 540, 1000, 800, 160);
            Button("BarRight", 780, 200);
            Button("BarLeft", 300, 210);
            _f.Driver.Frame();
            // Nothing is focused on its own: the first Tab brings the focus up.
            Assert.False(_focus.IsVisible);

            // Five controls and six presses, so the last press shows the step from the end back to
            // the start.
            Assert.Equal(new[] { "TopLeft", "TopRight", "Middle", "BarLeft", "BarRight", "TopLeft" }, Walk(Platform.Input.Key.Tab, 6));
            Assert.True(_focus.IsVisible);
            // The walk ended on TopLeft, the first control, so going back wraps to BarRight, the
            // last.
            Assert.Equal(new[] { "BarRight", "BarLeft" }, Walk(Platform.Input.Key.BackTab, 2));
        }

        /// <summary>
        /// With no focus yet, going backwards starts from the end: B at y 500 is the lowest
        /// control.
        /// </summary>
        [Fact]
        public void Shift_tab_first_takes_the_last_control()
        {
            Button("A", 540, 1500);
            Button("B", 540, 500);
            _f.Driver.Frame();
            Key(Platform.Input.Key.BackTab);
            Assert.Equal("B", FocusedName);
        }

        [Theory]
        [InlineData(Platform.Input.Key.Enter)]
        [InlineData(Platform.Input.Key.Space)]
        public void Enter_and_space_press_the_focused_control_and_nothing_before_a_tab(Key press)
        {
            Button("A", 540, 1500);
            Button("B", 540, 500);
            _f.Driver.Frame();
            Key(press);
            // No Tab came before this press, so there is nothing for it to act on.
            Assert.Empty(_clicks);

            // Two Tabs pass A and stop on B, so a press that went to the first control would show
            // in the list.
            Walk(Platform.Input.Key.Tab, 2);
            Key(press);
            Assert.Equal(new[] { "B" }, _clicks);
        }

        [Fact]
        public void Space_is_a_character_while_text_is_typed_and_enter_still_presses()
        {
            Button("Ok", 540, 500);
            _f.Driver.Frame();
            Key(Platform.Input.Key.Tab);
            // While this is set, Space belongs to the text being typed and must not press the
            // button. Enter is not affected.
            _focus.Typing = true;
            Key(Platform.Input.Key.Space);
            Assert.Empty(_clicks);
            Key(Platform.Input.Key.Enter);
            Assert.Equal(new[] { "Ok" }, _clicks);
        }

        [Fact]
        public void Controls_that_take_no_press_or_lie_under_a_popup_are_skipped_and_a_popup_takes_the_focus()
        {
            Button("Screen1", 540, 1500);
            var resting = Button("Resting", 540, 1200);
            // Switched off before the first frame, so the walk goes from Screen1 to Screen2
            // although this button lies between them.
            resting.GetComponent<UiButton>().Interactable = false;
            Button("Screen2", 540, 500);
            _f.Driver.Frame();
            Assert.Equal(new[] { "Screen1", "Screen2", "Screen1" }, Walk(Platform.Input.Key.Tab, 3));

            // A popup with a scrim over the whole screen and its own two buttons.
            var popup = new SceneObject("Popup", _f.CanvasObject);
            popup.AddComponent(new UiRect()).Stretch();
            // Stretch takes the place of the zero size given to Element. The scrim is added before
            // the two buttons, so it covers the screen's controls and not theirs.
            _f.Element("Scrim", popup, Vector2.Zero, Vector2.Zero, Vector2.Zero).GetComponent<UiRect>().Stretch();
            Button("Yes", 300, 960, parent: popup);
            Button("No", 780, 960, parent: popup);
            // No key is pressed here: the focus has to move into the popup by itself within these
            // 8 frames.
            _f.Driver.Frames(LOOK + 2);
            Assert.Equal("Yes", FocusedName);
            Assert.Equal(new[] { "No", "Yes" }, Walk(Platform.Input.Key.Tab, 2));

            // Closed: the screen's first control takes it back.
            popup.SetActive(false);
            // Again without a key. The focus was on a control that is now inactive, so it has to
            // find a new one.
            _f.Driver.Frames(LOOK + 2);
            Assert.Equal("Screen1", FocusedName);
        }

        /// <summary>
        /// Frames the tests allow for the focus to notice a changed screen. They wait two more, 8
        /// in all, before they look.
        /// </summary>
        const int LOOK = 6;

        [Fact]
        public void A_control_that_waits_keeps_the_focus_and_tab_goes_on_from_it()
        {
            Button("Back", 150, 1800, 150, 150);
            var save = Button("Save", 300, 200);
            Button("Share", 780, 200);
            _f.Driver.Frame();
            // The first Tab takes Back in the upper row, the second takes Save.
            Walk(Platform.Input.Key.Tab, 2);
            Key(Platform.Input.Key.Enter);
            Assert.Equal(new[] { "Save" }, _clicks);

            // Saved: it takes no more presses, but the focus stays where the user is.
            save.GetComponent<UiButton>().Interactable = false;
            // As long a wait as the one after which a popup takes the focus, so a focus that
            // wanted to leave Save would have left by now.
            _f.Driver.Frames(LOOK + 2);
            Assert.Equal("Save", FocusedName);
            Key(Platform.Input.Key.Enter);
            // Still a single entry: Enter on the focused but resting button adds no click.
            Assert.Equal(new[] { "Save" }, _clicks);
            // The walk goes on from Save, though Save itself could no longer be reached by Tab,
            // and takes Share to its right.
            Key(Platform.Input.Key.Tab);
            Assert.Equal("Share", FocusedName);
        }

        [Fact]
        public void A_press_of_the_pointer_puts_the_focus_away_until_the_next_tab()
        {
            Button("A", 540, 1500);
            _f.Driver.Frame();
            Key(Platform.Input.Key.Tab);
            Assert.True(_focus.IsVisible);

            // The tap lands at y 200, while A reaches from 1440 to 1560, so it hits no button. Tap
            // only queues the pointer samples; Play runs them.
            _f.Ui.Tap(_f.ToScreen(new Vector2(540, 200)));
            _f.Play();
            Assert.False(_focus.IsVisible);
            Assert.Null(_focus.Focused);
            Key(Platform.Input.Key.Enter);
            Assert.Empty(_clicks);
        }

        [Fact]
        public void A_focusable_list_is_pressed_through_its_own_action()
        {
            var list = _f.At("List", new Vector2(540, 300), new Vector2(1000, 300));
            var pressed = 0;
            // The list has no UiButton, so its Press action is what the key calls. The action
            // counts the call and returns true.
            list.AddComponent(new UiFocusable { Press = () => ++pressed > 0 });
            _f.Driver.Frame();
            Key(Platform.Input.Key.Tab);
            Assert.Equal("List", FocusedName);
            Key(Platform.Input.Key.Space);
            Assert.Equal(1, pressed);
        }
    }
}
