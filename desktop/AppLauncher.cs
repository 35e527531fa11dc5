using System;
using System.Collections.Generic;
using System.Threading;
using App.Boot;
using Desktop.Window;
using Kesh.Loopback;
using Lib.Hosting;
using Platform.AR;
using Platform.Hosting;
using Platform.Permissions;
using Platform.Sdk;
using Platform.Services;
using Utils;

namespace Desktop
{
    /// <summary>
    /// The app's start-up around the window: settings, the data folder's log file, the deep link the
    /// app was opened with (handed to an instance already running), the services and the journal.
    /// </summary>
    internal sealed class AppLauncher : IDisposable
    {
        LogFile? _logFile;
        SingleInstance? _primary;
        AppBoot? _boot;
        Desktop.Sound.OpenAlOutput? _sound;

        public static AppSettings LoadSettings(DesktopOptions options, out List<string> problems)
        {
            problems = new List<string>();
            return SettingsLoader.Load(DataFolder.Path, Environment.GetEnvironmentVariables(), options.Sets, problems);
        }

        /// <summary>The "antialiasing" setting for the window; a value it does not know is logged and taken as "auto".</summary>
        public static void ApplyAntialiasing(DesktopHost host, AppSettings settings)
        {
            if (!Desktop.Render.AntialiasingSetting.TryParse(settings.Antialiasing, out var mode))
                host.Engine.Log.Warning("Setting \"antialiasing\" = \"" + LogText.Escape(settings.Antialiasing) + "\" is not one of "
                    + Desktop.Render.AntialiasingSetting.NAMES + "; auto is used.");
            host.Antialiasing = mode;
        }

        /// <summary>
        /// Another start runs on this data folder: hands it the link, or asks it to come to the front.
        /// Returns the exit code of this start, which runs nothing else.
        /// </summary>
        public static int HandOverToRunningApp(DesktopOptions options)
        {
            var link = options.Links.Count > 0 ? options.Links[0] : null;
            if (SingleInstance.SendToPrimary(DataFolder.Path, link, out var problem))
            {
                Console.WriteLine(link == null
                    ? "Mofeo is already running; it was brought to the front."
                    : "Mofeo is already running; the link was handed to it.");
                return 0;
            }
            Console.Error.WriteLine("mofeo: Mofeo is already running with the data folder " + DataFolder.Path + ", but "
                + (link == null ? "it could not be brought to the front" : "the link could not be handed to it") + ": " + problem + ".");
            return 1;
        }

        /// <summary>Runs only the loopback stand-in server until interrupted.</summary>
        public static int Serve(DesktopOptions options)
        {
            var settings = LoadSettings(options, out var problems);
            foreach (var p in problems) Console.Error.WriteLine("mofeo: " + p);
            var port = settings.LoopbackPort;
            if (port < 0 || port > 65535)
            {
                Console.Error.WriteLine("mofeo: setting \"loopbackPort\" = " + port + " is not a port (ports go from 0 to 65535); using any free port.");
                port = 0;
            }
            using var server = new LoopbackServer(DataFolder.Path, Console.WriteLine);
            try
            {
                server.Start(port);
            }
            catch (LoopbackUnavailableException e)
            {
                Console.Error.WriteLine("mofeo: the loopback stand-in could not be started: " + e.Message + ".");
                return 1;
            }
            Console.WriteLine("Journal batches are kept in " + server.Collector.Path);
            Console.WriteLine("Consumables per user are read from " + server.GameState.Path + " (edit it to unlock masks)");
            Console.WriteLine("Press Ctrl+C to stop.");
            using var stop = new ManualResetEventSlim();
            Console.CancelKeyPress += (_, e) =>
            {
                e.Cancel = true;
                stop.Set();
            };
            stop.Wait();
            return 0;
        }

        /// <param name="primary">This start's claim on the data folder; the launcher keeps it until disposed.</param>
        public void Start(DesktopHost host, DesktopOptions options, SingleInstance? primary)
        {
            _primary = primary;
            var engine = host.Engine;
            var dataFolder = DataFolder.Path;
            _logFile = new LogFile(dataFolder);
            engine.Log.AddSink(_logFile.Write);

            var settings = LoadSettings(options, out var problems);
            foreach (var p in problems) engine.Log.Warning(p);
            var template = SettingsLoader.WriteTemplateIfMissing(dataFolder);
            if (template != null) engine.Log.Warning(template);
            engine.Log.Log("Data folder: " + dataFolder + "\nSettings:\n" + SettingsLoader.Describe(settings));
            ApplyAntialiasing(host, settings);

            _boot = AppBoot.Start(engine, host.Scene, new AppBootOptions
            {
                Settings = settings,
                DataFolder = dataFolder,
                StartLink = options.Links.Count > 0 ? options.Links[0] : null,
                Configure = boot => AroundTheWindow(host, boot),
                Camera = log => OpenCamera(settings, settings.Camera, log),
                CameraFor = (camera, log) => OpenCamera(settings, camera, log),
                CameraRefusal = Tracking.CameraTracking.Refusal,
                Cameras = new Tracking.Camera.V4l2Devices(),
                // A photo holds what the camera renders (the picture, the masks, the watermark), not the buttons over it.
                // The window is open before the app starts, so its capture is there.
                CapturePhoto = (path, done, onPicture) => host.Capture!.CaptureToFile(path, done, host.Pictures, onPicture),
                // The start-up's frame pacing (60 fps, no vertical sync, the screen kept on) is the window's to apply.
                ApplyFramePacing = host.ApplyFramePacing,
            });
            // The background behind the person: the models the settings name, and picture files of any kind OpenCV reads.
            host.Segmentation = () => Tracking.Segmentation.SegmentationModels.Load(settings.PersonSegmentationModel, settings.PersonSegmentationLandscapeModel);
            if (_boot.Scene?.Background != null) _boot.Scene.Background.ReadPicture = Tracking.Camera.PictureFile.Read;
        }

