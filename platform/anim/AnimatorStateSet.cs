using System;
using System.Collections.Generic;

namespace Platform.Anim
{
    /// <summary>The states an animator can play, by name: the animation asset, shared by the animators that use it.</summary>
    public sealed class AnimatorStateSet
    {
        readonly Dictionary<string, AnimatorState> _states = new Dictionary<string, AnimatorState>();

        /// <summary>Played when an animator is first enabled without having been told to play anything.</summary>
        public string DefaultState { get; private set; }

        public IEnumerable<string> Names => _states.Keys;

        public AnimatorStateSet Add(AnimatorState state)
        {
            _states[state.Name] = state;
            return this;
        }

        /// <summary>Adds a state built by <paramref name="build"/>.</summary>
        public AnimatorStateSet State(string name, float duration, Func<AnimatorState, AnimatorState> build = null)
        {
            var s = new AnimatorState(name, duration);
            return Add(build != null ? build(s) : s);
        }

        public AnimatorStateSet Default(string name)
        {
            DefaultState = name;
            return this;
        }

        public bool Contains(string name) => name != null && _states.ContainsKey(name);

        public bool TryGet(string name, out AnimatorState state)
        {
            state = null;
            return name != null && _states.TryGetValue(name, out state);
        }
    }
}
