using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Platform.Anim;
using Platform.Hosting;
using Platform.Scene;
using Platform.Tests.Ui;
using Platform.UI;

namespace Platform.Tests.Anim
{
    public class AnimatorTests : IDisposable
    {
        // Frames of 1/8 s add up exactly in binary floating point.
        const float FRAME = 0.125f;

        readonly UiFixture _f = new UiFixture();
        readonly SceneObject _panel;
        readonly Animator _animator;
        readonly List<string> _finished = new List<string>();

        public AnimatorTests()
        {
            _panel = _f.At("panel", new Vector2(540, 960), new Vector2(400, 400));
            var states = new AnimatorStateSet()
                .State("Show", 0.5f, s => s.Alpha(0f, 1f).Scale(0.5f, 1f).Position(new Vector2(0, -100), Vector2.Zero))
                .State("Slide", 0.5f, s => s.Position(null, new Vector2(100, 40)))
                .State("Pulse", 0.5f, s => s.Scale(1f, 2f).Looping(LoopMode.Loop))
                .State("Swing", 0.5f, s => s.Scale(1f, 2f).Looping(LoopMode.PingPong))
                .State("HintClose", 0.25f, s => s.Alpha(null, 0f).Then("Empty"))
                .State("Empty", 0f, s => s.Alpha(null, 0f))
                .State("Wave", 0.5f, s => s.Position(Vector2.Zero, new Vector2(80, 0), target: "hand", start: 0.25f, length: 0.25f));
            _animator = _panel.AddComponent(new Animator { States = states });
            _animator.StateFinished += n => _finished.Add(n);
        }

        public void Dispose() => _f.Dispose();

        float Alpha => _panel.GetComponent<UiGroup>().Alpha;
        Vector3 Scale => _panel.Transform.LocalScale;
        Vector3 Position => _panel.Transform.LocalPosition;

        void Frames(int n)
        {
            for (var i = 0; i < n; i++) _f.Driver.Frame(FRAME);
        }

        [Fact]
        public void A_state_tweens_alpha_scale_and_position_over_its_duration_then_holds_and_reports_once()
        {
            _animator.Play("Show");
            var seen = new List<(float alpha, float scale, float y, bool playing)>();
            seen.Add((Alpha, Scale.X, Position.Y, _animator.IsPlaying));
            for (var i = 0; i < 6; i++)
            {
                Frames(1);
                seen.Add((Alpha, Scale.X, Position.Y, _animator.IsPlaying));
            }

            Assert.Equal(new[]
            {
                (0f, 0.5f, -100f, true),
                (0.25f, 0.625f, -75f, true),
                (0.5f, 0.75f, -50f, true),
                (0.75f, 0.875f, -25f, true),
                (1f, 1f, 0f, false),
                (1f, 1f, 0f, false),
                (1f, 1f, 0f, false),
            }, seen);
            Assert.Equal(new[] { "Show" }, _finished);
            Assert.Equal("Show", _animator.CurrentState);
        }

        [Fact]
        public void The_group_alpha_fades_every_graphic_below_the_animated_object()
        {
            var icon = _f.Element("icon", _panel, UiRect.Half, new Vector2(50, 50), Vector2.Zero);
            _animator.Play("Show");
            Frames(1);

            Assert.Equal(0.25f, icon.GetComponent<UiImage>().DrawColor.A, 4);
        }

        [Fact]
        public void A_track_without_a_start_value_starts_from_the_value_at_play()
        {
            _panel.Transform.LocalPosition = new Vector3(30, 40, 7);
            _animator.Play("Slide");
            Frames(2);

            Assert.Equal(new Vector3(65, 40, 7), Position);
        }

        [Theory]
        [InlineData("Pulse", 1.25f)]
        [InlineData("Swing", 1.75f)]
        public void Looping_states_wrap_or_turn_back_and_never_finish(string state, float scaleAfter625ms)
        {
            _animator.Play(state);
            Frames(5);

            Assert.Equal(scaleAfter625ms, Scale.X, 4);
            Assert.True(_animator.IsPlaying);
            Frames(40);
            Assert.Empty(_finished);
        }

