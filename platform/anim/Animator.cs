using System;
using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Platform.Anim
{
    /// <summary>
    /// Plays the named states of its <see cref="States"/> on its object, advanced by the frame
    /// clock in the update phase. <see cref="Play"/> starts a state from its beginning (also the
    /// one already playing) and shows its start values at once; tracks without a start value
    /// start from the values the properties have at that moment. An animator on an inactive
    /// object keeps its state and goes on when the object is shown again. A state that plays
    /// once holds its end values, reports <see cref="StateFinished"/> from the update that
    /// reaches its end, then plays its <see cref="AnimatorState.Next"/> state if it has one.
    /// A clone starts with no state and keeps the finish listeners of its template.
    /// </summary>
    public sealed class Animator : Component
    {
        AnimatorState _state;
        float _time;
        bool _playing;
        SceneObject[] _targets = Array.Empty<SceneObject>();
        UiGroup[] _groups = Array.Empty<UiGroup>();
        Vector2[] _from = Array.Empty<Vector2>();

        public AnimatorStateSet States { get; set; }

        /// <summary>The state last played; null before the first.</summary>
        public string CurrentState => _state?.Name;

        /// <summary>A state is under way (looping states always are).</summary>
        public bool IsPlaying => _playing;

        /// <summary>Seconds since the current state started.</summary>
        public float StateTime => _time;

        /// <summary>The name of a state that played once and reached its end.</summary>
        public event Action<string> StateFinished;

        public bool HasState(string name) => States != null && States.Contains(name);

        /// <summary>Starts <paramref name="stateName"/>; a name the set lacks is reported in the log and changes nothing.</summary>
        public void Play(string stateName)
        {
            if (States == null || !States.TryGet(stateName, out var state))
            {
                Owner?.Scene?.Engine.Log.Warning("Animator on " + Owner + " has no state \"" + stateName + "\"");
                return;
            }
            _state = state;
            _time = 0;
            _playing = true;
            Bind(state);
            Apply(0);
        }

        /// <summary>Stops where it is; the properties keep their current values.</summary>
        public void Stop() => _playing = false;

        /// <summary>Advances the current state by <paramref name="dt"/> seconds.</summary>
        public void Advance(float dt)
        {
            if (!_playing || _state == null) return;
            _time += dt;
            var duration = _state.Duration;
            var finished = false;
            float t;
            switch (_state.Loop)
            {
                case LoopMode.Loop:
                    t = duration > 0 ? _time % duration : 0;
                    break;
                case LoopMode.PingPong:
                    if (duration > 0)
                    {
                        var cycle = _time % (2 * duration);
                        t = cycle <= duration ? cycle : 2 * duration - cycle;
                    }
                    else
                    {
                        t = 0;
                    }
                    break;
                default:
                    t = _time;
                    if (_time >= duration)
                    {
                        t = duration;
                        finished = true;
                    }
                    break;
            }
            Apply(t);
            if (!finished) return;
            _playing = false;
            var state = _state;
            StateFinished?.Invoke(state.Name);
            if (state.Next != null && _state == state && !_playing) Play(state.Next);
        }

        protected override void OnEnable()
        {
            if (_state == null && States?.DefaultState != null) Play(States.DefaultState);
        }

        protected override void Update() => Advance(Owner.Scene.Engine.Clock.DeltaTime);

        void Bind(AnimatorState state)
        {
            var n = state.Tracks.Count;
            if (_targets.Length < n)
            {
                _targets = new SceneObject[n];
                _groups = new UiGroup[n];
                _from = new Vector2[n];
            }
            for (var i = 0; i < n; i++)
            {
                var track = state.Tracks[i];
                var target = track.Target == null ? Owner : Owner.Find(track.Target);
                _targets[i] = target;
                _groups[i] = null;
                if (target == null)
                {
                    Owner.Scene.Engine.Log.Warning("Animator on " + Owner + ": no object \"" + track.Target + "\" for state \"" + state.Name + "\"");
                    continue;
                }
                if (track.Property == AnimatedProperty.Alpha)
                    _groups[i] = target.GetComponent<UiGroup>() ?? target.AddComponent(new UiGroup());
                _from[i] = track.From ?? Read(track.Property, target, _groups[i]);
            }
        }

        void Apply(float t)
        {
            var tracks = _state.Tracks;
            for (var i = 0; i < tracks.Count; i++)
            {
                var target = _targets[i];
                if (target == null || target.IsDestroyed) continue;
                var track = tracks[i];
                float progress;
                if (track.Length == 0 || (track.Length < 0 && _state.Duration - track.Start <= 0))
                {
                    progress = t >= track.Start ? 1 : 0;
                }
                else
                {
                    var length = track.Length > 0 ? track.Length : _state.Duration - track.Start;
                    progress = (t - track.Start) / length;
                }
                var eased = Ease.Apply(track.Easing ?? _state.Easing, progress);
                var value = _from[i] + (track.To - _from[i]) * eased;
                Write(track.Property, target, _groups[i], value);
            }
        }

        static Vector2 Read(AnimatedProperty property, SceneObject target, UiGroup group)
        {
            switch (property)
            {
                case AnimatedProperty.Alpha:
                    return new Vector2(group.Alpha, 0);
                case AnimatedProperty.Scale:
                {
                    var s = target.Transform.LocalScale;
                    return new Vector2(s.X, s.Y);
                }
                default:
                {
                    var p = target.Transform.LocalPosition;
                    return new Vector2(p.X, p.Y);
                }
            }
        }

        static void Write(AnimatedProperty property, SceneObject target, UiGroup group, Vector2 value)
        {
            switch (property)
            {
                case AnimatedProperty.Alpha:
                    group.Alpha = value.X;
                    break;
                case AnimatedProperty.Scale:
                    target.Transform.LocalScale = new Vector3(value.X, value.Y, target.Transform.LocalScale.Z);
                    break;
                default:
                    target.Transform.LocalPosition = new Vector3(value.X, value.Y, target.Transform.LocalPosition.Z);
                    break;
            }
        }

        protected override Component CloneComponent()
        {
            var copy = (Animator)base.CloneComponent();
            copy._state = null;
            copy._time = 0;
            copy._playing = false;
            copy._targets = Array.Empty<SceneObject>();
            copy._groups = Array.Empty<UiGroup>();
            copy._from = Array.Empty<Vector2>();
            return copy;
        }
    }
}
