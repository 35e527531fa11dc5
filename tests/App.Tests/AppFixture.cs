using System;
using System.IO;
using App.Boot;
using Lib.Async;
using Platform.Hosting;
using Utils;

namespace App.Tests
{
    /// <summary>
    /// A headless engine with the runtime started and a fresh, empty data folder. The folder is the
    /// fixture's, not the driver's: a restart (<c>NetFixture.Restart</c>) ends the first driver and keeps the folder.
    /// </summary>
    public class AppFixture : IDisposable
    {
        public AppFixture()
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "mofeo-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(DataFolder);
            AppStatics.Reset();
            DataPaths.Persistent = DataFolder;
            Driver = new HeadlessDriver();
            Sch.TryInit();
        }

        public string DataFolder { get; }
        public HeadlessDriver Driver { get; }
        public Engine Engine => Driver.Engine;
        public EngineLog Log => Engine.Log;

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
                try { Directory.Delete(DataFolder, true); } catch (IOException) { }
            }
        }
    }
}
