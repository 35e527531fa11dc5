/*
 * Drives a horizontal scroll view with scripted touches and checks where its content ends up, how
 * it coasts or springs back, and which drag events it raises. Each test first calls Build, which
 * creates the fixture, the view and the listeners that write to _events; X, StripPoint, Frames and
 * DragFrom rely on its fields. Touches are queued on the fixture's Ui and take effect as frames
 * run, through DragFrom or Play. Touch positions are screen pixels but content positions are
 * canvas units, two to the pixel in the default window.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Platform.Tests.Ui
{
    /// <summary>
    /// A scroll view across the canvas (1080 units wide) with content 3000 units wide whose left
    /// end sits at its anchored x: the content covers the view for x from -1920 to 0.
    /// </summary>
    public class ScrollRectTests : IDisposable
    {
        const float FRAME = 1f / 60f;
        UiFixture _f;
        UiScrollRect _scroll;
        UiRect _content;
        readonly List<string> _events = new List<string>();

        void Build(int width = 540, int height = 960, float dpi = 96f)
        {
            _f = new UiFixture(width, height, dpi);
            var strip = _f.At("strip", new Vector2(540, 600), new Vector2(1080, 300));
            var content = _f.Element("content", strip, new Vector2(0, 0.5f), new Vector2(3000, 300), Vector2.Zero, image: false);
            _content = content.GetComponent<UiRect>();
            _content.Pivot = new Vector2(0, 0.5f);
            _scroll = strip.AddComponent(new UiScrollRect { Content = _content });
            _scroll.OnBeginDrag.AddListener(e => _events.Add("begin " + e.Position.X));
            _scroll.OnDrag.AddListener(e => _events.Add("drag " + e.Position.X));
            _scroll.OnEndDrag.AddListener(e => _events.Add("end " + e.Position.X));
        }

        public void Dispose() => _f?.Dispose();

        float X => _content.AnchoredPosition.X;

        /// <summary>
        /// Pairs a screen x in pixels with the height of the strip's centre, so the point lies on
        /// the view whatever window size Build was given.
        /// </summary>
        Vector2 StripPoint(float screenX) => new Vector2(screenX, _f.CenterOf(_scroll.Owner).Y);

        void Frames(int n)
        {
            for (var i = 0; i < n; i++) _f.Driver.Frame(FRAME);
        }

        /// <summary>Press, one move past the threshold (the drag starts there), then steps of <paramref name="step"/> pixels.</summary>
        void DragFrom(float screenX, float step, int steps, bool release = true)
        {
            var y = StripPoint(0).Y;
            _f.Ui.Press(new Vector2(screenX, y));
            var x = screenX + 20 * Math.Sign(step);
            // 20 pixels pass the threshold at the default 96 dpi, where 15 already suffice; a
            // higher density may need more. step must not be 0, or this move stays on the press
            // point.
            _f.Ui.Move(new Vector2(x, y));
            for (var i = 0; i < steps; i++)
            {
                x += step;
                _f.Ui.Move(new Vector2(x, y));
            }
            // Without a release the finger stays down, so neither coasting nor springing back
            // mixes into the result. Frames then run until the queued input is used up.
            if (release) _f.Ui.Release();
            while (_f.Ui.HasScriptedInput) _f.Driver.Frame(FRAME);
        }

        [Theory]
        [InlineData(540, 960, -200f)]
        [InlineData(1080, 1920, -100f)]
        public void Dragging_moves_the_content_by_the_pointer_movement_in_canvas_units(int w, int h, float expected)
        {
            Build(w, h);
            _content.AnchoredPosition = new Vector2(-500, 0);

            // Movement counts from where the drag starts, without the first 20 pixels: 4 x -25 =
            // -100 pixels, which is -200 units at scale 0.5 and -100 at scale 1.
            DragFrom(400, -25, 4, release: false);

            Assert.True(_scroll.IsDragging);
            Assert.Equal(-500 + expected, X, 3);
        }

        [Fact]
        public void Drag_notifications_carry_the_pointer_position_from_the_start_past_the_threshold_to_the_release()
        {
            Build();
            _content.AnchoredPosition = new Vector2(-500, 0);
            // Coasting after the release would spoil the exact position checked at the end.
            _scroll.Inertia = false;

            // 305 stays within the threshold and raises nothing. 320 begins the drag and is also
            // its first drag event; the release at 350 adds a last drag before the end. The
            // content follows from 320 to 350, and 30 pixels are 60 units.
            _f.Ui.Press(StripPoint(300));
            _f.Ui.Move(StripPoint(305));
            _f.Ui.Move(StripPoint(320));
            _f.Ui.Move(StripPoint(340));
            _f.Ui.Release(StripPoint(350));
            _f.Play();

            Assert.Equal(new[] { "begin 320", "drag 320", "drag 340", "drag 350", "end 350" }, _events);
            Assert.Equal(-500 + 60, X, 3);
        }

        [Theory]
        [InlineData(96f, 15f, true)]
        [InlineData(192f, 15f, false)]
        [InlineData(192f, 25f, true)]
        public void The_drag_threshold_grows_with_the_screen_density(float dpi, float move, bool drags)
        {
            Build(dpi: dpi);
            _f.Ui.Press(StripPoint(300));
            // The same 15 pixels start a drag at 96 dpi but not at 192, where 25 do.
            _f.Ui.Move(StripPoint(300 + move));
            _f.Play();

            Assert.Equal(drags, _scroll.IsDragging);
        }

        [Fact]
        public void A_flick_leaves_velocity_that_decays_by_the_deceleration_rate_each_second()
        {
            Build();
            _content.AnchoredPosition = new Vector2(-200, 0);

            DragFrom(400, -20, 4);
            var v0 = _scroll.Velocity;
            var x0 = X;
            Assert.True(v0 < -1000, "velocity after the flick: " + v0);

            // 60 frames of 1/60 second make one second, so the ratio is the decay per second.
            Frames(60);
            Assert.Equal(0.135f, _scroll.Velocity / v0, 3);
            Assert.True(X < x0 - 200, "the content coasted on: " + X);

            // Decay by a factor alone would still leave a tiny speed after these ten seconds, so
            // an exact 0 needs a cut-off.
            Frames(600);
            Assert.Equal(0f, _scroll.Velocity);
            var rest = X;
            Frames(10);
            Assert.Equal(rest, X);
        }

        [Fact]
        public void With_inertia_off_the_content_stops_at_the_release_and_its_owner_may_move_it_anywhere()
        {
            Build();
            _content.AnchoredPosition = new Vector2(-200, 0);
            _scroll.Inertia = false;

            DragFrom(400, -20, 4);
            var released = X;
            Frames(5);
            Assert.Equal(released, X);
            Assert.Equal(0f, _scroll.Velocity);

            // 300 and -2500 lie outside the range of -1920 to 0 and must stay there: with inertia
            // off nothing pulls the content back.
            foreach (var x in new[] { 300f, -2500f, -700f })
            {
                _scroll.ContentPosition = new Vector2(x, 0);
                Frames(3);
                Assert.Equal(x, X);
            }
        }

        [Theory]
        [InlineData(ScrollMovement.Elastic, 1f, 199f)]
        [InlineData(ScrollMovement.Clamped, 0f, 0f)]
        [InlineData(ScrollMovement.Unrestricted, 400f, 400f)]
        public void Pulling_past_the_left_end_is_resisted_or_stopped_by_the_movement_type(ScrollMovement movement, float min, float max)
        {
            Build();
            _scroll.Movement = movement;

            // The pointer drags 200 pixels, or 400 units, to the right from the left end at 0.
            // Unrestricted follows in full, Clamped stays put and Elastic must give less than
            // half.
            DragFrom(200, 50, 4, release: false);

            Assert.InRange(X, min, max);
        }

        [Theory]
        [InlineData(0f, 200f, 50f)]
        [InlineData(-1920f, 400f, -50f)]
        public void Content_pulled_past_an_end_springs_back_soon_after_the_release(float end, float fromScreenX, float step)
        {
            Build();
            _content.AnchoredPosition = new Vector2(end, 0);

            DragFrom(fromScreenX, step, 4);
            Assert.True(Math.Abs(X - end) > 50, "pulled past the end: " + X);

            var overshoot = 0f;
            for (var i = 0; i < 30; i++)
            {
                _f.Driver.Frame(FRAME);
                // Measures only movement through the end to its other side. Pulled right from 0,
                // an X of -3 gives 1 x (0 + 3) = 3; while X is still positive the term is negative
                // and the maximum stays 0.
                overshoot = Math.Max(overshoot, Math.Sign(step) * (end - X));
            }
            Assert.Equal(end, X, 1);
            Assert.True(overshoot < 1f, "overshoot " + overshoot);
            Assert.Equal(0f, _scroll.Velocity);
        }

        [Fact]
        public void StopMovement_and_a_touch_on_the_view_both_stop_a_coasting_content()
        {
            Build();
            _content.AnchoredPosition = new Vector2(-200, 0);
            DragFrom(400, -20, 4);
            Frames(2);

            _scroll.StopMovement();
            var stopped = X;
            Frames(2);
            Assert.Equal(stopped, X);

            DragFrom(400, -20, 4);
            Frames(2);
            // The finger is held without moving, so the touch alone has to stop the coasting.
            _f.Ui.Press(StripPoint(100));
            _f.Play();
            stopped = X;
            Frames(3);
            Assert.Equal(stopped, X);
            Assert.Equal(0f, _scroll.Velocity);
        }

        [Fact]
        public void With_horizontal_off_drags_are_reported_but_move_nothing()
        {
            Build();
            _content.AnchoredPosition = new Vector2(-500, 0);
            _scroll.Horizontal = false;

            DragFrom(400, -20, 4);

            Assert.Equal(-500f, X);
            Assert.Contains("begin 380", _events);
            Assert.Contains("end 300", _events);
            Assert.Equal(0f, _scroll.Velocity);
        }

        [Theory]
        [InlineData(0f, 0f)]
        [InlineData(-960f, 0.5f)]
        [InlineData(-1920f, 1f)]
        public void The_normalized_position_runs_from_the_left_end_to_the_right_end(float x, float normalized)
        {
            Build();
            _content.AnchoredPosition = new Vector2(x, 0);
            Assert.Equal(normalized, _scroll.NormalizedPosition, 4);

            // The content is moved out of range first, so the setter has to bring it back: 0.5
            // gives -1920 x 0.5 = -960.
            _content.AnchoredPosition = new Vector2(123, 0);
            _scroll.NormalizedPosition = normalized;
            Assert.Equal(x, X, 2);
        }
    }
}
