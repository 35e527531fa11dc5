using System;
using System.Collections.Generic;
using Lib.Hosting;

namespace Platform.Hosting
{
    /// <summary>
    /// The host frame loop. One frame, in order:
    /// 1. each fixed step due: fixed-step callbacks (root objects, then systems);
    /// 2. per-frame update (root objects, then systems);
    /// 3. timers that came due;
    /// 4. late update;
    /// 5. render (systems draw), then render-done callbacks;
    /// 6. end of frame (captures of the finished frame).
    /// Drivers decide the clock: <see cref="HeadlessDriver"/> steps it by hand, the desktop window in real time.
    /// </summary>
    public sealed class Engine : IHostLoop, IDisposable
    {
        readonly List<HostRoot> _roots = new List<HostRoot>();
        readonly List<IEngineSystem> _systems = new List<IEngineSystem>();
        readonly List<object> _services = new List<object>();
        readonly List<Action> _quit = new List<Action>();
        readonly List<Func<bool>> _quitHolds = new List<Func<bool>>();
        readonly Queue<Action> _endOfFrame = new Queue<Action>();
        bool _quitDone;
        bool _quitRequested;

        public Engine(EngineLog log = null)
        {
            Log = log ?? new EngineLog();
        }

        /// <summary>The engine the running app lives in.</summary>
        public static Engine Current { get; private set; }

        public EngineClock Clock { get; } = new EngineClock();
        public EngineLog Log { get; }
        public bool HasFocus { get; private set; } = true;
        public bool Paused { get; private set; }

        /// <summary>Set by <see cref="RequestQuit"/>, from any thread.</summary>
        public bool QuitRequested => System.Threading.Volatile.Read(ref _quitRequested);
        public bool InFrame { get; private set; }

        public float FrameTime => Clock.FrameTime;
        public float FixedTime => Clock.FixedTime;

        /// <summary>Makes this the current engine and the host of the runtime library.</summary>
        public Engine Install()
        {
            Current = this;
            Host.Install(this, Log);
            return this;
        }

        /// <summary>Runs first in every frame, before the fixed steps (input takes its snapshot here).</summary>
        public event Action FrameBegan;

        public void AddSystem(IEngineSystem system) => _systems.Add(system);

        public T GetSystem<T>() where T : class, IEngineSystem
        {
            foreach (var s in _systems)
                if (s is T t) return t;
            return null;
        }

        /// <summary>Keeps a service that takes no part in the frame, for <see cref="GetService{T}"/> to find.</summary>
        public void AddService(object service) => _services.Add(service ?? throw new ArgumentNullException(nameof(service)));

        /// <summary>Forgets a service added before; false when it was not there.</summary>
        public bool RemoveService(object service) => _services.Remove(service);

        /// <summary>The first service added that is a <typeparamref name="T"/>, or null.</summary>
        public T GetService<T>() where T : class
        {
            foreach (var s in _services)
                if (s is T t) return t;
            return null;
        }

        public IHostRoot CreateRoot(string name, IFrameCallbacks callbacks)
        {
            var root = new HostRoot(this, name, callbacks);
            _roots.Add(root);
            return root;
        }

        internal void RemoveRoot(HostRoot root) => _roots.Remove(root);

        public IReadOnlyList<string> RootNames
        {
            get
            {
                var names = new List<string>();
                foreach (var r in _roots) names.Add(r.Name);
                return names;
            }
        }

        public void OnAppQuit(Action onQuit) => _quit.Add(onQuit);

        public void RemoveAppQuit(Action onQuit) => _quit.Remove(onQuit);

        /// <summary>Runs <paramref name="action"/> once the current frame has been rendered.</summary>
        public void AtEndOfFrame(Action action) => _endOfFrame.Enqueue(action);

        /// <summary>Runs one frame with the clock advanced by <paramref name="deltaTime"/> and the given number of fixed steps.</summary>
        public void RunFrame(float deltaTime, int fixedSteps)
        {
            InFrame = true;
            try
            {
                // The frame clock moves first: waits and timers started in a fixed step count from this frame.
                Clock.FrameCount++;
                Clock.DeltaTime = deltaTime;
                Clock.FrameTime += deltaTime;
                if (FrameBegan != null) Guard(FrameBegan);
                for (var i = 0; i < fixedSteps; i++)
                {
                    Clock.FixedTime += Clock.FixedDeltaTime;
                    FixedStepAll();
                }
                UpdateAll();
                CheckTimers();
                LateUpdateAll();
                RenderAll();
                RenderDoneAll();
                EndOfFrameAll();
            }
            finally
            {
                InFrame = false;
            }
        }

