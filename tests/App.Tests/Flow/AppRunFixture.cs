using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Threading;
using App.Boot;
using Kesh.Loopback;
using Platform.AR;
using Platform.Hosting;
using Platform.Media;
using Platform.Permissions;
using Platform.Services;
using Platform.Testing;
using Platform.UI;
using UI;
using Utils;

namespace App.Tests.Flow
{
    /// <summary>
    /// The whole app on a headless engine over one data folder: the loopback server, permissions
    /// kept in the folder, the gallery in a temporary pictures folder, opened links recorded, the
    /// synthetic camera without its thread. <see cref="Launch"/> starts the app; launching again
    /// ends the running app first, as a restart of the process on the same installation would.
    /// </summary>
    public class AppRunFixture : IDisposable
    {
        public const float FRAME = 1f / 30f;

        /// <summary>
        /// The state server's time-out in these runs. The fetch keeps it on the frame clock too, and here the
        /// frames come much faster than their 1/30 s (and a loaded machine answers slowly): the app's 10 s
        /// could run out in 2 s of real time, before the loopback's answer. Tests of the time-out set their own.
        /// </summary>
        public const double ENTITLEMENT_TIMEOUT_SECONDS = 600;

        static readonly DeviceInfo RealDevice = DeviceInfo.Current;

        readonly TempFolder _folder = new TempFolder();

        public AppRunFixture()
        {
            DataFolder = _folder.Path;
            PicturesFolder = Path.Combine(DataFolder, "Pictures");
            DeviceInfo.Current = new DeviceInfo(DataFolder);
        }

        /// <summary>
        /// The photo capture of the runs: headless there is no frame to read back, so by default it writes a
        /// small picture of its own. Set before <see cref="Launch"/>.
        /// </summary>
        public PhotoCapture CapturePhoto { get; set; } = (path, done, _) => done(PngFile.TrySave(path, 4, 4, Enumerable.Repeat((byte)200, 64).ToArray()));

        /// <summary>Where the runs' frame pacing goes (headless it changes nothing); set before <see cref="Launch"/>.</summary>
        public Action<FramePacing> ApplyFramePacing { get; set; }

        public string DataFolder { get; }
        public string PicturesFolder { get; }
        public string AlbumFolder => Path.Combine(PicturesFolder, GallerySaving.ALBUM);
        public string DeviceId => DeviceInfo.Current.UniqueIdentifier;
        public RecordingUrlOpener Urls { get; } = new RecordingUrlOpener();

        readonly List<Func<LogEntry, bool>> _expected = new List<Func<LogEntry, bool>>();

        /// <summary>Exceptions of type <typeparamref name="T"/> logged by this run or a later launch are part of the test.</summary>
        public void ExpectException<T>() where T : Exception
        {
            _expected.Add(e => e.Exception is T);
            Driver?.ExpectException<T>();
        }

        public HeadlessDriver Driver { get; private set; }
        public Engine Engine => Driver.Engine;
        public EngineLog Log => Engine.Log;

        /// <summary>The running app; null before <see cref="Launch"/> and after <see cref="Shutdown"/>.</summary>
        public AppBoot Boot { get; private set; }
        public AppServices Services => Boot?.Services;
        public PermissionService Permissions { get; private set; }
        public AppScene App { get; private set; }
        public IntegrationObjects Objects => Boot?.Integration;

        /// <summary>The loopback game state of this installation, usable before a launch.</summary>
        public GameStateStore GameStateFile => new GameStateStore(Path.Combine(DataFolder, GameStateStore.FILE_NAME));

        public string ScreenshotPath => Path.Combine(DataFolder, UiFlow.SCREENSHOT);

