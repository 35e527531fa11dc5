using System;
using Desktop.Capture;
using Desktop.Dialogs;
using Platform.Hosting;
using Platform.Recording;
using Platform.Scene;
using Raylib_cs;

namespace Desktop.Render
{
    /// <summary>
    /// Joins the window's drawing to the engine's render phase. Each frame it draws the scene
    /// and the UI into an off-screen frame, shows that frame in the window, and leaves it for the
    /// end-of-frame readers (<see cref="DesktopFrameSource"/>), which run after the render phase.
    /// </summary>
    internal sealed class DesktopRenderSystem : IEngineSystem, IDisposable
    {
        // glBlendFuncSeparate factors: colour blends by source alpha, alpha accumulates towards 1,
        // so the frame stays opaque under translucent drawing.
        const int GL_ONE = 1;
        const int GL_SRC_ALPHA = 0x0302;
        const int GL_ONE_MINUS_SRC_ALPHA = 0x0303;
        const int GL_FUNC_ADD = 0x8006;

        readonly Engine _engine;
        readonly SceneSystem _scene;
        readonly FrameTargets _targets = new FrameTargets();
        readonly GpuTextureCache _textures = new GpuTextureCache();
        readonly SceneRenderer _sceneRenderer;
        readonly UiRenderer _ui;
        readonly FrameFeed _recordingFeed;

        public DesktopRenderSystem(Engine engine, SceneSystem scene)
        {
            _engine = engine;
            _scene = scene;
            _sceneRenderer = new SceneRenderer(_textures);
            _ui = new UiRenderer(engine, _textures);
            Frames = new DesktopFrameSource(_targets);
            _recordingFeed = FrameFeed.Of(engine);
            engine.AddSystem(this);
        }

        public DesktopFrameSource Frames { get; }
        public DebugOverlay Overlay { get; } = new DebugOverlay();

        /// <summary>The system dialogs (permission question, settings page), drawn over the app's UI into the frame.</summary>
        public SystemDialogRenderer SystemDialogs { get; } = new SystemDialogRenderer();

        public void Render()
        {
            var width = Raylib.GetRenderWidth();
            var height = Raylib.GetRenderHeight();
            if (!_targets.Ensure(width, height)) return;
            if (Overlay.Visible) _scene.DrawGizmos();

            var camera = SceneRenderer.ActiveCamera();
            _sceneRenderer.DrawBackground(_targets, camera);

            Raylib.BeginTextureMode(_targets.Frame);
            Raylib.ClearBackground(Color.Black);
            Rlgl.SetBlendFactorsSeparate(GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA, GL_ONE, GL_ONE_MINUS_SRC_ALPHA, GL_FUNC_ADD, GL_FUNC_ADD);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            Rlgl.DisableColorBlend();
            FrameTargets.DrawUpright(_targets.Background, _targets.Width, _targets.Height);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            _sceneRenderer.DrawMeshes(_scene, camera, _targets);
            _ui.Draw(_targets.Width, _targets.Height);
            SystemDialogs.Draw(_targets.Width, _targets.Height);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            Frames.FrameFinished();
            // Recording: the finished frame is read back only while a recorder listens.
            if (_recordingFeed.Wanted) _recordingFeed.Push(Frames);

            Present();
            _textures.EndFrame();
            _sceneRenderer.EndFrame();
        }

        void Present()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Rlgl.DisableColorBlend();
            FrameTargets.DrawUpright(_targets.Frame, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Overlay.Draw(_sceneRenderer, _engine.Clock.DeltaTime);
            Raylib.EndDrawing();
        }

        public void FixedStep() { }
        public void Update() { }
        public void LateUpdate() { }
        public void EndOfFrame() { }
        public void Focus(bool hasFocus) { }
        public void Pause(bool paused) { }
        public void Quit() { }

        public void Dispose()
        {
            _ui.Dispose();
            SystemDialogs.Dispose();
            _sceneRenderer.Dispose();
            _textures.Dispose();
            _targets.Dispose();
        }
    }
}
