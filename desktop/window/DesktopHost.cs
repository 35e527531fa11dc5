using System;
using System.Diagnostics;
using Desktop.Capture;
using Desktop.Dialogs;
using Desktop.Render;
using Platform.Hosting;
using Platform.Input;
using Platform.Media;
using Platform.Permissions;
using Platform.Scene;
using Raylib_cs;

namespace Desktop.Window
{
    /// <summary>
    /// The real window around the headless engine: opens it, runs the engine on real time and
    /// hands it the window's input, size, focus and minimise state. Each loop turn is one engine
    /// frame; the engine's render phase draws and shows the picture (<see cref="DesktopRenderSystem"/>).
    /// </summary>
    public sealed class DesktopHost : IDisposable
    {
        public const string TITLE = "Mofeo";
        public const int TARGET_FPS = 60;

        /// <summary>Longest frame the engine is told about: after a stall the app catches up in one sensible step.</summary>
        public const float MAX_DELTA = 0.25f;

        const float FIRST_FRAME = 1f / TARGET_FPS;

        readonly FixedStepAccumulator _steps = new FixedStepAccumulator();
        readonly SystemDialogInput _systemDialogs = new SystemDialogInput();
        readonly FrameLimiter _limiter = PreciseSleep.Available
            ? new FrameLimiter(sleep: PreciseSleep.Sleep, spin: PreciseSleep.SPIN)
            : new FrameLimiter();
        DesktopRenderSystem? _render;
        WindowKeeper? _placement;
        bool _open;
        int _lastWidth, _lastHeight;
        bool _lastFocused = true;
        bool _lastMinimized;
        bool _frontRequested;
        bool _mayKeepScreenAwake;
        bool _screenKeptAwake;

        public DesktopHost()
        {
            Engine = new Engine().Install();
            Engine.Log.AddSink(EngineLog.ToStderr);
            Scene = new SceneSystem(Engine);
            Input = new InputState(Engine);
            Text = new TextInput(Engine);
        }

        public Engine Engine { get; }
        public SceneSystem Scene { get; }
        public InputState Input { get; }
        public TextInput Text { get; }

        /// <summary>The finished frames, for screen grabs; there once the window is open.</summary>
        public DesktopFrameSource? Frames => _render?.Frames;

        /// <summary>What the scene camera renders, without the UI over it (photos); there once the window is open.</summary>
        public DesktopFrameSource? Pictures => _render?.Pictures;

        /// <summary>Loads the person segmentation for the background, on its worker at first use; set before the first frame that changes it.</summary>
        public System.Func<Tracking.Segmentation.MattePipeline> Segmentation
        {
            set
            {
                if (_render != null) _render.Segmentation = value;
            }
        }

        /// <summary>The drawing's background pass (the person's matte and its worker), for runs that report on it.</summary>
        internal Render.BackgroundPass? Background => _render?.Background;

        /// <summary>The read-back of the camera's picture for recorders; there once the window is open.</summary>
        internal AsyncFrameReader? Readback => _render?.Readback;

        /// <summary>Screen captures to PNG files, reading this window's frames; there once the window is open.</summary>
        public ScreenCapture? Capture { get; private set; }

        /// <summary>
        /// Where the window's placement is kept ("window.json"): <see cref="Open"/> puts the window
        /// where and as it was left, full screen or not. Null keeps nothing.
        /// </summary>
        public string? PlacementFolder { get; set; }

        /// <summary>The size given to <see cref="Open"/> wins over the stored one (--width, --height).</summary>
        public bool KeepGivenSize { get; set; }

        /// <summary>Times each drawing phase of the frame from now on (--frame-phases); there once the window is open.</summary>
        internal FramePhaseTimes TimeFramePhases() => _render!.Phases ??= new FramePhaseTimes();

        /// <summary>The "antialiasing" setting; it takes effect at the first frame.</summary>
        public Antialiasing Antialiasing
        {
            get => _render?.Antialiasing ?? Antialiasing.Auto;
            set
            {
                if (!_open) throw new InvalidOperationException("Open the window first.");
                _render!.Antialiasing = value;
            }
        }

        /// <summary>Every frame is kept whole for a read after the run (--screenshot without a frame count).</summary>
        public bool KeepWholeFrame
        {
            get => _render?.KeepWholeFrame ?? false;
            set
            {
                if (!_open) throw new InvalidOperationException("Open the window first.");
                _render!.KeepWholeFrame = value;
            }
        }

