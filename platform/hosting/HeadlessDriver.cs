using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Threading;

namespace Platform.Hosting
{
    /// <summary>
    /// Drives an engine by hand: a test decides each frame's clock and fixed steps. The engine reports
    /// an exception thrown by a callback in its log and goes on; the driver keeps every exception
    /// logged and its <see cref="Dispose"/> fails on those not declared expected
    /// (<see cref="ExpectException{T}"/>, <see cref="ExpectExceptions"/>).
    /// </summary>
    public sealed class HeadlessDriver : IDisposable
    {
        public const float DEFAULT_FRAME = 1f / 60f;

        readonly object _lock = new object();
        readonly List<LogEntry> _exceptions = new List<LogEntry>();
        readonly List<Func<LogEntry, bool>> _expected = new List<Func<LogEntry, bool>>();
        bool _disposed;

        public HeadlessDriver(Engine engine = null)
        {
            Engine = (engine ?? new Engine()).Install();
            Engine.Log.AddSink(Keep);
            Scene = new Platform.Scene.SceneSystem(Engine);
            Input = new Platform.Input.InputState(Engine);
            Text = new Platform.Input.TextInput(Engine);
        }

        public Engine Engine { get; }
        public Platform.Scene.SceneSystem Scene { get; }
        public Platform.Input.InputState Input { get; }
        public Platform.Input.TextInput Text { get; }

        /// <summary>One frame, <paramref name="deltaTime"/> seconds after the previous one.</summary>
        public void Frame(float deltaTime = DEFAULT_FRAME, int fixedSteps = 0) => Engine.RunFrame(deltaTime, fixedSteps);

        /// <summary>One frame whose clock reads <paramref name="time"/>.</summary>
        public void FrameAt(float time, int fixedSteps = 0) => Engine.RunFrame(time - Engine.Clock.FrameTime, fixedSteps);

        public void Frames(int count, float deltaTime = DEFAULT_FRAME)
        {
            for (var i = 0; i < count; i++) Frame(deltaTime);
        }

        /// <summary>Runs frames of <paramref name="deltaTime"/> until <paramref name="seconds"/> have passed.</summary>
        public void Run(float seconds, float deltaTime = DEFAULT_FRAME)
        {
            var end = Engine.Clock.FrameTime + seconds;
            while (Engine.Clock.FrameTime < end - 1e-6f) Frame(deltaTime);
        }

        /// <summary>
        /// Runs frames until <paramref name="condition"/> holds, or fails with <paramref name="description"/>
        /// once <paramref name="seconds"/> of real time have passed. A short sleep between frames lets
        /// background work (servers, decoders, file writes) get its turn.
        /// </summary>
        public void RunUntil(Func<bool> condition, double seconds, string description, float deltaTime = DEFAULT_FRAME, int fixedSteps = 0)
        {
            if (!TryRunUntil(condition, seconds, deltaTime, fixedSteps))
                throw new TimeoutException("Not within " + seconds + " s of frames: " + description);
        }

        /// <summary>As <see cref="RunUntil"/>, saying whether the condition came to hold instead of failing.</summary>
        public bool TryRunUntil(Func<bool> condition, double seconds, float deltaTime = DEFAULT_FRAME, int fixedSteps = 0)
        {
            ArgumentNullException.ThrowIfNull(condition);
            var watch = Stopwatch.StartNew();
            while (!condition())
            {
                if (watch.Elapsed.TotalSeconds > seconds) return false;
                Frame(deltaTime, fixedSteps);
                Thread.Sleep(1);
            }
            return true;
        }

        /// <summary>Logged exceptions of type <typeparamref name="T"/> (or derived) are part of the test.</summary>
        public HeadlessDriver ExpectException<T>() where T : Exception => ExpectExceptions(e => e.Exception is T);

        /// <summary>Logged exceptions of type <typeparamref name="T"/> (or derived) with this message are part of the test.</summary>
        public HeadlessDriver ExpectException<T>(string message) where T : Exception =>
            ExpectExceptions(e => e.Exception is T && e.Exception.Message == message);

        /// <summary>Logged exceptions whose entry <paramref name="expected"/> accepts are part of the test.</summary>
        public HeadlessDriver ExpectExceptions(Func<LogEntry, bool> expected)
        {
            ArgumentNullException.ThrowIfNull(expected);
            lock (_lock) _expected.Add(expected);
            return this;
        }

        /// <summary>Every exception the engine logged so far that was not declared expected.</summary>
        public IReadOnlyList<LogEntry> UnexpectedExceptions
        {
            get
            {
                var unexpected = new List<LogEntry>();
                lock (_lock)
                {
                    foreach (var entry in _exceptions)
                        if (!_expected.Exists(e => e(entry))) unexpected.Add(entry);
                }
                return unexpected;
            }
        }

        void Keep(LogEntry entry)
        {
            if (entry.Kind != LogKind.Exception) return;
            lock (_lock) _exceptions.Add(entry);
        }

        /// <summary>Ends the engine, then fails when an exception was logged that the test did not expect.</summary>
        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            Engine.Dispose();
            var unexpected = UnexpectedExceptions;
            if (unexpected.Count > 0) throw new UnexpectedLoggedException(unexpected);
        }
    }
}
