using System;
using System.Collections.Generic;
using App.Boot;
using Lib.Hosting;
using Platform.Recording;
using Platform.Render;
using Platform.Scene;

namespace ZendarAr
{
    /// <summary>
    /// Records what the scene cameras draw, with the microphone as the sound track when allowed,
    /// into an HEVC video while the user holds the mask button, and hands the finished file's path
    /// to the video screen. The recording package (<see cref="Package"/>, by default the one the
    /// host installed) does the encoding, capture, clock and microphone; this only drives it.
    /// When the microphone is allowed but there is none, the video is made without a sound track
    /// rather than with a silent one; the video screen learns that, that the microphone
    /// delivered nothing, or that it was not allowed, with the path (<see cref="SoundProblem"/>).
    /// </summary>
    public sealed class ReplayCamera : Component, IAudioSampleReceiver
    {
        public const int FRAME_RATE = 60;
        public const int BITRATE = 5909760;
        /// <summary>Seconds between key frames.</summary>
        public const int KEYFRAME_INTERVAL = 3;
        public const int SAMPLE_RATE = 44100;
        public const int CHANNEL_COUNT = 1;
        public const int FRAME_SKIP = 0;
        public const int MONITOR_CLIP_SECONDS = 60;
        public const int MONITOR_SAMPLE_RATE = 48000;

        /// <summary>
        /// Recording seconds the sound may take after the picture stopped to bring the samples heard
        /// before it (a device that delivers in bursts, on a busy machine); as long as the samples'
        /// stamps may lag (<see cref="SampleStamps.DEFAULT_MAX_LAG"/>). A device that keeps up ends it at once.
        /// </summary>
        public const double SOUND_CATCH_UP_SECONDS = SampleStamps.DEFAULT_MAX_LAG / (double)RealtimeClock.NANOS_PER_SECOND;

        /// <summary>Seconds a primed microphone stays open without a recording.</summary>
        public const float PRIMED_SECONDS = 5f;

        /// <summary>Cameras whose output is recorded.</summary>
        public Camera[] Camera;

        /// <summary>Plays the live microphone for <see cref="StartMicrophone"/>.</summary>
        public IMicrophoneMonitor microphoneSource;

        /// <summary>Gets the finished file's path.</summary>
        public IVideoPathReceiver VideoScreen;

        public IVideoEncoder videoRecorder;
        public IRecordingClock recordingClock;
        public CameraInput cameraInput;
        public IMicrophone audioDevice;

        /// <summary>Record sound; set by the start screen from the microphone permission.</summary>
        public bool recordMicrophone;

        /// <summary>The display resolution read on the first frame.</summary>
        public ScreenResolution resolution;

        /// <summary>The recording package; <see cref="RecordingPackage.Current"/> when not set.</summary>
        public IRecordingPackage Package { get; set; }

        // What the microphone's thread reads: the encoder and clock of the running recording, and
        // the recording time after which its sound is no longer wanted (long.MaxValue while the picture runs).
        volatile Take _take;
        IMicrophone _primed;
        float _primedUntil;
        bool _finishing;

        sealed class Take
        {
            public Take(IVideoEncoder encoder, IRecordingClock clock)
            {
                Encoder = encoder;
                Clock = clock;
            }

            public readonly IVideoEncoder Encoder;
            public readonly IRecordingClock Clock;
            public long End = long.MaxValue;
            public volatile bool SoundCaughtUp;
        }

        /// <summary>True between <see cref="StartRecording"/> and <see cref="StopRecording"/>.</summary>
        public bool IsRecording => cameraInput != null;

        /// <summary>True while a stopped recording waits for the last of its sound before the file is finished.</summary>
        public bool IsFinishing => _finishing;

        /// <summary>True while the microphone runs for a recording that may start (<see cref="PrimeMicrophone"/>).</summary>
        public bool IsPrimed => _primed != null;

        protected override void Start()
        {
            resolution = ScreenResolution.Current;
        }

        public void SetMicrophone(bool microphonePerm)
        {
            recordMicrophone = microphonePerm;
        }

