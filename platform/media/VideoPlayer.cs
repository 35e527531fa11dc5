using System;
using System.IO;
using Platform.Render;
using Platform.Scene;

namespace Platform.Media
{
    /// <summary>
    /// Plays a video file: the picture into <see cref="Texture"/>, the sound track through
    /// <see cref="SoundOutput"/> (by default the host's <see cref="AudioOutput.Current"/>; no sound
    /// without one, as headless). Decoding runs in ffmpeg processes (see <see cref="FfmpegTools"/>)
    /// on background threads; the frames are shown on the main thread in <c>Update</c>, so the
    /// player works only while its object is active.
    /// <para>
    /// <see cref="Prepare"/> starts decoding; <see cref="IsPrepared"/> turns true (and
    /// <see cref="Prepared"/> runs) once the first picture is in <see cref="Texture"/> and the
    /// sound is decoded. <see cref="Play"/> before that plays as soon as it is prepared. While the
    /// sound plays, the picture follows the sound's clock: frames the decoder delivers late are
    /// skipped to catch up. Without sound the engine's frame clock drives it, and when the decoder
    /// runs behind the clock waits for the next frame instead of skipping it. At the end the player
    /// stops on the last frame, or with <see cref="Looping"/> goes on from the first;
    /// <see cref="ReachedEnd"/> runs each time. A file that cannot be decoded ends in
    /// <see cref="ErrorReceived"/> with the reason and a log line; nothing throws. A sound track
    /// that cannot be decoded is logged, and the picture plays alone.
    /// </para>
    /// </summary>
    public sealed class VideoPlayer : Component, IDisposable
    {
        const double DUE_SLACK = 1e-4;

        VideoDecoder _decoder;
        SoundTrackDecoder _soundDecoder;
        AudioClip _sound;
        IAudioVoice _voice;
        string _url;
        bool _looping;
        bool _playWhenPrepared;
        bool _ended;
        string _pendingError;
        double _clock;
        long _shownSequence = -1;
        long _passStart;
        int _shownPass;

        /// <summary>A file path, a file:// URL, or any other input ffmpeg reads. Changing it stops the player.</summary>
        public string Url
        {
            get => _url;
            set
            {
                if (value == _url) return;
                Stop();
                _url = value;
            }
        }

        public bool Looping
        {
            get => _looping;
            set
            {
                _looping = value;
                if (_decoder != null) _decoder.Looping = value;
            }
        }

        /// <summary>Where the sound track plays; null plays it through <see cref="AudioOutput.Current"/>. Read at <see cref="Prepare"/>.</summary>
        public IAudioOutput SoundOutput { get; set; }

        /// <summary>The decoded sound track being played; null when there is none or no output to play it.</summary>
        public AudioClip Sound => _sound;

        public bool IsPrepared { get; private set; }
        public bool IsPlaying { get; private set; }

        /// <summary>The picture: the frame shown now. Made at the first prepare and kept (resized when a video of another size is prepared).</summary>
        public Texture2D Texture { get; private set; }

        public int Width => _decoder?.Info?.Width ?? 0;
        public int Height => _decoder?.Info?.Height ?? 0;
        public double FrameRate => _decoder?.Info?.FrameRate ?? 0;

        /// <summary>Seconds, as the file says; NaN when unknown or not prepared.</summary>
        public double Duration => _decoder?.Info?.Duration ?? double.NaN;

        /// <summary>Index of the shown frame from the start of the file (it starts again at each loop); -1 before the first.</summary>
        public int FrameIndex { get; private set; } = -1;

        /// <summary>Seconds played since the start of the file (since the last loop).</summary>
        public double Time => IsPrepared && FrameRate > 0 ? _clock - _passStart / FrameRate : 0;

        public event Action<VideoPlayer> Prepared;
        public event Action<VideoPlayer, string> ErrorReceived;
        public event Action<VideoPlayer> ReachedEnd;

        /// <summary>Frames decoded so far (tests wait on it).</summary>
        internal int DecodedFrames => _decoder?.DecodedCount ?? 0;

