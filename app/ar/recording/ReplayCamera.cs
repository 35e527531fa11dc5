using System.Collections.Generic;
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
    /// rather than with a silent one; the video screen learns that, or that the microphone
    /// delivered nothing, with the path (<see cref="SoundProblem"/>).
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

        /// <summary>True between <see cref="StartRecording"/> and <see cref="StopRecording"/>.</summary>
        public bool IsRecording => videoRecorder != null;

        protected override void Start()
        {
            resolution = ScreenResolution.Current;
        }

        public void SetMicrophone(bool microphonePerm)
        {
            recordMicrophone = microphonePerm;
        }

        public void StartRecording()
        {
            if (IsRecording)
            {
                Host.Log.Warning("A recording is already running; the new one was not started.");
                return;
            }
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
                microphone = ChosenMicrophone(package.AudioDevices);
                if (microphone == null)
                {
                    Host.Log.Warning("No microphone found: recording without sound.");
                    soundProblem = SoundProblem.NoMicrophone;
                }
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
                audioDevice.StartRunning(SAMPLE_RATE, CHANNEL_COUNT, this);
            }
        }

        public void StopRecording()
        {
            if (!IsRecording) return;
            if (recordMicrophone && audioDevice != null) audioDevice.StopRunning();
            audioDevice = null;
            cameraInput.Dispose();
            VideoScreen?.SetFirstFrame(cameraInput.FirstFrame);
            cameraInput = null;
            var recorder = videoRecorder;
            videoRecorder = null;
            recorder.Dispose();
        }

        public void OnSampleBuffer(float[] sampleBuffer, int sampleRate, int channelCount, long timestamp)
        {
            var recorder = videoRecorder;
            var clock = recordingClock;
            if (recorder == null || clock == null) return;
            recorder.CommitSamples(sampleBuffer, clock.Timestamp);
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
        static IMicrophone ChosenMicrophone(IAudioDevices devices)
        {
            IReadOnlyList<IMicrophone> list = devices?.Microphones;
            if (list == null || list.Count == 0) return null;
            var wanted = Utils.SettingsStore.Current?.Settings.Microphone;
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
            videoRecorder = null;
            recordingClock = null;
            cameraInput = null;
            audioDevice = null;
        }
    }
}