        /// <summary>
        /// Starts the app, with <paramref name="settings"/> (default: the defaults on any free loopback port, with
        /// <see cref="ENTITLEMENT_TIMEOUT_SECONDS"/>);
        /// <paramref name="configure"/> runs after the services and before the scene (opened links are recorded in <see cref="Urls"/>).
        /// </summary>
        public AppScene Launch(bool grantAll, Action<AppServices> configure = null, AppSettings settings = null)
        {
            Shutdown();
            Driver = new HeadlessDriver();
            foreach (var expected in _expected) Driver.ExpectExceptions(expected);
            Boot = AppBoot.Start(Engine, Driver.Scene, new AppBootOptions
            {
                Settings = settings ?? new AppSettings { LoopbackPort = 0, EntitlementTimeoutSeconds = ENTITLEMENT_TIMEOUT_SECONDS },
                DataFolder = DataFolder,
                GrantAllPermissions = grantAll,
                PicturesFolder = PicturesFolder,
                Configure = boot =>
                {
                    boot.Services.Urls = Urls;
                    configure?.Invoke(boot.Services);
                },
                CapturePhoto = CapturePhoto,
                ApplyFramePacing = ApplyFramePacing,
                // The synthetic camera without its thread: the frames drive it.
                Camera = log => SyntheticCameras.Create("synthetic", 1, log, threaded: false),
            });
            Permissions = Boot.Permissions;
            App = Boot.Scene;
            return App;
        }

        public void Run(float seconds)
        {
            var end = Engine.Clock.FrameTime + seconds;
            while (Engine.Clock.FrameTime < end) Step();
        }

        /// <summary>
        /// Runs frames until <paramref name="done"/> and returns true; after a generous real-time limit it fails
        /// with the engine's log, so that a wait that timed out on a loaded machine shows what the app did.
        /// </summary>
        public bool RunUntil(Func<bool> done, double limitSeconds = 60)
        {
            if (Driver.TryRunUntil(done, limitSeconds, FRAME, 1)) return true;
            throw new TimeoutException("The state waited for did not come within " + limitSeconds + " s of frames (frame clock at "
                + Engine.Clock.FrameTime.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s). The engine log:\n"
                + string.Join("\n", Log.Entries.Select(e => e.ToString())));
        }

        // A short sleep lets the loopback server and the background writes run between frames.
        public void Step()
        {
            Driver.Frame(FRAME, 1);
            Thread.Sleep(1);
        }

        public bool StartScreenShown => App.StartScreen.Owner.ActiveInHierarchy;

        /// <summary>The start screen shown: it takes taps from its first frame.</summary>
        public void RunToStartScreen() => Driver.RunUntil(() => StartScreenShown, 20, "the start screen is shown", FRAME, 1);

        /// <summary>A tap on <paramref name="element"/> through the pointer routing.</summary>
        public void Tap(Platform.Scene.SceneObject element)
        {
            Driver.Ui().Press(UiEventSystem.ScreenCenterOf(element));
            Step();
            Driver.Ui().Release();
        }

        /// <summary>Every journal record the loopback collector received so far.</summary>
        public List<Dictionary<string, string>> Journal => new CollectorStore(Path.Combine(DataFolder, CollectorStore.FILE_NAME)).Records();

        public IEnumerable<string> JournalEvents => Journal.Select(r => r.TryGetValue("event_id", out var e) ? e : "");

        public string SocialEventsPath => Path.Combine(DataFolder, Platform.Sdk.SocialSdk.EVENTS_FILE);

        public string SocialEvents => File.Exists(SocialEventsPath) ? File.ReadAllText(SocialEventsPath) : "";

        /// <summary>Ends the running app, after the journal's pending writes.</summary>
        public void Shutdown()
        {
            if (Driver == null) return;
            var boot = Boot;
            var driver = Driver;
            Boot = null;
            Driver = null;
            try
            {
                boot?.Dispose();
            }
            finally
            {
                // Fails when the run logged an exception the test did not expect.
                driver.Dispose();
            }
        }

        public virtual void Dispose()
        {
            try
            {
                Shutdown();
            }
            finally
            {
                RestoreProcessState();
            }
        }

        // What the runs set in the process that the next test must not see.
        void RestoreProcessState()
        {
            DeviceInfo.Current = RealDevice;
            _folder.Dispose();
        }
    }
}
