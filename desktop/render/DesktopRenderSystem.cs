using System;
using Desktop.Capture;
using Desktop.Dialogs;
using Platform.Hosting;
using Platform.Media;
using Platform.Recording;
using Platform.Scene;
using Raylib_cs;

namespace Desktop.Render
{
    /// <summary>
    /// Joins the window's drawing to the engine's render phase. Each frame it draws what the scene
    /// camera renders into the camera's picture: the camera frame once (<see cref="CameraPicturePass"/>),
    /// the meshes over it (multisampled when antialiased, then resolved), and the canvases the camera
    /// draws, such as the watermark. The window shows that picture with the UI and the system dialogs
    /// over it; photos, recordings and the virtual camera read the same picture
    /// (<see cref="AsyncFrameReader"/> reads it back for recorders once the frame is shown).
    /// Only on the frames that need them: the picture flipped for photos and recordings saved
    /// unmirrored, and the whole frame in a target of its own for screen grabs.
    /// Both sources are read by the end-of-frame readers (<see cref="DesktopFrameSource"/>).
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
        readonly CameraPicturePass _cameraPicture;
        readonly CameraBlurPass _blur = new CameraBlurPass();
        readonly BackgroundPass _background;
        readonly ColourTablePass _colourTable;
        readonly SceneRenderer _sceneRenderer;
        readonly UiRenderer _ui;
        readonly AsyncFrameReader _reader;
        readonly FrameFeed _feed;
        bool _antialiasingChosen;
        readonly VirtualCameraFeed _call;
        readonly AsyncFrameReader _callReader;

        public DesktopRenderSystem(Engine engine, SceneSystem scene)
        {
            _engine = engine;
            _scene = scene;
            _background = new BackgroundPass(new Tracking.Segmentation.MatteFeed(() => new Tracking.Segmentation.SegmentationWorker(() => Segmentation())), _textures);
            _cameraPicture = new CameraPicturePass(_textures, _background);
            _sceneRenderer = new SceneRenderer(_textures);
            _colourTable = new ColourTablePass(_textures);
            _ui = new UiRenderer(engine, _textures);
            Frames = new DesktopFrameSource(_targets, t => t.Frame);
            Pictures = new DesktopFrameSource(_targets, t => t.RecordedPicture);
            _feed = FrameFeed.Of(engine);
            _reader = new AsyncFrameReader(_feed);
            _call = VirtualCameraFeed.Of(engine);
            _callReader = new AsyncFrameReader(_call.Frames);
            engine.AddSystem(this);
        }

        /// <summary>The whole frame as the window shows it.</summary>
        public DesktopFrameSource Frames { get; }

        /// <summary>What the scene camera renders, without the UI over it: recordings and photos.</summary>
        public DesktopFrameSource Pictures { get; }
        public DebugOverlay Overlay { get; } = new DebugOverlay();
        Platform.AR.ArFaceManager? _faces;

        /// <summary>Reads the camera's picture back for recorders, a frame late so that the frame does not wait for it.</summary>
        public AsyncFrameReader Readback => _reader;

        /// <summary>The system dialogs (permission question, settings page), drawn over the app's UI into the frame.</summary>
        public SystemDialogRenderer SystemDialogs { get; } = new SystemDialogRenderer();

        /// <summary>Loads the person segmentation, on its worker, at the first frame whose background is changed; set before it.</summary>
        public Func<Tracking.Segmentation.MattePipeline> Segmentation { get; set; } = () => Tracking.Segmentation.SegmentationModels.Load("", "");

        /// <summary>The person's matte as the drawing keeps it (the worker and its counts), for runs that report them.</summary>
        public BackgroundPass Background => _background;

        /// <summary>Times each drawing phase when set (--frame-phases).</summary>
        public FramePhaseTimes? Phases { get; set; }

        /// <summary>The "antialiasing" setting; read at the first frame.</summary>
        public Antialiasing Antialiasing { get; set; }

        /// <summary>The screen grabs: while one is pending the whole frame is kept for it.</summary>
        public ScreenCapture? Capture { get; set; }

