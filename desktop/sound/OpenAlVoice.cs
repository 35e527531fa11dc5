using System;
using System.Collections.Generic;
using System.Threading;
using Platform.Hosting;
using Platform.Media;
using static Desktop.Sound.OpenAlPlaybackNative;

namespace Desktop.Sound
{
    /// <summary>
    /// One clip streamed to an OpenAL source: a thread of its own keeps a few short buffers
    /// queued from the clip (from its start again when looping) and restarts the source after
    /// an underrun. The played position is the buffers done plus the source's offset in the
    /// one playing, read under the same lock as the streaming, so it never jumps back.
    /// </summary>
    internal sealed unsafe class OpenAlVoice : IAudioVoice
    {
        public const int BUFFER_MILLISECONDS = 40;
        public const int BUFFERS = 5;
        const int PUMP_MILLISECONDS = 10;

        readonly object _lock = new object();
        readonly AudioClip _clip;
        readonly bool _loop;
        readonly EngineLog _log;
        readonly int _format;
        readonly int _chunkFrames;
        readonly uint[] _buffers = new uint[BUFFERS];
        readonly Queue<uint> _free = new Queue<uint>();
        readonly Queue<int> _queuedFrames = new Queue<int>();
        readonly Thread _thread;
        uint _source;
        long _readFrame;
        long _doneFrames;
        bool _paused;
        bool _disposed;

        public OpenAlVoice(AudioClip clip, bool loop, EngineLog log)
        {
            _clip = clip;
            _loop = loop;
            _log = log;
            _format = clip.Channels == 1 ? AL_FORMAT_MONO16 : AL_FORMAT_STEREO16;
            _chunkFrames = Math.Max(1, clip.SampleRate * BUFFER_MILLISECONDS / 1000);
            // An error left over from before is cleared, so that the one read next is this clip's.
            _ = GetError();
            fixed (uint* source = &_source) GenSources(1, source);
            fixed (uint* buffers = _buffers) GenBuffers(BUFFERS, buffers);
            var error = GetError();
            if (error != AL_NO_ERROR)
            {
                Release();
                throw new InvalidOperationException("no OpenAL source for the clip (AL error 0x" + error.ToString("x", System.Globalization.CultureInfo.InvariantCulture) + ")");
            }
            foreach (var b in _buffers) _free.Enqueue(b);
            lock (_lock) Pump();
            _thread = new Thread(Run) { IsBackground = true, Name = "sound voice" };
            _thread.Start();
        }

        public long PlayedFrames
        {
            get
            {
                lock (_lock)
                {
                    if (_disposed) return _doneFrames;
                    var played = _doneFrames + Sourcei(_source, AL_SAMPLE_OFFSET);
                    return _loop ? played : Math.Min(played, _clip.FrameCount);
                }
            }
        }

        public bool IsPlaying
        {
            get
            {
                lock (_lock) return !_disposed && !_paused && (_loop || _doneFrames < _clip.FrameCount);
            }
        }

        public void Pause()
        {
            lock (_lock)
            {
                if (_disposed || _paused) return;
                _paused = true;
                SourcePause(_source);
            }
        }

        public void Resume()
        {
            lock (_lock)
            {
                if (_disposed || !_paused) return;
                _paused = false;
                if (_queuedFrames.Count > 0) SourcePlay(_source);
            }
        }

        public void Dispose()
        {
            lock (_lock)
            {
                if (_disposed) return;
                _disposed = true;
                SourceStop(_source);
            }
            if (Thread.CurrentThread != _thread) _thread.Join();
            lock (_lock) Release();
        }

        void Run()
        {
            while (true)
            {
                lock (_lock)
                {
                    if (_disposed) return;
                    try
                    {
                        Pump();
                    }
                    catch (Exception e)
                    {
                        _log.Exception(e);
                        return;
                    }
                }
                Thread.Sleep(PUMP_MILLISECONDS);
            }
        }

        // Takes back the buffers played, refills them from the clip and keeps the source going.
        void Pump()
        {
            var done = Sourcei(_source, AL_BUFFERS_PROCESSED);
            for (var i = 0; i < done && _queuedFrames.Count > 0; i++)
            {
                uint buffer;
                SourceUnqueueBuffers(_source, 1, &buffer);
                _doneFrames += _queuedFrames.Dequeue();
                _free.Enqueue(buffer);
            }
            while (_free.Count > 0 && Fill(_free.Peek())) _free.Dequeue();
            if (!_paused && _queuedFrames.Count > 0 && Sourcei(_source, AL_SOURCE_STATE) != AL_PLAYING) SourcePlay(_source);
        }

        // One buffer of the clip from the read position; false at the end of a clip that does not loop.
        bool Fill(uint buffer)
        {
            var length = _clip.FrameCount;
            if (length == 0) return false;
            var at = _loop ? _readFrame % length : _readFrame;
            if (at >= length) return false;
            var frames = (int)Math.Min(_chunkFrames, length - at);
            var channels = _clip.Channels;
            fixed (short* samples = &_clip.Samples[at * channels])
                BufferData(buffer, _format, samples, frames * channels * 2, _clip.SampleRate);
            SourceQueueBuffers(_source, 1, &buffer);
            _queuedFrames.Enqueue(frames);
            _readFrame += frames;
            return true;
        }

        void Release()
        {
            if (_source != 0)
            {
                SourceStop(_source);
                var queued = Sourcei(_source, AL_BUFFERS_QUEUED);
                for (var i = 0; i < queued; i++)
                {
                    uint buffer;
                    SourceUnqueueBuffers(_source, 1, &buffer);
                }
                fixed (uint* source = &_source) DeleteSources(1, source);
                _source = 0;
            }
            if (_buffers[0] == 0) return;
            fixed (uint* buffers = _buffers) DeleteBuffers(BUFFERS, buffers);
            Array.Clear(_buffers);
        }
    }
}
