using System;
using Kesh;
using Lib.Async;
using Lib.Hosting;
using Platform.AR;
using Platform.Hosting;
using Platform.Media;
using Platform.Permissions;
using Platform.Scene;
using Platform.Services;
using UI;
using Utils;

namespace App.Boot
{
    /// <summary>
    /// The app's start-up order, the one the window, the tests and the benchmarks share: what a
    /// previous run left is forgotten, then the runtime's schedulers, the platform services, the
    /// run's services (<see cref="AppServices"/>: settings, device facts, hosts, journal, SDKs,
    /// permissions, gallery, share, cameras, photo capture, frame pacing), which the engine keeps for
    /// the app's components, then the camera, the integration objects and the scene. Disposing ends
    /// the run in order and forgets it again; the engine stays its owner's to dispose.
    /// </summary>
    public sealed class AppBoot : IDisposable
    {
        /// <summary>Longest a shutdown waits for the journal's last write.</summary>
        public static readonly TimeSpan LAST_WRITE_WAIT = TimeSpan.FromSeconds(10);

        readonly Engine _engine;
        IFaceTracker _firstTracker;
        CameraSwitch _cameras;
        bool _disposed;

        AppBoot(Engine engine, AppBootOptions options)
        {
            _engine = engine;
            Settings = options.Settings ?? throw new ArgumentException("The boot needs settings.", nameof(options));
            DataFolder = options.DataFolder ?? Platform.Services.DataFolder.Path;
        }

        public AppSettings Settings { get; }
        public string DataFolder { get; }
        public AppServices Services { get; private set; }
        public PermissionService Permissions => Services?.Permissions;
        /// <summary>The camera running now (the one the user switched to, if any).</summary>
        public IFaceTracker Tracker => _cameras?.Tracker ?? _firstTracker;
        public IntegrationObjects Integration { get; private set; }
        public AppScene Scene { get; private set; }

        /// <summary>
        /// Begins, on workers, the start-up's work that needs nothing of the start yet (painting the masks),
        /// so that it runs while the caller opens its window; the <see cref="Start"/> after it takes the result.
        /// </summary>
        public static void Preload() => ZendarAr.Masks.MaskAssets.Preload();

        public static AppBoot Start(Engine engine, SceneSystem scene, AppBootOptions options)
        {
            ArgumentNullException.ThrowIfNull(engine);
            ArgumentNullException.ThrowIfNull(scene);
            if (options?.Camera == null) throw new ArgumentException("The boot needs a camera.", nameof(options));
            var boot = new AppBoot(engine, options);
            try
            {
                boot.Run(scene, options);
            }
            catch
            {
                boot.Dispose();
                throw;
            }
            return boot;
        }

        void Run(SceneSystem scene, AppBootOptions options)
        {
            var log = _engine.Log;
            StartRuntime(_engine, DataFolder);
            // The journal file is parsed while the app starts, not when its service is made on the first frame.
            KeshService.Preload();

            var s = Services = new AppServices
            {
                Settings = Settings,
                SettingsStore = new SettingsStore(Settings, DataFolder, log),
                DataFolder = DataFolder,
                Device = DeviceFacts.From(DeviceInfo.Current),
                Http = HttpSystem.Of(_engine),
                Cameras = options.Cameras ?? NoCameras.Instance,
                CapturePhoto = options.CapturePhoto ?? ((_, _, _) => { }),
                ApplyFramePacing = options.ApplyFramePacing ?? (_ => { }),
            };
            ServerWiring.Wire(s, _engine, options.StartLink);

            s.Permissions = new PermissionService(DataFolder, log);
            if (PermissionAutoAnswerNames.TryParse(Settings.Permissions, out var policy))
            {
                Permissions.AutoAnswer = policy;
                if (policy == PermissionAutoAnswer.GrantAll) AllowAll(Permissions);
            }
            else log.Warning("Setting \"permissions\" = \"" + LogText.Escape(Settings.Permissions) + "\" is not one of ask, grant all, deny all; the dialog asks.");
            if (options.GrantAllPermissions) AllowAll(Permissions);
            s.Gallery = new Gallery(options.PicturesFolder ?? PicturesFolder.Path, Permissions, log);
            OpenerSettings.Apply(s, log);
            _engine.AddService(s);
            options.Configure?.Invoke(this);

            _firstTracker = options.Camera(log);
            Integration = new IntegrationObjects(scene);
            Scene = AppScene.Build(scene, Integration, _firstTracker, s);
            Scene.AddUserMasks(scene, UserMaskRoots(log), options.WatchMaskFolders);
            if (options.CameraFor != null)
            {
                var cameraFor = options.CameraFor;
                _cameras = new CameraSwitch(Scene.ArDriver, setting => cameraFor(setting, log), Settings.Camera, log, options.CameraRefusal);
                s.CameraSwitch = _cameras;
            }
        }

        /// <summary>
        /// The start-up's first step, which the app's unit tests share with it: what a previous run left is
        /// forgotten, the data folder is set, the runtime's schedulers and the platform services start.
        /// </summary>
        public static void StartRuntime(Engine engine, string dataFolder)
        {
            AppStatics.Reset();
            DataPaths.Persistent = dataFolder;
            Sch.TryInit();
            PlatformServices.Install(engine);
        }

        // The data folder's "masks" is made at the start, so that the settings screen has a folder to open.
        System.Collections.Generic.List<string> UserMaskRoots(EngineLog log)
        {
            var roots = ZendarAr.Masks.Shelf.UserMaskFolders.Roots(DataFolder, Settings.MasksFolder);
            try
            {
                System.IO.Directory.CreateDirectory(roots[0]);
            }
            catch (Exception e) when (e is System.IO.IOException || e is UnauthorizedAccessException)
            {
                log.Warning("The mask folder " + roots[0] + " cannot be made (" + e.Message + ")");
            }
            if (roots.Count > 1 && !System.IO.Directory.Exists(roots[1]))
                log.Warning("Setting \"masksFolder\" = \"" + LogText.Escape(Settings.MasksFolder) + "\" is not a folder; its masks are not shown.");
            return roots;
        }

        static void AllowAll(PermissionService permissions)
        {
            foreach (var p in PermissionNames.All) permissions.Settings.SetAllowed(p, true);
        }

        /// <summary>Ends the run: the journal's last write, the services, the camera, the app quit; then forgets the run.</summary>
        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            Integration?.KeshInit.kesh?.Service?.LastWrite.Wait(LAST_WRITE_WAIT);
            if (Services != null)
            {
                _engine.RemoveService(Services);
                Services.Dispose();
            }
            // The switch closes the camera running now; the first one was closed at a switch.
            if (_cameras != null) _cameras.Dispose();
            else _firstTracker?.Dispose();
            _engine.Quit();
            AppStatics.Reset();
        }
    }
}
