using System;
using System.Collections.Concurrent;
using System.Threading;
using Platform.Hosting;

namespace Platform.Services
{
    /// <summary>
    /// The queue behind <see cref="MainThread"/>: actions posted from any thread run, in order,
    /// in the engine's update. An action posted while the queue is being drained runs next frame.
    /// Once the engine quits, the queue drops what is posted to it.
    /// </summary>
    public sealed class MainThreadSystem : ServiceSystem, IEngineSystem
    {
        static volatile MainThreadSystem _active;

        readonly ConcurrentQueue<Action> _actions = new ConcurrentQueue<Action>();
        volatile bool _closed;

        MainThreadSystem(Engine engine) : base(engine)
        {
            ThreadId = Environment.CurrentManagedThreadId;
        }

        /// <summary>The engine's queue, added to it on first use; call on the main thread.</summary>
        public static MainThreadSystem Of(Engine engine)
        {
            var system = engine.GetSystem<MainThreadSystem>();
            if (system == null)
            {
                system = new MainThreadSystem(engine);
                engine.AddSystem(system);
            }
            if (engine == Engine.Current || _active == null) _active = system;
            return system;
        }

        /// <summary>The queue of the running engine, or null before one is installed.</summary>
        internal static MainThreadSystem Active => _active;

        /// <summary>The thread that drains the queue (the one that installed it).</summary>
        public int ThreadId { get; }

        public int PendingCount => _actions.Count;

        public void Post(Action action)
        {
            ArgumentNullException.ThrowIfNull(action);
            if (_closed) return;
            _actions.Enqueue(action);
        }

        public void Update()
        {
            var n = _actions.Count;
            for (var i = 0; i < n && _actions.TryDequeue(out var action); i++)
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    Engine.Log.Exception(e);
                }
            }
        }

        public void Quit()
        {
            _closed = true;
            _actions.Clear();
            // Only the running engine's queue stands for the main thread.
#pragma warning disable CS0420
            Interlocked.CompareExchange(ref _active, null, this);
#pragma warning restore CS0420
        }
    }
}
