using System;
using Platform.AR;
using Platform.Hosting;
using UI;
using Utils;

namespace App.Boot
{
    /// <summary>What differs between the starts of the app: the window's, a test's, a benchmark's.</summary>
    public sealed class AppBootOptions
    {
        public AppSettings Settings { get; set; } = new AppSettings();

        /// <summary>The data folder; null: the user's (<c>MOFEO_DATA_DIR</c> or the default).</summary>
        public string DataFolder { get; set; }

        /// <summary>The deep link the app was opened with, or null.</summary>
        public string StartLink { get; set; }

        /// <summary>Every permission is allowed in the data folder's permission settings before the app runs (tests, benchmarks).</summary>
        public bool GrantAllPermissions { get; set; }

        /// <summary>Off: the user's mask folders are read at the start only (tests that reload them by hand).</summary>
        public bool WatchMaskFolders { get; set; } = true;

        /// <summary>The folder the gallery saves into; null: the user's pictures folder.</summary>
        public string PicturesFolder { get; set; }

        /// <summary>Makes the camera once the services run; the boot disposes it. Required.</summary>
        public Func<EngineLog, IFaceTracker> Camera { get; set; }

        /// <summary>
        /// Makes the camera for a camera setting when the user picks another one while the app runs
        /// (the settings' camera list); null: the camera the app started with stays, and the choice
        /// holds from the next start.
        /// </summary>
        public Func<string, EngineLog, IFaceTracker> CameraFor { get; set; }

        /// <summary>Why a camera setting is refused before it is opened (a picture too large), for the switch and the camera list; null: none is.</summary>
        public Func<string, string> CameraRefusal { get; set; }

        /// <summary>The webcams and the virtual camera device the settings offer; null: none.</summary>
        public ICameraCatalog Cameras { get; set; }

        /// <summary>Writes the photo of a frame (the window's screen capture); null: nothing is captured (headless).</summary>
        public PhotoCapture CapturePhoto { get; set; }

        /// <summary>Applies the frame pacing the start-up asks for (the window's); null: the driver keeps its own clock.</summary>
        public Action<FramePacing> ApplyFramePacing { get; set; }

        /// <summary>Runs after the services and permissions are up, before the camera and the scene are made.</summary>
        public Action<AppBoot> Configure { get; set; }
    }
}
