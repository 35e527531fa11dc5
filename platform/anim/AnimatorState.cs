using System;
using System.Collections.Generic;
using System.Numerics;

namespace Platform.Anim
{
    /// <summary>
    /// A named, short animation: a set of tracks over <see cref="Duration"/> seconds (or longer
    /// when a track ends later), eased and optionally looping. Built fluently:
    /// <c>new AnimatorState("Show", 0.3f).Alpha(0, 1).Scale(0.8f, 1).Ease(Easing.OutBack)</c>.
    /// </summary>
    public sealed class AnimatorState
    {
        readonly List<AnimatorTrack> _tracks = new List<AnimatorTrack>();

        public AnimatorState(string name, float duration)
        {
            if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name.", nameof(name));
            Name = name;
            Duration = Math.Max(0f, duration);
        }

        public string Name { get; }
        public float Duration { get; private set; }
        public Easing Easing { get; private set; } = Easing.Linear;
        public LoopMode Loop { get; private set; } = LoopMode.Once;

        /// <summary>A state to play when this one finishes (only for <see cref="LoopMode.Once"/>).</summary>
        public string Next { get; private set; }

        public IReadOnlyList<AnimatorTrack> Tracks => _tracks;

        public AnimatorState Add(AnimatorTrack track)
        {
            _tracks.Add(track);
            if (track.Length >= 0) Duration = Math.Max(Duration, track.Start + track.Length);
            else Duration = Math.Max(Duration, track.Start);
            return this;
        }

        public AnimatorState Alpha(float? from, float to, string target = null, float start = 0f, float length = -1f, Easing? easing = null) =>
            Add(new AnimatorTrack(AnimatedProperty.Alpha, from.HasValue ? new Vector2(from.Value, 0) : (Vector2?)null,
                new Vector2(to, 0), target, start, length, easing));

        public AnimatorState Scale(float? from, float to, string target = null, float start = 0f, float length = -1f, Easing? easing = null) =>
            Scale(from.HasValue ? new Vector2(from.Value) : (Vector2?)null, new Vector2(to), target, start, length, easing);

        public AnimatorState Scale(Vector2? from, Vector2 to, string target = null, float start = 0f, float length = -1f, Easing? easing = null) =>
            Add(new AnimatorTrack(AnimatedProperty.Scale, from, to, target, start, length, easing));

        public AnimatorState Position(Vector2? from, Vector2 to, string target = null, float start = 0f, float length = -1f, Easing? easing = null) =>
            Add(new AnimatorTrack(AnimatedProperty.Position, from, to, target, start, length, easing));

        public AnimatorState Ease(Easing easing)
        {
            Easing = easing;
            return this;
        }

        public AnimatorState Looping(LoopMode loop)
        {
            Loop = loop;
            return this;
        }

        public AnimatorState Then(string next)
        {
            Next = next;
            return this;
        }
    }
}
