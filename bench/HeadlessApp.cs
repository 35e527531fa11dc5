using System;
using App.Boot;
using Platform.AR;
using Platform.Hosting;
using Platform.Services;
using Utils;

namespace Bench
{
    /// <summary>The app started over a data folder as the desktop does (all permissions granted), run headless on this thread with the given tracker.</summary>
    public sealed class HeadlessApp : IDisposable
    {
        public const float FRAME = 1f / 60f;

        readonly DeviceInfo _realDevice = DeviceInfo.Current;
        readonly AppBoot _boot;

        /// <param name="makeTracker">The camera, made once the engine (and its log) exists; disposed with the app.</param>
        public HeadlessApp(string folder, Func<EngineLog, IFaceTracker> makeTracker)
        {
            DeviceInfo.Current = new DeviceInfo(folder);
            Driver = new HeadlessDriver();
            _boot = AppBoot.Start(Driver.Engine, Driver.Scene, new AppBootOptions
            {
                Settings = new AppSettings { LoopbackPort = 0 },
                DataFolder = folder,
                GrantAllPermissions = true,
                Camera = makeTracker,
            });
        }

        public HeadlessDriver Driver { get; }
        public AppServices Services => _boot.Services;
        public IntegrationObjects Objects => _boot.Integration;
        public AppScene App => _boot.Scene;

        public bool RunToStartScreen(double limitSeconds) =>
            Driver.TryRunUntil(() => App.StartScreen.Owner.ActiveInHierarchy, limitSeconds, FRAME, 1);

        public void Frames(int count)
        {
            for (var i = 0; i < count; i++) Driver.Frame(FRAME, 1);
        }

        public void Dispose()
        {
            _boot.Dispose();
            Driver.Dispose();
            DeviceInfo.Current = _realDevice;
        }
    }
}
