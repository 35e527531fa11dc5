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
    /// Joins the window's drawing to the engine's render phase. Each frame it draws what the scene
    /// camera renders (the camera picture, the meshes, multisampled, and the canvases the camera
    /// draws, such as the watermark) into the camera's picture, draws that with the UI and the
    /// system dialogs over it into the frame the window shows, then reads the picture back for
    /// recorders (<see cref="AsyncFrameReader"/>).
    /// Both stay for the end-of-frame readers (<see cref="DesktopFrameSource"/>): photos read the
    /// camera's picture, screen grabs the whole frame.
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
        readonly AsyncFrameReader _reader;
        bool _multisamplingReported;

        public DesktopRenderSystem(Engine engine, SceneSystem scene)
        {
            _engine = engine;
            _scene = scene;
            _sceneRenderer = new SceneRenderer(_textures);
            _ui = new UiRenderer(engine, _textures);
            Frames = new DesktopFrameSource(_targets, t => t.Frame);
            Pictures = new DesktopFrameSource(_targets, t => t.RecordedPicture);
            _reader = new AsyncFrameReader(FrameFeed.Of(engine));
            engine.AddSystem(this);
        }

        /// <summary>The whole frame as the window shows it.</summary>
        public DesktopFrameSource Frames { get; }

        /// <summary>What the scene camera renders, without the UI over it: recordings and photos.</summary>
        public DesktopFrameSource Pictures { get; }
        public DebugOverlay Overlay { get; } = new DebugOverlay();

        /// <summary>Reads the camera's picture back for recorders, a frame late so that the frame does not wait for it.</summary>
        public AsyncFrameReader Readback => _reader;

        /// <summary>The system dialogs (permission question, settings page), drawn over the app's UI into the frame.</summary>
        public SystemDialogRenderer SystemDialogs { get; } = new SystemDialogRenderer();

        /// <summary>Times each drawing phase when set (--frame-phases).</summary>
        public FramePhaseTimes Phases { get; set; }

        public void Render()
        {
            var width = Raylib.GetRenderWidth();
            var height = Raylib.GetRenderHeight();
            if (!_targets.Ensure(width, height)) return;
            ReportMultisampling();
            if (Overlay.Visible) _scene.DrawGizmos();

            var camera = SceneRenderer.ActiveCamera();
            Phases?.BeginFrame();
            _ui.BeginFrame();
            _sceneRenderer.DrawBackground(_targets, camera);
            Phases?.End("camera picture");

            Raylib.BeginTextureMode(_targets.MeshTarget);
            Raylib.ClearBackground(Color.Black);
            BeginFrameBlending();
            Rlgl.DisableColorBlend();
            FrameTargets.DrawUpright(_targets.Background, _targets.Width, _targets.Height);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Phases?.End("3D target: picture copy");
            _sceneRenderer.DrawMeshes(_scene, camera, _targets);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            Phases?.End("3D target: meshes");
            _targets.ResolveMeshes();
            Phases?.End("resolve");
            DrawRecorded(camera);
            Phases?.End("flipped picture");

            Raylib.BeginTextureMode(_targets.Picture);
            BeginFrameBlending();
            _ui.DrawCameraCanvases(camera, _targets.Width, _targets.Height);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            Pictures.FrameFinished();
            Phases?.End("camera canvases");

            Raylib.BeginTextureMode(_targets.Frame);
            BeginFrameBlending();
            Rlgl.DisableColorBlend();
            FrameTargets.DrawUpright(_targets.Picture, _targets.Width, _targets.Height);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            _ui.DrawOverlays(_targets.Width, _targets.Height);
            SystemDialogs.Draw(_targets.Width, _targets.Height);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            _ui.EndFrame();
            Frames.FrameFinished();
            Phases?.End("window frame + UI");

            Present();
            Phases?.End("present");
            // Recording: the camera's picture is read back only while a recorder listens, once the
            // frame is shown (drawn to its end: a software renderer draws only when it is flushed).
            _reader.FrameDrawn(_targets.RecordedPicture, _targets.Width, _targets.Height);
            Phases?.End("read-back");
            _textures.EndFrame();
            _sceneRenderer.EndFrame();
        }

        // Photos and recordings flipped against the screen: the picture so far (no canvases yet)
        // flipped, and the camera's canvases over it the right way round.
        void DrawRecorded(Platform.Render.Camera camera)
        {
            _targets.RecordedInUse = camera != null && camera.FlipRecorded;
            if (!_targets.RecordedInUse) return;
            _targets.EnsureRecorded();
            Raylib.BeginTextureMode(_targets.Recorded);
            Raylib.ClearBackground(Color.Black);
            BeginFrameBlending();
            Rlgl.DisableColorBlend();
            FrameTargets.DrawFlipped(_targets.Picture, _targets.Width, _targets.Height);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            _ui.DrawCameraCanvases(camera, _targets.Width, _targets.Height);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }

        static void BeginFrameBlending()
        {
            Rlgl.SetBlendFactorsSeparate(GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA, GL_ONE, GL_ONE_MINUS_SRC_ALPHA, GL_FUNC_ADD, GL_FUNC_ADD);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        }

        void ReportMultisampling()
        {
            if (_multisamplingReported) return;
            _multisamplingReported = true;
            var target = _targets.Multisample;
            if (target != null) _engine.Log.Log("Window: the 3D pass is drawn with " + target.Samples + "x multisampling");
            else _engine.Log.Warning("Window: no multisampling (" + _targets.MultisampleProblem + "); mesh edges are not smoothed");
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


        public void Dispose()
        {
            _reader.Dispose();
            _ui.Dispose();
            SystemDialogs.Dispose();
            _sceneRenderer.Dispose();
            _textures.Dispose();
            _targets.Dispose();
        }
    }
}