        public void SetFocus(bool hasFocus)
        {
            if (HasFocus == hasFocus) return;
            HasFocus = hasFocus;
            foreach (var s in _systems.ToArray()) Guard(() => s.Focus(hasFocus));
        }

        public void SetPaused(bool paused)
        {
            if (Paused == paused) return;
            Paused = paused;
            foreach (var s in _systems.ToArray()) Guard(() => s.Pause(paused));
        }

        /// <summary>Longest a driver goes on running frames for <see cref="QuitHeld"/> once a quit was asked for.</summary>
        public const float QUIT_GRACE_SECONDS = 2f;

        /// <summary>
        /// While <paramref name="busy"/> says true after a quit was asked for, a driver goes on running
        /// frames (for at most <see cref="QUIT_GRACE_SECONDS"/>), so that work under way, such as an
        /// upload waiting for its answer, can finish first. Main thread.
        /// </summary>
        public void HoldQuitWhile(Func<bool> busy) => _quitHolds.Add(busy);

        public void ReleaseQuitHold(Func<bool> busy) => _quitHolds.Remove(busy);

        /// <summary>Whether a hold asks for more frames before the app ends.</summary>
        public bool QuitHeld
        {
            get
            {
                foreach (var busy in _quitHolds)
                {
                    try
                    {
                        if (busy()) return true;
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                    }
                }
                return false;
            }
        }

        /// <summary>Asks the driver to end the app after this frame. Any thread (a signal handler, say).</summary>
        public void RequestQuit() => System.Threading.Volatile.Write(ref _quitRequested, true);

        /// <summary>App quit: notifies systems and quit callbacks once.</summary>
        public void Quit()
        {
            if (_quitDone) return;
            _quitDone = true;
            RequestQuit();
            foreach (var s in _systems.ToArray()) Guard(s.Quit);
            foreach (var q in _quit.ToArray()) Guard(q);
            _quit.Clear();
        }

        /// <summary>Raised once, when the engine is disposed: the systems that stand for the running app forget it.</summary>
        public event Action Disposed;

        public void Dispose()
        {
            Quit();
            if (Current == this)
            {
                Current = null;
                Host.Uninstall();
            }
            var disposed = Disposed;
            Disposed = null;
            disposed?.Invoke();
        }

        // The phase loops call each callback inside its own try block rather than through a
        // delegate, so a steady frame allocates nothing.
        void FixedStepAll()
        {
            for (var i = 0; i < _roots.Count; i++)
            {
                try { _roots[i].Callbacks.OnFixedStep(); }
                catch (Exception e) { Log.Exception(e); }
            }
            for (var i = 0; i < _systems.Count; i++)
            {
                try { _systems[i].FixedStep(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }

        void UpdateAll()
        {
            for (var i = 0; i < _roots.Count; i++)
            {
                try { _roots[i].Callbacks.OnFrameUpdate(); }
                catch (Exception e) { Log.Exception(e); }
            }
            for (var i = 0; i < _systems.Count; i++)
            {
                try { _systems[i].Update(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }

        void CheckTimers()
        {
            var now = Clock.FrameTime;
            for (var i = 0; i < _roots.Count; i++)
            {
                try { _roots[i].CheckTimers(now); }
                catch (Exception e) { Log.Exception(e); }
            }
        }

        void LateUpdateAll()
        {
            for (var i = 0; i < _roots.Count; i++)
            {
                try { _roots[i].Callbacks.OnLateUpdate(); }
                catch (Exception e) { Log.Exception(e); }
            }
            for (var i = 0; i < _systems.Count; i++)
            {
                try { _systems[i].LateUpdate(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }

        void RenderAll()
        {
            for (var i = 0; i < _systems.Count; i++)
            {
                try { _systems[i].Render(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }

        void RenderDoneAll()
        {
            for (var i = 0; i < _roots.Count; i++)
            {
                try { _roots[i].Callbacks.OnRenderDone(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }

        void EndOfFrameAll()
        {
            var n = _endOfFrame.Count;
            for (var i = 0; i < n; i++) Guard(_endOfFrame.Dequeue());
            for (var i = 0; i < _systems.Count; i++)
            {
                try { _systems[i].EndOfFrame(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }

        // The engine reports an exception thrown by a callback and goes on with the next callback.
        void Guard(Action step)
        {
            try
            {
                step();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