        internal bool DecoderFinished => _decoder == null || _decoder.Finished;

        public void Prepare()
        {
            if (_decoder != null || _pendingError != null) return;
            if (string.IsNullOrWhiteSpace(_url))
            {
                _pendingError = "no URL set";
                return;
            }
            _ended = false;
            var input = ToInput(_url);
            _decoder = new VideoDecoder(input, _looping);
            if ((SoundOutput ?? AudioOutput.Current) != null) _soundDecoder = new SoundTrackDecoder(input);
        }

        public void Play()
        {
            if (_ended) Stop();
            if (IsPrepared)
            {
                IsPlaying = true;
                PlaySound();
                return;
            }
            _playWhenPrepared = true;
            Prepare();
        }

        public void Pause()
        {
            IsPlaying = false;
            _playWhenPrepared = false;
            _voice?.Pause();
        }

        /// <summary>Ends decoding; the next <see cref="Play"/> or <see cref="Prepare"/> starts from the beginning. The texture keeps the last picture.</summary>
        public void Stop()
        {
            _decoder?.Dispose();
            _decoder = null;
            _soundDecoder?.Dispose();
            _soundDecoder = null;
            _voice?.Dispose();
            _voice = null;
            _sound = null;
            IsPrepared = false;
            IsPlaying = false;
            _playWhenPrepared = false;
            _ended = false;
            _pendingError = null;
            _clock = 0;
            _shownSequence = -1;
            _passStart = 0;
            _shownPass = 0;
            FrameIndex = -1;
        }

        protected override void Update()
        {
            if (_pendingError != null)
            {
                var reason = _pendingError;
                _pendingError = null;
                Fail(reason);
                return;
            }
            var decoder = _decoder;
            if (decoder == null) return;
            if (decoder.Error != null)
            {
                Fail(decoder.Error);
                return;
            }
            if (!IsPrepared)
            {
                TryFinishPrepare(decoder);
                return;
            }
            if (!IsPlaying) return;
            _clock += Owner.Scene.Engine.Clock.DeltaTime;
            Advance(decoder);
        }

        // The sound stops with the picture while the object is inactive.
        protected override void OnDisable() => _voice?.Pause();

        protected override void OnEnable()
        {
            if (IsPlaying) _voice?.Resume();
        }

        protected override void OnDestroy() => Stop();

        /// <summary>Ends decoding and the sound, as <see cref="Stop"/> does; destroying the component does it too.</summary>
        public void Dispose() => Stop();

        protected override void OnApplicationQuit() => Stop();

        void TryFinishPrepare(VideoDecoder decoder)
        {
            var info = decoder.Info;
            if (info == null) return;
            if (!TakeSound()) return;
            var finished = decoder.Finished;
            if (!decoder.TryTake(out var first))
            {
                if (finished) Fail("the file has no picture frames");
                return;
            }
            if (Texture == null) Texture = new Texture2D(info.Width, info.Height, "video");
            else Texture.Resize(info.Width, info.Height);
            Show(decoder, first);
            IsPrepared = true;
            if (decoder.Warning != null) Owner.Scene.Engine.Log.Warning("Video: " + _url + ": " + decoder.Warning);
            Prepared?.Invoke(this);
            if (_playWhenPrepared && _decoder == decoder)
            {
                _playWhenPrepared = false;
                IsPlaying = true;
                PlaySound();
            }
        }

        // False while the sound track is still being decoded.
        bool TakeSound()
        {
            var sound = _soundDecoder;
            if (sound == null) return true;
            if (!sound.Finished) return false;
            _soundDecoder = null;
            _sound = sound.Clip;
            var log = Owner.Scene.Engine.Log;
            if (sound.Error != null) log.Warning("Video: the sound of " + _url + " cannot be played (" + sound.Error + "); the picture plays alone");
            else if (sound.Truncated) log.Warning("Video: only the first " + SoundTrackDecoder.MAX_SECONDS + " s of the sound of " + _url + " are played");
            return true;
        }