        [Fact]
        public void A_finished_state_moves_on_to_its_next_state()
        {
            _panel.AddComponent(new UiGroup { Alpha = 0.8f });
            _animator.Play("HintClose");
            Frames(1);
            Assert.Equal(0.4f, Alpha, 4);
            Frames(1);

            Assert.Equal(new[] { "HintClose" }, _finished);
            Assert.Equal("Empty", _animator.CurrentState);
            Assert.Equal(0f, Alpha);
            Frames(1);
            Assert.Equal(new[] { "HintClose", "Empty" }, _finished);
        }

        [Fact]
        public void Play_restarts_a_running_state_and_an_unknown_state_is_logged_and_ignored()
        {
            _animator.Play("Show");
            Frames(2);
            _animator.Play("Show");
            Assert.Equal(0f, Alpha);

            _animator.Play("Nope");
            Frames(1);

            Assert.Equal("Show", _animator.CurrentState);
            Assert.Equal(0.25f, Alpha);
            Assert.Contains(_f.Driver.Engine.Log.Entries, e => e.Kind == LogKind.Warning && e.Text.Contains("Nope"));
        }

        [Fact]
        public void An_animator_on_a_hidden_object_waits_and_goes_on_when_shown()
        {
            _animator.Play("Show");
            Frames(1);
            _panel.SetActive(false);
            Frames(3);
            Assert.Equal(0.25f, Alpha);

            _panel.SetActive(true);
            Frames(1);
            Assert.Equal(0.5f, Alpha);
        }

        [Fact]
        public void A_track_can_move_a_named_child_during_part_of_the_state()
        {
            var hand = new SceneObject("hand", _panel);
            var panelAt = Position;
            _animator.Play("Wave");
            var xs = new List<float> { hand.Transform.LocalPosition.X };
            for (var i = 0; i < 4; i++)
            {
                Frames(1);
                xs.Add(hand.Transform.LocalPosition.X);
            }

            Assert.Equal(new[] { 0f, 0f, 0f, 40f, 80f }, xs);
            Assert.Equal(panelAt, Position);
        }

        [Fact]
        public void The_default_state_plays_when_the_animator_is_first_enabled()
        {
            var hint = new SceneObject("hint", _f.CanvasObject);
            hint.SetActive(false);
            var set = new AnimatorStateSet().State("Hidden", 0f, s => s.Alpha(1f, 0f)).Default("Hidden");
            var animator = hint.AddComponent(new Animator { States = set });
            Assert.Null(animator.CurrentState);

            hint.SetActive(true);

            Assert.Equal("Hidden", animator.CurrentState);
            Assert.Equal(0f, hint.GetComponent<UiGroup>().Alpha);
        }

        [Theory]
        [InlineData(Easing.Linear, 0.5f)]
        [InlineData(Easing.InQuad, 0.25f)]
        [InlineData(Easing.OutQuad, 0.75f)]
        [InlineData(Easing.InOutQuad, 0.5f)]
        [InlineData(Easing.InCubic, 0.125f)]
        [InlineData(Easing.OutCubic, 0.875f)]
        [InlineData(Easing.InOutCubic, 0.5f)]
        [InlineData(Easing.SmoothStep, 0.5f)]
        [InlineData(Easing.OutBack, 1.0876975f)]
        public void Easings_run_from_zero_to_one_through_their_midpoint(Easing easing, float middle)
        {
            Assert.Equal(0f, Ease.Apply(easing, 0f), 5);
            Assert.Equal(1f, Ease.Apply(easing, 1f), 5);
            Assert.Equal(middle, Ease.Apply(easing, 0.5f), 5);
            Assert.Equal(1f, Ease.Apply(easing, 3f), 5);
        }
    }
}
