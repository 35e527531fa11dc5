using System;
using System.IO;
using Lib.Async;
using Maps;
using Platform.Hosting;
using Utils;

namespace App.Tests
{
    /// <summary>A headless engine with the runtime started and a fresh, empty data folder.</summary>
    public class AppFixture : IDisposable
    {
        public AppFixture()
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "mofeo-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(DataFolder);
            DataPaths.Persistent = DataFolder;
            GameState.Reset();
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
            Driver.Dispose();
            ScheduleRunner.Shutdown();
            GameState.Reset();
            try { Directory.Delete(DataFolder, true); } catch (IOException) { }
        }
    }
}
