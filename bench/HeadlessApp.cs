using System;
using System.Threading;
using App.Boot;
using Lib.Async;
using Platform.AR;
using Platform.Hosting;
using Platform.Permissions;
using Platform.Services;
using Utils;

namespace Bench
{
    /// <summary>The app started over a data folder as the desktop does (all permissions granted), run headless on this thread with the given tracker.</summary>
    public sealed class HeadlessApp : IDisposable
    {
        public const float FRAME = 1f / 60f;

        readonly IFaceTracker _tracker;
        readonly DeviceInfo _realDevice = DeviceInfo.Current;

        /// <param name="makeTracker">The camera, made once the engine (and its log) exists; disposed with the app.</param>
        public HeadlessApp(string folder, Func<EngineLog, IFaceTracker> makeTracker)
        {
            DeviceInfo.Current = new DeviceInfo(folder);
            DataPaths.Persistent = folder;
            ArSession.Reset();
            Driver = new HeadlessDriver();
            if (!Sch.TryInit()) throw new InvalidOperationException("The runtime was already running.");
            PlatformServices.Install(Driver.Engine);
            Services = AppServices.Start(Driver.Engine, new AppSettings { LoopbackPort = 0 }, null, folder);
            var permissions = new PermissionService(folder, Driver.Engine.Log);
            foreach (var p in PermissionNames.All) permissions.Settings.SetAllowed(p, true);
            UI.DeviceServices.Reset();
            UI.DeviceServices.Permissions = permissions;
            _tracker = makeTracker(Driver.Engine.Log);
            Objects = new IntegrationObjects(Driver.Scene);
            App = AppScene.Build(Driver.Scene, Objects, _tracker);
        }

        public HeadlessDriver Driver { get; }
        public AppServices Services { get; }
        public IntegrationObjects Objects { get; }
        public AppScene App { get; }

        // Sleeps between frames so the loopback server and background writes get their turn.
        public bool RunToStartScreen(double limitSeconds)
        {
            var end = DateTime.UtcNow.AddSeconds(limitSeconds);
            while (!App.StartScreen.Owner.ActiveInHierarchy)
            {
                if (DateTime.UtcNow > end) return false;
                Driver.Frame(FRAME, 1);
                Thread.Sleep(1);
            }
            return true;
        }

        public void Frames(int count)
        {
            for (var i = 0; i < count; i++) Driver.Frame(FRAME, 1);
        }

        public void Dispose()
        {
            Objects.KeshInit.kesh?.Service?.LastWrite.Wait(TimeSpan.FromSeconds(10));
            Services.Dispose();
            _tracker.Dispose();
            Driver.Dispose();
            ScheduleRunner.Shutdown();
            ArSession.Reset();
            UI.DeviceServices.Reset();
            DeviceInfo.Current = _realDevice;
        }
    }
}