        // What only the window has: the hand-over from later starts, the system dialogs and the sound.
        // The recording package is the window's too; Program installs it for every start, the demo's included.
        void AroundTheWindow(DesktopHost host, AppBoot boot)
        {
            var links = boot.Services.DeepLinks;
            _primary?.HandTo(link =>
            {
                if (link != null) links.Deliver(link);
                host.RequestFront();
            });
            host.Permissions = boot.Permissions;
            // The video preview plays its sound through the same OpenAL as the microphone.
            _sound = new Desktop.Sound.OpenAlOutput(host.Engine.Log);
            Platform.Media.AudioOutput.Current = _sound;
            // The virtual camera follows its settings; it sends its size, cut from the camera picture about the faces.
            var callFeed = Platform.Recording.VirtualCameraFeed.Of(host.Engine);
            var faceAreas = new System.Collections.Generic.List<Platform.UI.UiBounds>();
            callFeed.Focus = () => ZendarAr.FaceScreenAreas.Middle(boot.Scene?.ArCtx?.ArFaceManager, Platform.Render.Camera.Main, faceAreas);
            var virtualCamera = new Desktop.Recording.VirtualCameraSwitch(callFeed, host.Engine.Log,
                () => boot.Services.Cameras.FindVirtualCamera()?.Path, () => VirtualCameraSize(boot.Settings, host.Engine.Log))
            {
                Setting = () => (boot.Settings.VirtualCamera, boot.Settings.VirtualCameraDevice),
                Watermark = () => boot.Settings.VirtualCameraWatermark,
            };
            host.Engine.AddSystem(virtualCamera);
        }

        static string? _sizeWarned;

        // The "virtualCameraSize" setting; one that is no size is said once and gives way to 1280x720.
        static (int Width, int Height) VirtualCameraSize(AppSettings settings, EngineLog log)
        {
            var text = settings.VirtualCameraSize ?? "";
            var size = Platform.Recording.VirtualCameraFeed.ParseSize(text);
            if (size.HasValue) return size.Value;
            if (_sizeWarned != text)
            {
                _sizeWarned = text;
                log.Warning("virtualCameraSize \"" + LogText.Escape(text) + "\" is no size (WIDTHxHEIGHT, e.g. 1280x720); using 1280x720");
            }
            return (1280, 720);
        }

        static IFaceTracker OpenCamera(AppSettings settings, string camera, EngineLog log)
        {
            var tracker = Tracking.CameraTracking.Create(camera, log, setting => SyntheticCameras.Create(setting, 1, log,
                    leaving: settings.SyntheticWalksOut ? Platform.AR.Synthetic.LeaveSchedule.Rare : null),
                new Tracking.CameraTracking.Options
                {
                    FaceDetectorModel = settings.FaceDetectorModel,
                    FaceMeshModel = settings.FaceMeshModel,
                    FaceGeometryModel = settings.FaceGeometryModel,
                    Tracking = new Tracking.Tracker.TrackingOptions { MaxFaces = Math.Clamp(settings.MaxFaces, 1, 32) },
                    FieldOfView = (float)settings.CameraFieldOfView,
                });
            log.Log("Camera: " + LogText.Escape(tracker.Name));
            return tracker;
        }

        public AppSettings? Settings => _boot?.Settings;
        public IntegrationObjects? Integration => _boot?.Integration;
        public PermissionService? Permissions => _boot?.Permissions;

        /// <summary>The running services (deep links for scripted runs); null before <see cref="Start"/>.</summary>
        public AppServices? Services => _boot?.Services;
        public IFaceTracker? Tracker => _boot?.Tracker;
        public AppScene? Scene => _boot?.Scene;

        public void Dispose()
        {
            _boot?.Dispose();
            if (_sound != null && Platform.Media.AudioOutput.Current == _sound) Platform.Media.AudioOutput.Current = null;
            _sound?.Dispose();
            _primary?.Dispose();
            _logFile?.Dispose();
        }
    }
}