        /// <summary>
        /// Opens the microphone ahead of a recording that may start soon (a press on the mask that
        /// may become a hold), so that the recording has its sound from its first moment: a device
        /// takes a while to open and deliver. Nothing without the microphone, while a recording
        /// runs, or when it is primed already; it closes again by itself after
        /// <see cref="PRIMED_SECONDS"/> or at <see cref="ReleaseMicrophone"/>.
        /// </summary>
        public void PrimeMicrophone()
        {
            if (!recordMicrophone || IsRecording || _finishing) return;
            _primedUntil = Now + PRIMED_SECONDS;
            if (_primed != null) return;
            var package = Package ?? RecordingPackage.Current;
            var microphone = ChosenMicrophone(package?.AudioDevices, AppServices.Of(this)?.Settings.Microphone);
            if (microphone == null) return;
            _primed = microphone;
            _primed.StartRunning(SAMPLE_RATE, CHANNEL_COUNT, this);
        }

        /// <summary>Closes a primed microphone that no recording took; nothing otherwise.</summary>
        public void ReleaseMicrophone()
        {
            var primed = _primed;
            if (primed == null) return;
            _primed = null;
            primed.StopRunning();
        }

        float Now => Owner?.Scene?.Engine?.Clock.FrameTime ?? 0f;

        public void StartRecording()
        {
            if (IsRecording)
            {
                Host.Log.Warning("A recording is already running; the new one was not started.");
                return;
            }
            // The sound of the one before waits no longer.
            if (_finishing) FinishFile();
            var package = Package ?? RecordingPackage.Current;
            if (package == null)
            {
                Host.Log.Error("No recording package is installed; nothing is recorded.");
                return;
            }
            // Asked before the first frame has run: read the display now.
            if (!resolution.IsSet) resolution = ScreenResolution.Current;

            recordingClock = package.CreateClock();
            IMicrophone microphone = null;
            var soundProblem = SoundProblem.None;
            if (recordMicrophone)
            {
                microphone = _primed ?? ChosenMicrophone(package.AudioDevices, AppServices.Of(this)?.Settings.Microphone);
                if (microphone == null)
                {
                    Host.Log.Warning("No microphone found: recording without sound.");
                    soundProblem = SoundProblem.NoMicrophone;
                }
            }
            else
            {
                soundProblem = SoundProblem.NotAllowed;
            }
            var withSound = microphone != null;
            var settings = new EncoderSettings(
                resolution.Width,
                resolution.Height,
                FRAME_RATE,
                withSound ? SAMPLE_RATE : 0,
                withSound ? CHANNEL_COUNT : 0,
                BITRATE,
                KEYFRAME_INTERVAL);
            IVideoEncoder encoder = null;
            encoder = package.CreateHevcEncoder(settings, path => Completed(encoder, soundProblem, path));
            videoRecorder = encoder;
            cameraInput = package.CreateCameraInput(videoRecorder, recordingClock, Camera);
            cameraInput.FrameSkip = FRAME_SKIP;
            if (withSound)
            {
                audioDevice = microphone;
                _take = new Take(encoder, recordingClock);
                // A primed microphone runs already: its samples go to this recording from now on.
                if (microphone == _primed) _primed = null;
                else audioDevice.StartRunning(SAMPLE_RATE, CHANNEL_COUNT, this);
            }
        }

        /// <summary>
        /// Ends the picture at once. The file is finished when the sound heard up to this moment has
        /// come in (at most <see cref="SOUND_CATCH_UP_SECONDS"/> later), then the microphone stops.
        /// </summary>
        public void StopRecording()
        {
            if (!IsRecording) return;
            cameraInput.Dispose();
            VideoScreen?.SetFirstFrame(cameraInput.FirstFrame);
            cameraInput = null;
            var stoppedAt = recordingClock.Timestamp;
            var take = _take;
            if (take == null || audioDevice == null)
            {
                FinishFile(stoppedAt);
                return;
            }
            take.End = stoppedAt;
            _finishing = true;
        }

        protected override void Update()
        {
            if (_finishing)
            {
                var take = _take;
                if (take == null || take.SoundCaughtUp || take.Clock.Timestamp - take.End > (long)(SOUND_CATCH_UP_SECONDS * RealtimeClock.NANOS_PER_SECOND))
                    FinishFile();
            }
            if (_primed != null && Now > _primedUntil) ReleaseMicrophone();
        }

