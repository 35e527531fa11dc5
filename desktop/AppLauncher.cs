using System;
using System.Collections.Generic;
using System.Threading;
using App.Boot;
using Desktop.Window;
using Kesh.Loopback;
using Lib.Async;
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
        AppServices _services;
        Desktop.Sound.OpenAlOutput _sound;

        public AppSettings Settings { get; private set; }
        public IntegrationObjects Integration { get; private set; }

        public static AppSettings LoadSettings(DesktopOptions options, out List<string> problems)
        {
            problems = new List<string>();
            return SettingsLoader.Load(DataFolder.Path, Environment.GetEnvironmentVariables(), options.Sets, problems);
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
            PlatformServices.Install(engine);

            Settings = LoadSettings(options, out var problems);
            foreach (var p in problems) engine.Log.Warning(p);
            SettingsLoader.WriteTemplateIfMissing(dataFolder);
            engine.Log.Log("Data folder: " + dataFolder + "\nSettings:\n" + SettingsLoader.Describe(Settings));

            var startLink = options.Links.Count > 0 ? options.Links[0] : null;
            _services = AppServices.Start(engine, Settings, startLink, dataFolder);
            var links = _services.DeepLinks;
            _primary?.HandTo(link =>
            {
                if (link != null) links.Deliver(link);
                host.RequestFront();
            });

            Permissions = new PermissionService(dataFolder, engine.Log);
            if (PermissionAutoAnswerNames.TryParse(Settings.Permissions, out var policy))
            {
                Permissions.AutoAnswer = policy;
                if (policy == PermissionAutoAnswer.GrantAll)
                    foreach (var p in PermissionNames.All) Permissions.Settings.SetAllowed(p, true);
            }
            else engine.Log.Warning("Setting \"permissions\" = \"" + LogText.Escape(Settings.Permissions) + "\" is not one of ask, grant all, deny all; the dialog asks.");
            host.Permissions = Permissions;
            UI.DeviceServices.Permissions = Permissions;
            OpenerSettings.Apply(Settings, engine.Log);
            Desktop.Recording.DesktopRecording.Install(host);
            // The video preview plays its sound through the same OpenAL as the microphone.
            _sound = new Desktop.Sound.OpenAlOutput(engine.Log);
            Platform.Media.AudioOutput.Current = _sound;

            Tracker = Desktop.Tracking.CameraTracking.Create(Settings.Camera, engine.Log, setting => CameraSources.Create(setting, 1, engine.Log),
                new Desktop.Tracking.CameraTracking.Options
                {
                    LandmarkModel = Settings.LandmarkModel,
                    FaceCascade = Settings.FaceCascade,
                    FieldOfView = (float)Settings.CameraFieldOfView,
                });
            engine.Log.Log("Camera: " + LogText.Escape(Tracker.Name));
            UI.UiFlow.ApplyFramePacing = host.ApplyFramePacing;
            Integration = new IntegrationObjects(host.Scene);
            Scene = AppScene.Build(host.Scene, Integration, Tracker);
            // A photo holds what the camera renders (the picture, the masks, the watermark), not the buttons over it.
            UI.UiFlow.CaptureScreen = path => host.Capture.CaptureToFile(path, source: host.Pictures);
        }

        public PermissionService Permissions { get; private set; }

        /// <summary>The running services (deep links for scripted runs); null before <see cref="Start"/>.</summary>
        public AppServices Services => _services;
        public IFaceTracker Tracker { get; private set; }
        public AppScene Scene { get; private set; }

        public void Dispose()
        {
            Tracker?.Dispose();
            if (_sound != null && Platform.Media.AudioOutput.Current == _sound) Platform.Media.AudioOutput.Current = null;
            _sound?.Dispose();
            _primary?.Dispose();
            _services?.Dispose();
            _logFile?.Dispose();
        }
    }
}