        /// <summary>When the frame being drawn began (stopwatch ticks): what its read-back for recorders is stamped with.</summary>
        public long FrameStartedAt { get; set; }

        /// <summary>Keeps the whole frame of every frame, for a read after the run (--screenshot).</summary>
        public bool KeepWholeFrame { get; set; }

        public void Render()
        {
            var width = Raylib.GetRenderWidth();
            var height = Raylib.GetRenderHeight();
            if (!_antialiasingChosen) ChooseAntialiasing(width, height);
            if (!_targets.Ensure(width, height)) return;
            if (Overlay.Visible) _scene.DrawGizmos();

            var camera = SceneRenderer.ActiveCamera();
            Phases?.BeginFrame();
            _ui.BeginFrame();

            _cameraPicture.Prepare(camera, width, height);
            _sceneRenderer.Prepare(_scene, camera, _cameraPicture, _blur, width, height);
            Phases?.End("camera blur");

            Raylib.BeginTextureMode(_targets.SceneTarget);
            BeginFrameBlending();
            _cameraPicture.Draw();
            Phases?.End("camera picture");
            _sceneRenderer.DrawMeshes(_cameraPicture, width, height);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            Phases?.End("meshes");
            _targets.ResolveScene();
            if (_sceneRenderer.Grade != null) _colourTable.Apply(_targets, _sceneRenderer.Grade.Table);
            Phases?.End("resolve");
            DrawRecorded(camera);
            DrawCall(camera);
            Phases?.End("flipped picture");

            Raylib.BeginTextureMode(_targets.Picture);
            BeginFrameBlending();
            _ui.DrawCameraCanvases(camera, width, height);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            Pictures.FrameFinished();
            Phases?.End("camera canvases");

            if (WholeFrameWanted()) PresentWholeFrame();
            else
            {
                Present();
                Frames.FrameLeftOut();
            }
            _ui.EndFrame();
            Phases?.End("window");

            // Recording: the camera's picture is read back only while a recorder listens, once the
            // frame is shown (drawn to its end: a software renderer draws only when it is flushed).
            _reader.FrameDrawn(_targets.RecordedPicture, width, height, FrameStartedAt);
            Phases?.End("read-back");
            _callReader.FrameDrawn(_targets.Call, _call.Width, _call.Height, FrameStartedAt);
            _textures.EndFrame();
            _sceneRenderer.EndFrame();
            _blur.EndFrame();
            _background.EndFrame();
        }

        // Photos and recordings flipped against the screen: the picture so far (no canvases yet)
        // flipped, and the camera's canvases over it the right way round. Only while someone reads it.
        void DrawRecorded(Platform.Render.Camera? camera)
        {
            _targets.RecordedInUse = camera != null && camera.FlipRecorded && (_feed.Wanted || CapturePending);
            if (!_targets.RecordedInUse) return;
            _targets.EnsureRecorded();
            Raylib.BeginTextureMode(_targets.Recorded);
            BeginFrameBlending();
            Rlgl.DisableColorBlend();
            FrameTargets.DrawFlipped(_targets.Picture, _targets.Width, _targets.Height);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            _ui.DrawCameraCanvases(camera, _targets.Width, _targets.Height);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }

        bool CapturePending => Capture != null && Capture.Pending > 0;

        // The window's own frame is drawn straight into it; a screen grab, or a window whose
        // pixels are not the render size (it is scaled), goes through the whole-frame target.
        bool WholeFrameWanted() =>
            KeepWholeFrame || CapturePending || Raylib.GetScreenWidth() != _targets.Width || Raylib.GetScreenHeight() != _targets.Height;