        /// <summary>Shows or hides the debug overlay (as F3 does).</summary>
        public void ToggleDebugOverlay() => _render?.Overlay.Toggle();

        /// <summary>
        /// The permission service whose question and settings page the window shows over the app;
        /// while one is shown it gets the pointer and the back key instead of the app. Null shows none.
        /// </summary>
        public PermissionService? Permissions
        {
            get => _systemDialogs.Service;
            set => _systemDialogs.Service = value;
        }

        // ---- scripted runs and the restart key ----

        /// <summary>
        /// While true the window's mouse, back key and system dialogs are not read: the scripted
        /// pointer samples, back key and keys (desktop/script) reach the app instead. F3, F5 and F11 still work.
        /// </summary>
        public bool ScriptedInput { get; set; }

        /// <summary>Called before every loop turn, a frame or a paused turn, with the seconds it covers.</summary>
        public Action<float>? BeforeTurn { get; set; }

        /// <summary>What F5 does: start the app afresh. Null: F5 does nothing.</summary>
        public Action? Restart { get; set; }

        /// <summary>The system dialogs as a script reaches them: taps by name or point, and the back key.</summary>
        public Desktop.Script.IScriptOverlay SystemDialogScript =>
            new SystemDialogScript(_systemDialogs, () => (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));

        // ---- end of scripted runs ----

        /// <summary>Asks the window to come to the front at its next loop turn (another start of the app asked). Any thread.</summary>
        public void RequestFront() => System.Threading.Volatile.Write(ref _frontRequested, true);

        /// <summary>Frames run so far.</summary>
        public long FrameCount { get; private set; }

        /// <summary>
        /// When the frame being run (or the last one) began, in stopwatch ticks: the frame's own
        /// time, which recordings stamp it with. At a steady rate these are a period apart, however
        /// long drawing or reading the frame back takes.
        /// </summary>
        public long FrameStartedAt { get; private set; }

        /// <summary>Opens the window, resizable; it runs frames as fast as it can until <see cref="ApplyFramePacing"/> paces them.</summary>
        public void Open(int width, int height, bool keepScreenAwake)
        {
            if (_open) throw new InvalidOperationException("The window is already open.");
            var problem = DisplayCheck.Problem();
            if (problem != null) throw new InvalidOperationException(problem);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            WindowLibraryLog.Install();
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            try
            {
                WindowLibraryLog.WhileOpening(() => Raylib.InitWindow(width, height, TITLE));
            }
            finally
            {
                DisplayCheck.Release();
            }
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?).");
            _open = true;
            Raylib.SetExitKey(KeyboardKey.Null);   // Escape is the back key, not "close"
            _render = new DesktopRenderSystem(Engine, Scene);
            _render.SystemDialogs.Input = _systemDialogs;   // the dialogs draw what their input hit-tests
            Capture = Engine.GetService<ScreenCapture>() ?? new ScreenCapture(Engine, _render.Frames);
            Capture.Source = _render.Frames;
            _render.Capture = Capture;
            _placement = new WindowKeeper(PlacementFolder, Engine.Log);
            _placement.Apply(_placement.Stored(), keepSize: KeepGivenSize);
            ReportSize(force: true);
            _mayKeepScreenAwake = keepScreenAwake;
        }

