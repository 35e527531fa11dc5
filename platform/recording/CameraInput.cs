using System;
using Platform.Render;

namespace Platform.Recording
{
    /// <summary>
    /// Feeds the frames the host draws to an encoder, each stamped with the recording clock at the
    /// time its frame began (its arrival less its age; below 0 for the frame that was being drawn
    /// when the clock started). The host's frame holds what every scene camera
    /// drew, so the cameras given only say what is recorded. A frame whose size differs from the
    /// encoder's (the window was resized) is fitted to it. Stops with <see cref="Dispose"/>.
    /// </summary>
    public sealed class CameraInput : IFrameReceiver, IDisposable
    {
        readonly IVideoEncoder _encoder;
        readonly IRecordingClock _clock;
        readonly IFrameFeed _feed;
        byte[] _fitted;
        int _frameSkip;
        long _seen;
        bool _disposed;

        public CameraInput(IVideoEncoder encoder, IRecordingClock clock, Camera[] cameras, IFrameFeed feed)
        {
            _encoder = encoder ?? throw new ArgumentNullException(nameof(encoder));
            _clock = clock ?? throw new ArgumentNullException(nameof(clock));
            _feed = feed ?? throw new ArgumentNullException(nameof(feed));
            Cameras = cameras ?? Array.Empty<Camera>();
            _feed.Attach(this);
        }

        public Camera[] Cameras { get; }

        /// <summary>Frames left out between two recorded ones; 0 records every frame.</summary>
        public int FrameSkip
        {
            get => _frameSkip;
            set
            {
                if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "The frame skip cannot be negative.");
                _frameSkip = value;
            }
        }

        /// <summary>Frames handed to the encoder so far.</summary>
        public long FramesCommitted { get; private set; }

        /// <summary>A copy of the first frame handed to the encoder, at the video's size: a picture of the recording to show before it can be played. Null before it.</summary>
        public Texture2D FirstFrame { get; private set; }

        public bool IsRunning => !_disposed;

        public void OnFrame(FramePixels frame)
        {
            if (_disposed) return;
            var index = _seen++;
            if (index % (_frameSkip + 1) != 0) return;
            var timestamp = _clock.Timestamp - frame.AgeNanos;
            var settings = _encoder.Settings;
            if (frame.IsWhole && (frame.Width != settings.Width || frame.Height != settings.Height))
            {
                if (_fitted == null || _fitted.Length != settings.FrameBytes) _fitted = new byte[settings.FrameBytes];
                FrameFit.Cover(frame.Rgba, frame.Width, frame.Height, frame.BottomRowFirst, _fitted, settings.Width, settings.Height);
                frame = new FramePixels(_fitted, settings.Width, settings.Height, bottomRowFirst: false);
            }
            _encoder.CommitFrame(frame, timestamp);
            if (FramesCommitted == 0) KeepFirst(frame, settings);
            FramesCommitted++;
        }

        void KeepFirst(FramePixels frame, EncoderSettings settings)
        {
            var first = new Texture2D(settings.Width, settings.Height, "first recorded frame");
            frame.Rgba.CopyTo(first.Pixels);
            FramePixels.Upright(first.Pixels, first.Width, first.Height, frame.BottomRowFirst);
            first.MarkChanged();
            FirstFrame = first;
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            _feed.Detach(this);
        }
    }
}
