using System;
using Platform.Hosting;
using Platform.Media;

namespace Desktop.Sound
{
    /// <summary>
    /// Plays sound through the system's default OpenAL device. The device is opened at the first
    /// clip and kept until <see cref="Dispose"/>; when there is none (no sound server, no card)
    /// that is logged once and clips are not played, so videos play without sound.
    /// </summary>
    public sealed class OpenAlOutput : IAudioOutput, IDisposable
    {
        readonly EngineLog _log;
        readonly object _lock = new object();
        IntPtr _device;
        IntPtr _context;
        bool _opened;
        bool _disposed;

        public OpenAlOutput(EngineLog log)
        {
            _log = log ?? throw new ArgumentNullException(nameof(log));
        }

        public IAudioVoice? Play(AudioClip clip, bool loop)
        {
            ArgumentNullException.ThrowIfNull(clip);
            if (clip.Channels > 2)
            {
                _log.Warning("Sound: a clip of " + clip.Channels + " channels cannot be played");
                return null;
            }
            lock (_lock)
            {
                if (_disposed || !Open()) return null;
                try
                {
                    return new OpenAlVoice(clip, loop, _log);
                }
                catch (InvalidOperationException e)
                {
                    _log.Warning("Sound: " + e.Message);
                    return null;
                }
            }
        }

        bool Open()
        {
            if (_opened) return _context != IntPtr.Zero;
            _opened = true;
            try
            {
                _device = OpenAlPlaybackNative.OpenDevice(IntPtr.Zero);
                if (_device == IntPtr.Zero)
                {
                    _log.Warning("Sound: no playback device could be opened; videos play without sound");
                    return false;
                }
                _context = OpenAlPlaybackNative.CreateContext(_device, IntPtr.Zero);
                if (_context == IntPtr.Zero || !OpenAlPlaybackNative.MakeContextCurrent(_context))
                {
                    _log.Warning("Sound: the playback device gave no context; videos play without sound");
                    Close();
                    return false;
                }
                return true;
            }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException)
            {
                _log.Warning("Sound: OpenAL (" + Desktop.Recording.OpenAlNative.LIBRARY + ") is not available (" + e.Message + "); videos play without sound");
                return false;
            }
        }

        void Close()
        {
            if (_context != IntPtr.Zero)
            {
                OpenAlPlaybackNative.MakeContextCurrent(IntPtr.Zero);
                OpenAlPlaybackNative.DestroyContext(_context);
            }
            if (_device != IntPtr.Zero) OpenAlPlaybackNative.CloseDevice(_device);
            _context = _device = IntPtr.Zero;
        }

        /// <summary>Closes the device; voices still playing must have been disposed before.</summary>
        public void Dispose()
        {
            lock (_lock)
            {
                if (_disposed) return;
                _disposed = true;
                Close();
            }
        }
    }
}