        /// <summary>
        /// Paces the frames as the app asks (its start-up does): the rate on the host clock
        /// (<see cref="FrameLimiter"/>), vertical sync, and the screen kept on when it may never
        /// sleep and the window was opened to keep it awake.
        /// </summary>
        public void ApplyFramePacing(FramePacing pacing)
        {
            if (!_open) throw new InvalidOperationException("Open the window first.");
            _limiter.TargetFrameRate = pacing.TargetFrameRate;
            if (pacing.VSyncCount > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            if (pacing.SleepTimeout == FramePacing.NEVER_SLEEP && _mayKeepScreenAwake && !_screenKeptAwake)
            {
                _screenKeptAwake = true;
                ScreenAwake.Begin(TITLE);
            }
        }

        /// <summary>
        /// Runs frames until the window is closed, the engine asks to quit, or
        /// <paramref name="maxFrames"/> frames have run (0: no limit). <paramref name="beforeFrame"/>
        /// gets the number of the frame about to run (0 first), e.g. to queue an end-of-frame grab.
        /// A run of a given number of frames steps the engine clock by 1/60 s a frame, so that it
        /// comes to the same picture on a fast or a slow, busy machine.
        /// </summary>
        public void Run(int maxFrames = 0, Action<long>? beforeFrame = null)
        {
            if (!_open) throw new InvalidOperationException("Open the window first.");
            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed.TotalSeconds;
            var first = true;
            var quitAskedAt = double.NaN;
            // A quit goes through once nothing holds it (an upload finishing), or the grace is over.
            bool QuitNow()
            {
                if (!Engine.QuitRequested) return false;
                if (double.IsNaN(quitAskedAt)) quitAskedAt = clock.Elapsed.TotalSeconds;
                return Engine.Paused || !Engine.QuitHeld || clock.Elapsed.TotalSeconds - quitAskedAt > Engine.QUIT_GRACE_SECONDS;
            }
            while (true)
            {
                FrameStartedAt = Stopwatch.GetTimestamp();
                if (_render != null) _render.FrameStartedAt = FrameStartedAt;
                if (Raylib.WindowShouldClose()) Engine.RequestQuit();
                var now = clock.Elapsed.TotalSeconds;
                var dt = first || maxFrames > 0 ? FIRST_FRAME : (float)Math.Min(now - last, MAX_DELTA);
                last = now;
                first = false;

                ComeToFrontIfAsked();
                ReportWindowState();
                BeforeTurn?.Invoke(dt);   // scripted runs
                if (QuitNow()) break;
                if (Engine.Paused)
                {
                    // Minimised: the app sleeps like a phone app in the background.
                    Raylib.WaitTime(0.05);
                    Raylib.PollInputEvents();
                    continue;
                }
                // The system dialogs see the input first and keep it from the app while shown.
                if (ScriptedInput)
                {
                    // Scripted run: the script's pointer samples stand; only the window's own keys are read.
                    if (WindowInput.DebugOverlayPressed()) _render!.Overlay.Toggle();
                }
                else if (SystemDialogWindowInput.Report(_systemDialogs, Input)) _render!.Overlay.Toggle();
                WindowTextInput.Report(Text);
                if (Raylib.IsKeyPressed(KeyboardKey.F5)) Restart?.Invoke();   // the restart key
                if (WindowInput.FullscreenPressed()) _placement!.ToggleFullscreen();
                var steps = _steps.StepsFor(dt, Engine.Clock.FixedDeltaTime);
                beforeFrame?.Invoke(FrameCount);
                Engine.RunFrame(dt, steps);
                FrameCount++;
                if (FrameCount == 1) ReportFirstFrame();
                _limiter.Wait();
                if (QuitNow()) break;
                if (maxFrames > 0 && FrameCount >= maxFrames) break;
            }
            Engine.Quit();
        }

        // How long the start took, to the first frame on screen: a figure to watch as the start-up grows.
        void ReportFirstFrame()
        {
            try
            {
                var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
                Engine.Log.Log("Window: first frame shown " + (long)since.TotalMilliseconds + " ms after the start");
            }
            catch (Exception e) when (e is InvalidOperationException || e is NotSupportedException || e is System.ComponentModel.Win32Exception) { }
        }

        void ComeToFrontIfAsked()
        {
            if (!System.Threading.Interlocked.Exchange(ref _frontRequested, false)) return;
            if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
            Raylib.SetWindowFocused();
            Engine.Log.Log("Mofeo was started again: the window comes to the front.");
        }

        void ReportWindowState()
        {
            _placement!.Follow();
            ReportSize(force: false);
            var focused = Raylib.IsWindowFocused();
            if (focused != _lastFocused)
            {
                _lastFocused = focused;
                Engine.SetFocus(focused);
            }
            var minimized = Raylib.IsWindowMinimized();
            if (minimized != _lastMinimized)
            {
                _lastMinimized = minimized;
                Engine.SetPaused(minimized);
            }
        }

        void ReportSize(bool force)
        {
            var w = Raylib.GetRenderWidth();
            var h = Raylib.GetRenderHeight();
            if (w <= 0 || h <= 0) return;
            if (!force && w == _lastWidth && h == _lastHeight) return;
            _lastWidth = w;
            _lastHeight = h;
            var scale = Raylib.GetWindowScaleDPI();
            var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Screen.Set(w, h, Screen.DEFAULT_DPI * Math.Max(scale.X, 1f), refresh > 0 ? refresh : TARGET_FPS);
        }

        public void Dispose()
        {
            Engine.Dispose();
            if (_open)
            {
                _placement!.Store();
                _render!.Dispose();
                Raylib.CloseWindow();
                _open = false;
            }
        }
    }
}
