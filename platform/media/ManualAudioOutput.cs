/*
 * Stands in for a sound device with clocks that the caller moves by hand, so code that follows
 * PlayedFrames can run without sound or real time. Play makes a ManualVoice and adds it to a list;
 * Advance turns seconds into frames for each voice, and the voice moves its own clock if it is
 * playing. Disposed voices stay listed, so they can still be inspected.
 */
using System;
using System.Collections.Generic;

namespace Platform.Media
{
    /// <summary>An output that plays nothing: its voices' clocks move only when <see cref="Advance"/> says so.</summary>
    public sealed class ManualAudioOutput : IAudioOutput
    {
        readonly List<ManualVoice> _voices = new List<ManualVoice>();

        /// <summary>Every voice started, oldest first.</summary>
        public IReadOnlyList<ManualVoice> Voices => _voices;

        public ManualVoice Last => _voices.Count == 0 ? null : _voices[_voices.Count - 1];

        public IAudioVoice Play(AudioClip clip, bool loop)
        {
            var voice = new ManualVoice(clip ?? throw new ArgumentNullException(nameof(clip)), loop);
            _voices.Add(voice);
            return voice;
        }

        /// <summary>Plays <paramref name="seconds"/> of every voice that is playing.</summary>
        public void Advance(double seconds)
        {
            // Frames depend on each clip's own rate: 0.5 s is 22050 frames at 44100 Hz but 24000
            // at 48000 Hz.
            foreach (var v in _voices) v.Advance((long)Math.Round(seconds * v.Clip.SampleRate));
        }
    }

    /// <summary>A voice of <see cref="ManualAudioOutput"/>.</summary>
    public sealed class ManualVoice : IAudioVoice
    {
        internal ManualVoice(AudioClip clip, bool loop)
        {
            Clip = clip;
            Loop = loop;
        }

        public AudioClip Clip { get; }
        public bool Loop { get; }
        public bool IsPaused { get; private set; }
        public bool IsDisposed { get; private set; }
        public long PlayedFrames { get; private set; }
        public bool IsPlaying => !IsPaused && !IsDisposed && (Loop || PlayedFrames < Clip.FrameCount);

        public void Pause() => IsPaused = true;
        public void Resume() => IsPaused = false;
        public void Dispose() => IsDisposed = true;

        public void Advance(long frames)
        {
            if (!IsPlaying) return;
            PlayedFrames += frames;
            // At 900 of 1000 frames, advancing 200 gives 1000, which ends IsPlaying; a looping
            // clock goes on to 1100.
            if (!Loop) PlayedFrames = Math.Min(PlayedFrames, Clip.FrameCount);
        }
    }
}
