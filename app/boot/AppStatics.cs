using Lib.Async;
using Maps;
using Platform.AR;
using UI;

namespace App.Boot
{
    /// <summary>
    /// The app-wide state that outlives one run of the app in a process: the runtime's schedulers,
    /// the device services, the game state, the started back-button manager, the AR session
    /// state, the settings store, the camera switch and the face meshes kept for new faces. The engine's own (<c>Engine.Current</c>,
    /// the runtime's host, the current scene and input) is set when an engine is made and
    /// installed, and forgotten when it is disposed. The
    /// data folder (<c>DataPaths</c>) is set by every start and kept after a run, so that nothing
    /// that runs late falls back to the user's own folder.
    /// </summary>
    public static class AppStatics
    {
        /// <summary>Forgets what a previous run left, so that the next one starts as a fresh process would.</summary>
        public static void Reset()
        {
            ScheduleRunner.Shutdown();
            DeviceServices.Reset();
            GameState.Reset();
            BackButtonManager.ForgetInstance();
            ArSession.Reset();
            Utils.SettingsStore.Current = null;
            CameraSwitch.Current = null;
            ZendarAr.FaceMeshSpares.Clear();
        }
    }
}