        // The virtual camera's picture, while one runs: its crop of the camera picture (read where the
        // picture is whole and the camera's canvases are not on it yet), scaled to its own size, flipped
        // as recordings are; the watermark over it only when asked for, in its corner of the crop.
        void DrawCall(Platform.Render.Camera? camera)
        {
            if (!_call.Wanted) return;
            int width = _call.Width, height = _call.Height;
            _targets.EnsureCall(width, height);
            var crop = _call.CropFor(_targets.Width, _targets.Height, _engine.Clock.DeltaTime);
            var flip = camera != null && camera.FlipRecorded;
            // Render textures keep the bottom row first: the crop's rows are counted from the bottom, and read upside down.
            var source = new Rectangle(crop.X, _targets.Height - crop.Y - crop.Height, flip ? -crop.Width : crop.Width, -crop.Height);
            Raylib.BeginTextureMode(_targets.Call);
            Raylib.ClearBackground(Color.Black);
            BeginFrameBlending();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(_targets.Picture.Texture, source, new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0f, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            if (_call.Watermark && crop.Width > 0)
            {
                // The window's bottom right corner on the crop's: the mark keeps its place and its size against the picture.
                var scale = width / crop.Width;
                Rlgl.PushMatrix();
                Rlgl.Translatef(width - scale * _targets.Width, height - scale * _targets.Height, 0f);
                Rlgl.Scalef(scale, scale, 1f);
                _ui.DrawCameraCanvases(camera, _targets.Width, _targets.Height);
                Rlgl.DrawRenderBatchActive();
                Rlgl.PopMatrix();
            }
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }

        static void BeginFrameBlending()
        {
            Rlgl.SetBlendFactorsSeparate(GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA, GL_ONE, GL_ONE_MINUS_SRC_ALPHA, GL_FUNC_ADD, GL_FUNC_ADD);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        }

        // The picture with the UI and the system dialogs over it, into the target being drawn.
        void DrawWindowFrame(int width, int height)
        {
            BeginFrameBlending();
            Rlgl.DisableColorBlend();
            FrameTargets.DrawUpright(_targets.Picture, width, height);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            _ui.DrawOverlays(width, height);
            SystemDialogs.Draw(width, height);
            Raylib.EndBlendMode();
        }

        void Present()
        {
            Raylib.BeginDrawing();
            DrawWindowFrame(_targets.Width, _targets.Height);
            DrawOverlay();
            Raylib.EndDrawing();
        }

        // The debug overlay, on the window only.
        void DrawOverlay()
        {
            // Found only while the overlay shows, so that a hidden overlay costs nothing.
            if (Overlay.Visible && (_faces == null || _faces.IsDestroyed)) _faces = _scene.FindComponent<Platform.AR.ArFaceManager>(true);
            Overlay.Draw(_sceneRenderer, _engine.Clock.DeltaTime, Overlay.Visible ? _faces : null);
        }

        void PresentWholeFrame()
        {
            _targets.EnsureFrame();
            Raylib.BeginTextureMode(_targets.Frame);
            DrawWindowFrame(_targets.Width, _targets.Height);
            Raylib.EndTextureMode();
            Frames.FrameFinished();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Rlgl.DisableColorBlend();
            FrameTargets.DrawUpright(_targets.Frame, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            DrawOverlay();
            Raylib.EndDrawing();
        }

        void ChooseAntialiasing(int width, int height)
        {
            if (width <= 0 || height <= 0) return;
            _antialiasingChosen = true;
            var renderer = GlFunctions.Renderer();
            var wanted = AntialiasingChoice.Samples(Antialiasing, renderer);
            _targets.WantedSamples = wanted;
            _targets.Ensure(width, height);
            var got = _targets.Multisample?.Samples ?? 1;
            var line = AntialiasingChoice.Describe(Antialiasing, renderer, wanted, got, _targets.MultisampleProblem);
            if (wanted > 1 && got <= 1) _engine.Log.Warning(line);
            else _engine.Log.Log(line);
        }

        public void Dispose()
        {
            _reader.Dispose();
            _callReader.Dispose();
            _ui.Dispose();
            SystemDialogs.Dispose();
            _sceneRenderer.Dispose();
            _blur.Dispose();
            _background.Dispose();
            _colourTable.Dispose();
            _textures.Dispose();
            _targets.Dispose();
        }
    }
}
