using Lib.Async;
using Maps;
using Platform.AR;
using UI;

namespace App.Boot
{
    /// <summary>
    /// The state that outlives one run of the app in a process, all of it named so by the app's design:
    /// the runtime's schedulers (<c>Sch</c>, <c>ScheduleRunner</c>), the game state (<c>GameState.State</c>),
    /// the started back-button manager, the AR session state and the mirror table (<c>Request.MIRRORS</c>);
    /// and one cache, the face meshes kept for new faces. Everything else of a run is in its <see cref="AppServices"/>. The engine's own (<c>Engine.Current</c>,
    /// the runtime's host, the current scene and input) is set when an engine is made and installed, and
    /// forgotten when it is disposed. The data folder (<c>DataPaths</c>, the app's persistent data folder
    /// the game state lives in) is set by every start and kept after a run, so that nothing that runs late
    /// falls back to the user's own folder.
    /// </summary>
    public static class AppStatics
    {
        /// <summary>Forgets what a previous run left, so that the next one starts as a fresh process would.</summary>
        public static void Reset()
        {
            ScheduleRunner.Shutdown();
            GameState.Reset();
            BackButtonManager.ForgetInstance();
            ArSession.Reset();
            Kesh.Request.MIRRORS.Clear();
            ZendarAr.FaceMeshSpares.Clear();
        }
    }
}
