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
        LogFile _logFile;
        SingleInstance _primary;
        AppBoot _boot;
        Desktop.Sound.OpenAlOutput _sound;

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
            using var server = new LoopbackServer(DataFolder.Path, Console.WriteLine).Start(settings.LoopbackPort);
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
        public void Start(DesktopHost host, DesktopOptions options, SingleInstance primary)
        {
            _primary = primary;
            var engine = host.Engine;
            var dataFolder = DataFolder.Path;
            _logFile = new LogFile(dataFolder);
            engine.Log.AddSink(_logFile.Write);

            var settings = LoadSettings(options, out var problems);
            foreach (var p in problems) engine.Log.Warning(p);
            SettingsLoader.WriteTemplateIfMissing(dataFolder);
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
            });
            // A photo holds what the camera renders (the picture, the masks, the watermark), not the buttons over it.
            UI.UiFlow.CaptureScreen = path => host.Capture.CaptureToFile(path, source: host.Pictures);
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
            UI.DeviceServices.Cameras = new Tracking.Camera.V4l2Devices();
            // The start-up's frame pacing (60 fps, no vertical sync, the screen kept on) is the window's to apply.
            UI.UiFlow.ApplyFramePacing = host.ApplyFramePacing;
            // The virtual camera follows its settings; it sends at the camera's picture size (the window's before there is a picture).
            var virtualCamera = new Desktop.Recording.VirtualCameraSwitch(Platform.Recording.FrameFeed.Of(host.Engine), host.Engine.Log,
                () => UI.DeviceServices.Cameras.FindVirtualCamera()?.Path, () =>
                {
                    var picture = boot.Tracker?.Picture;
                    return picture != null ? (picture.Width, picture.Height) : (Platform.Hosting.Screen.Width, Platform.Hosting.Screen.Height);
                })
            {
                Setting = () => (boot.Settings.VirtualCamera, boot.Settings.VirtualCameraDevice),
            };
            host.Engine.AddSystem(virtualCamera);
        }

        static IFaceTracker OpenCamera(AppSettings settings, string camera, EngineLog log)
        {
            var tracker = Tracking.CameraTracking.Create(camera, log, setting => SyntheticCameras.Create(setting, 1, log),
                new Tracking.CameraTracking.Options
                {
                    LandmarkModel = settings.LandmarkModel,
                    FaceCascade = settings.FaceCascade,
                    FieldOfView = (float)settings.CameraFieldOfView,
                });
            log.Log("Camera: " + LogText.Escape(tracker.Name));
            return tracker;
        }

        public AppSettings Settings => _boot?.Settings;
        public IntegrationObjects Integration => _boot?.Integration;
        public PermissionService Permissions => _boot?.Permissions;

        /// <summary>The running services (deep links for scripted runs); null before <see cref="Start"/>.</summary>
        public AppServices Services => _boot?.Services;
        public IFaceTracker Tracker => _boot?.Tracker;
        public AppScene Scene => _boot?.Scene;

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
