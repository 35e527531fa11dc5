using System.Numerics;
using Kesh;
using Platform.AR;
using Platform.Hosting;
using Platform.Render;
using Platform.Scene;
using Platform.UI;
using UI;
using UI.Kit;
using UI.Start;
using ZendarAr;
using ZendarAr.Masks;

namespace App.Boot
{
    /// <summary>
    /// Builds the app's scene: the mask assets, the AR objects (session, origin, face manager with the
    /// face template, camera manager, the "AR Camera", the light), the canvas with every screen, the
    /// recorder, and the main flow component that the engine starts.
    /// </summary>
    public sealed class AppScene
    {
        public GameConfig GameConfig { get; private set; }
        public SceneObject ArRoot { get; private set; }
        public ArCtx ArCtx { get; private set; }
        public ArDriver ArDriver { get; private set; }
        public SceneObject Canvas { get; private set; }
        public ScreenSet Screens { get; private set; }
        public StartScreen StartScreen { get; private set; }
        public ReplayCamera ReplayCamera { get; private set; }
        public UiFlow Flow { get; private set; }
        public ZendarAr.Masks.Shelf.UserMaskShelf UserMasks { get; private set; }

        /// <summary>The user's mask folders in <paramref name="roots"/>, read and watched, shown after the built-in masks.</summary>
        public ZendarAr.Masks.Shelf.UserMaskShelf AddUserMasks(SceneSystem scene, System.Collections.Generic.IReadOnlyList<string> roots, bool watch = true)
        {
            var o = new SceneObject("User Masks", null, scene);
            UserMasks = o.AddComponent(new ZendarAr.Masks.Shelf.UserMaskShelf
            {
                Roots = roots,
                GameConfig = GameConfig,
                TemplateParent = AssetRoot.Get(scene),
                Watch = watch,
                NoticesSeen = () => StartScreen.Owner.ActiveInHierarchy,
            });
            return UserMasks;
        }

        /// <summary>The camera picture's background and the skin smoothing, from the settings.</summary>
        public ZendarAr.Effects.BackgroundSetting Background { get; private set; }

        public static AppScene Build(SceneSystem scene, IntegrationObjects integration, IFaceTracker tracker, AppServices services)
        {
            var s = new AppScene();
            s.GameConfig = MaskAssets.Build();

            s.ArRoot = new SceneObject("AR", null, scene);
            s.ArRoot.SetActive(false);
            var session = s.ArRoot.AddComponent(new ArSession());
            var originObject = new SceneObject("AR Session Origin", s.ArRoot);
            var origin = originObject.AddComponent(new ArSessionOrigin());
            var cameraObject = new SceneObject("AR Camera", originObject);
            var camera = cameraObject.AddComponent(new Camera { FieldOfView = tracker?.FieldOfView ?? 50f });
            origin.Camera = cameraObject;
            var faces = s.ArRoot.AddComponent(new ArFaceManager { FacePrefab = FaceTemplate.Build(s.GameConfig) });
            var cameraManager = cameraObject.AddComponent(new ArCameraManager());
            var lightObject = new SceneObject("Light", s.ArRoot);
            lightObject.Transform.LocalRotation = Platform.Scene.Transform.Euler(30, -30, 0);
            lightObject.AddComponent(new Light());
            lightObject.AddComponent(new LightEstimation { arCameraManager = cameraManager });
            s.ArDriver = s.ArRoot.AddComponent(new ArDriver
            {
                Tracker = tracker,
                Origin = origin,
                FaceManager = faces,
                CameraManager = cameraManager,
                Camera = camera,
            });
            cameraObject.AddComponent(new MirrorSetting { camera = camera });
            var smoothing = ZendarAr.Effects.SkinSmoothing.Material();
            faces.FacePrefab.GetComponent<ARFaceMeshVisualizerExtand>().Smoothing = smoothing;
            s.Background = cameraObject.AddComponent(new ZendarAr.Effects.BackgroundSetting { camera = camera, Smoothing = smoothing });
            s.ArRoot.AddComponent(new TrackingNotice { driver = s.ArDriver });
            s.ArCtx = s.ArRoot.AddComponent(new ArCtx { Session = session, Origin = origin, ArFaceManager = faces });

            s.Canvas = new SceneObject("Canvas", null, scene);
            s.Canvas.AddComponent(new Canvas());
            var kit = new UiKit(s.GameConfig);

            var recorderObject = new SceneObject("ReplayCamera", null, scene);
            s.ReplayCamera = recorderObject.AddComponent(new ReplayCamera { Camera = new[] { camera } });

            s.StartScreen = StartScreenBuilder.Build(s.Canvas, s.GameConfig, kit, integration.DeepLinkSession, null, s.ReplayCamera);
            s.StartScreen.WaterMark = WaterMarkBuilder.Build(scene, kit, camera);
            StartScreenBuilder.WatchFaces(s.StartScreen, s.ArCtx, camera);
            s.StartScreen.SelfTimer = new SelfTimer(services.SettingsStore);
            s.StartScreen.Background = new BackgroundControl(services.SettingsStore);
            s.Screens = ScreensBuilder.Build(s.Canvas, s.GameConfig);
            // Under every other screen: the camera screen.
            s.Screens.Notice.Layers.Insert(0, s.StartScreen.Owner);
            // The keyboard focus shows over everything.
            FocusRing.Build(scene, ScreensBuilder.OVERLAY_SORT_OFFSET + 1000);
            s.StartScreen.NewMaskPopUp = s.Screens.NewMaskPopUp;
            s.Screens.Ctx.StartScr = s.StartScreen;
            s.StartScreen.Settings = s.Screens.SettingsScreen;
            s.StartScreen.Owner.AddComponent(new UI.Start.CameraDrops { Settings = s.Screens.SettingsScreen });
            s.ReplayCamera.VideoScreen = s.Screens.VideoScreen;

            var flowObject = new SceneObject("UiFlow", null, scene);
            s.Flow = flowObject.AddComponent(new UiFlow
            {
                DeepLinkSession = integration.DeepLinkSession,
                UiCtx = s.Screens.Ctx,
                ArCtx = s.ArCtx,
                KeshInit = integration.KeshInit,
                AppEventsManager = integration.AppEventsManager,
                AttributionInit = integration.AttributionInit,
                ReplayCamera = s.ReplayCamera,
            });
            return s;
        }
    }
}
