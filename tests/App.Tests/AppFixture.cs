using System;
using System.IO;
using App.Boot;
using Platform.Hosting;
using Platform.Testing;

namespace App.Tests
{
    /// <summary>
    /// A headless engine with the runtime started as the app's start-up starts it (<see cref="AppBoot.StartRuntime"/>),
    /// a fresh, empty data folder and the run's services
    /// (<see cref="Services"/>, empty but for the data folder) in the engine, where the components find
    /// them. The folder is the fixture's, not the driver's: a restart (<c>NetFixture.Restart</c>) ends the
    /// first driver and keeps the folder.
    /// </summary>
    public class AppFixture : IDisposable
    {
        readonly TempFolder _folder = new TempFolder();

        public AppFixture()
        {
            DataFolder = _folder.Path;
            Driver = new HeadlessDriver();
            AppBoot.StartRuntime(Driver.Engine, DataFolder);
            Services = new AppServices { DataFolder = DataFolder };
            Driver.Engine.AddService(Services);
        }

        public string DataFolder { get; }
        public HeadlessDriver Driver { get; }
        public Engine Engine => Driver.Engine;
        public EngineLog Log => Engine.Log;

        /// <summary>What the components of this run are wired with; tests put their stand-ins here.</summary>
        public AppServices Services { get; }

        public string StatePath => Path.Combine(DataFolder, "state.json");

        public virtual void Dispose()
        {
            try
            {
                Driver.Dispose();
            }
            finally
            {
                AppStatics.Reset();
                _folder.Dispose();
            }
        }
    }
}