        void FinishFile(long? stoppedAt = null)
        {
            var end = stoppedAt ?? _take?.End ?? long.MaxValue;
            _finishing = false;
            _take = null;
            if (audioDevice != null) audioDevice.StopRunning();
            audioDevice = null;
            var recorder = videoRecorder;
            videoRecorder = null;
            if (recorder == null) return;
            // The picture lasts until the stop, as the sound does, even when the last frame began well before it.
            if (end != long.MaxValue) recorder.FinishWritingAt(end);
            recorder.Dispose();
        }

        /// <summary>
        /// Places each buffer by when it was heard: the device's stamp on the recording's time line.
        /// What was heard before the recording began, or after its picture ended, is left out.
        /// </summary>
        public void OnSampleBuffer(float[] sampleBuffer, int sampleRate, int channelCount, long timestamp)
        {
            var take = _take;
            if (take == null || sampleBuffer == null || sampleRate <= 0 || channelCount <= 0) return;
            var frames = sampleBuffer.Length / channelCount;
            if (frames == 0) return;
            var last = take.Clock.FromDeviceTime(timestamp);
            var first = last - DeviceTime.Of(frames, sampleRate);
            var end = take.End;
            if (last >= end) take.SoundCaughtUp = true;
            if (last <= 0 || first >= end) return;
            var skip = first < 0 ? (int)Math.Min(frames, (long)Math.Ceiling(-first * (double)sampleRate / RealtimeClock.NANOS_PER_SECOND)) : 0;
            var cut = last > end ? (int)Math.Min(frames - skip, (long)Math.Floor((last - end) * (double)sampleRate / RealtimeClock.NANOS_PER_SECOND)) : 0;
            var kept = frames - skip - cut;
            if (kept <= 0) return;
            if (kept == frames)
            {
                take.Encoder.CommitSamples(sampleBuffer, last);
                return;
            }
            var part = new float[kept * channelCount];
            Array.Copy(sampleBuffer, skip * channelCount, part, 0, part.Length);
            take.Encoder.CommitSamples(part, last - DeviceTime.Of(cut, sampleRate));
        }

        // A recording with sound that got no samples has no sound track (the encoder leaves out a silent one).
        void Completed(IVideoEncoder encoder, SoundProblem problem, string path)
        {
            if (problem == SoundProblem.None && encoder != null && encoder.Settings.HasAudio && encoder.Stats.SamplesCommitted == 0)
                problem = SoundProblem.MicrophoneFailed;
            VideoScreen?.SetSoundProblem(problem);
            OnReplay(path);
        }

        public void OnReplay(string path)
        {
            Host.Log.Log("Saved recording to: " + path);
            VideoScreen?.SetPath(path);
        }

        public void StartMicrophone()
        {
            if (microphoneSource == null)
            {
                Host.Log.Warning("No microphone playback is set up.");
                return;
            }
            microphoneSource.Start(MONITOR_CLIP_SECONDS, MONITOR_SAMPLE_RATE);
        }

        public void StopMicrophone()
        {
            microphoneSource?.Stop();
        }

        // The microphone the "microphone" setting names while it is there, else the system's default (the first).
        static IMicrophone ChosenMicrophone(IAudioDevices devices, string wanted)
        {
            IReadOnlyList<IMicrophone> list = devices?.Microphones;
            if (list == null || list.Count == 0) return null;
            if (!string.IsNullOrEmpty(wanted))
            {
                foreach (var microphone in list)
                    if (microphone.Name == wanted) return microphone;
                Host.Log.Log("Microphone \"" + Lib.Hosting.LogText.Escape(wanted) + "\" is not there; recording with \"" + Lib.Hosting.LogText.Escape(list[0].Name) + "\".");
            }
            return list[0];
        }

        protected override void RemapReferences(CloneMap map)
        {
            if (Camera != null)
            {
                var cameras = new Camera[Camera.Length];
                for (var i = 0; i < cameras.Length; i++) cameras[i] = map.Map(Camera[i]);
                Camera = cameras;
            }
            // A copy starts idle: the running recording belongs to the original.
            _take = null;
            _primed = null;
            _finishing = false;
            videoRecorder = null;
            recordingClock = null;
            cameraInput = null;
            audioDevice = null;
        }
    }
}
