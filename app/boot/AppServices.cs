using System;
using Kesh;
using Kesh.Loopback;
using Platform.AR;
using Platform.Hosting;
using Platform.Media;
using Platform.Permissions;
using Platform.Scene;
using Platform.Sdk;
using Platform.Services;
using UI;
using Utils;
using ZendarIntegration;

namespace App.Boot
{
    /// <summary>
    /// What one run of the app is wired with: its settings, the device, the servers and SDKs, the device
    /// services the screens use and what the host does for the app (photos, frame pacing). <see cref="AppBoot"/>
    /// makes it before anything else of the app, hands it to the engine (<see cref="Engine.AddService"/>) and
    /// disposes it with the run; the app's components read it with <see cref="Of(Component)"/>. A service the
    /// app gains is a property here that <see cref="AppBoot"/> makes. Tests make one of stand-ins.
    /// </summary>
    public sealed class AppServices : IDisposable
    {
        /// <summary>Logical collector host of the loopback set-up; requests go to its two mirrors.</summary>
        public const string LOOPBACK_COLLECTOR_HOST = "collector.loopback";

        public AppSettings Settings { get; set; } = new AppSettings();

        /// <summary>The settings and their file, which the settings screen writes through; null: changes hold for the run only.</summary>
        public SettingsStore SettingsStore { get; set; }

        /// <summary>The data folder of the run.</summary>
        public string DataFolder { get; set; }

        public DeviceFacts Device { get; set; } = new DeviceFacts();

        /// <summary>What every HTTP request of the app goes through (the journal's uploads, the entitlement query): the engine's <see cref="HttpSystem"/>.</summary>
        public IHttpTransport Http { get; set; }

        /// <summary>The journal's collector and mirrors, its transport and the device it reports.</summary>
        public KeshConfig Journal { get; set; } = new KeshConfig();

        /// <summary>The companion game's state server the entitlements are asked of.</summary>
        public GameStateServer GameStateServer { get; set; } = new GameStateServer();

        /// <summary>The SDKs as the glue components see them, and their keys.</summary>
        public Sdks Sdks { get; set; } = new Sdks();

        /// <summary>The loopback stand-in serving the collector and the game state that have no host of their own; null without one.</summary>
        public LoopbackServer Loopback { get; set; }

        /// <summary>The platform's SDK stand-ins behind <see cref="Sdks"/>; null where a run has none.</summary>
        public SocialSdk Social { get; set; }
        public AttributionSdk Attribution { get; set; }
        public DeepLinkSdk DeepLinks { get; set; }

        public PermissionService Permissions { get; set; }

        /// <summary>The gallery photos and videos are saved to; made over <see cref="Permissions"/>.</summary>
        public Gallery Gallery { get; set; }

        public ShareSheet Share { get; set; } = new ShareSheet();

        /// <summary>Opens links and folders for the user.</summary>
        public IUrlOpener Urls { get; set; } = UrlOpener.ForThisHost();

        /// <summary>The webcams and the virtual camera device the settings offer.</summary>
        public ICameraCatalog Cameras { get; set; } = NoCameras.Instance;

        /// <summary>The live camera switch; null: the camera the app started with stays for the run.</summary>
        public CameraSwitch CameraSwitch { get; set; }

        /// <summary>Writes the photo of the current frame (see <see cref="PhotoCapture"/>); headless: nothing is captured.</summary>
        public PhotoCapture CapturePhoto { get; set; } = (_, _, _) => { };

        /// <summary>Applies the frame pacing the start-up asks for; headless: the driver's own clock stays.</summary>
        public Action<FramePacing> ApplyFramePacing { get; set; } = _ => { };

        /// <summary>The run's services in <paramref name="engine"/>; null when none were added.</summary>
        public static AppServices Of(Engine engine) => engine?.GetService<AppServices>();

        /// <summary>The run's services of the engine <paramref name="component"/> lives in; null when none were added.</summary>
        public static AppServices Of(Component component) => Of(component?.Owner?.Scene?.Engine);

        /// <summary>As <see cref="Of(Component)"/>, failing with a clear message when the engine has none.</summary>
        public static AppServices Require(Component component) =>
            Of(component) ?? throw new InvalidOperationException(component?.GetType().Name + " runs in an engine without the app's services (AppBoot adds them).");

        public void Dispose() => Loopback?.Dispose();
    }
}