        // Starts the sound with the picture, or resumes it.
        void PlaySound()
        {
            if (_sound == null) return;
            if (_voice != null)
            {
                _voice.Resume();
                return;
            }
            // The sound starts from the first frame; a picture already further on waits for it.
            _voice = (SoundOutput ?? AudioOutput.Current)?.Play(_sound, _looping);
            if (_voice == null) _sound = null;
        }

        void Advance(VideoDecoder decoder)
        {
            if (_voice != null && FollowSound(decoder)) return;
            var fps = decoder.Info.FrameRate;
            var due = _clock * fps + DUE_SLACK;
            var finished = decoder.Finished;
            while (decoder.TryPeek(out var next) && next.Sequence <= due)
            {
                decoder.TryTake(out next);
                var looped = next.Pass > _shownPass;
                Show(decoder, next);
                if (looped) ReachedEnd?.Invoke(this);
                if (_decoder != decoder || !IsPlaying) return;
            }
            if (_shownSequence + 1 > due) return;

            // The next frame is due and not decoded yet: hold the clock there until it comes.
            _clock = (_shownSequence + 1) / fps;
            if (!finished || decoder.TryPeek(out _)) return;
            IsPlaying = false;
            _ended = true;
            if (decoder.Warning != null) Owner.Scene.Engine.Log.Warning("Video: " + _url + ": " + decoder.Warning);
            ReachedEnd?.Invoke(this);
        }

        /// <summary>
        /// Shows the frame the sound has reached: pass and place in the pass by the sound's clock.
        /// Each pass of the picture starts with a pass of the sound, so a sound track a little
        /// longer or shorter than the picture does not drift over the loops. False once the sound
        /// is over (not looping): the frame clock then takes the picture on from the sound's end.
        /// </summary>
        bool FollowSound(VideoDecoder decoder)
        {
            var fps = decoder.Info.FrameRate;
            var played = _voice.PlayedFrames;
            var clipFrames = _sound.FrameCount;
            if (!_looping && played >= clipFrames)
            {
                _voice.Dispose();
                _voice = null;
                _clock = _passStart / fps + _sound.Seconds;
                return false;
            }
            var pass = played / clipFrames;
            var inPass = played % clipFrames / (double)_sound.SampleRate;
            var due = inPass * fps + DUE_SLACK;
            while (decoder.TryPeek(out var next) && (next.Pass < pass || next.Pass == pass && next.IndexInPass <= due))
            {
                decoder.TryTake(out next);
                var looped = next.Pass > _shownPass;
                Show(decoder, next);
                if (looped) ReachedEnd?.Invoke(this);
                if (_decoder != decoder || !IsPlaying) return true;
            }
            if (_shownPass == pass) _clock = _passStart / fps + inPass;
            return true;
        }

        void Show(VideoDecoder decoder, VideoFrame frame)
        {
            Buffer.BlockCopy(frame.Pixels, 0, Texture.Pixels, 0, frame.Pixels.Length);
            Texture.MarkChanged();
            decoder.Recycle(frame.Pixels);
            _shownSequence = frame.Sequence;
            _shownPass = frame.Pass;
            _passStart = frame.Sequence - frame.IndexInPass;
            FrameIndex = frame.IndexInPass;
        }

        void Fail(string reason)
        {
            var url = _url;
            Stop();
            Owner.Scene.Engine.Log.Error("Video: cannot play " + url + ": " + reason);
            ErrorReceived?.Invoke(this, reason);
        }

        // Local files go to ffmpeg as "file:" + full path, so no part of the name is taken for an option or a protocol.
        static string ToInput(string url)
        {
            if (Uri.TryCreate(url, UriKind.Absolute, out var uri))
            {
                if (uri.IsFile) return "file:" + uri.LocalPath;
                if (uri.Scheme.Length > 1) return url;
            }
            return "file:" + Path.GetFullPath(url);
        }
    }
}
