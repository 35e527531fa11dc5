using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using System.Threading.Tasks;
using Kesh;
using Lib.Async;
using Platform.Hosting;
using Platform.Scene;
using ZendarIntegration;

namespace App.Tests.Net
{
    /// <summary>
    /// The app fixture with the journal wired to a fake transport and a recording attribution sink, a
    /// device id, a game-state server address, no mirrors, no SDKs, default time-outs and random sources.
    /// </summary>
    public class NetFixture : AppFixture
    {
        public const string DEVICE_ID = "dev-1";
        public const string COLLECTOR_URL = "https://collector.test/qvar/user";

        readonly List<KeshService> _services = new List<KeshService>();
        readonly List<IDisposable> _owned = new List<IDisposable>();

        public NetFixture()
        {
            Current = Driver;
            Services.Http = Http;
            Services.Journal = new KeshConfig { CollectorUrl = COLLECTOR_URL, DeviceId = DEVICE_ID, Attribution = Events, Http = Http };
            Services.Device = new DeviceFacts { DeviceId = DEVICE_ID };
            Services.GameStateServer = new GameStateServer { Url = "https://state.test", Timeout = TimeSpan.FromSeconds(10) };
        }

        /// <summary>The journal's wiring (<see cref="App.Boot.AppServices.Journal"/>): the collector, the fake transport, the recorded events.</summary>
        public KeshConfig JournalConfig => Services.Journal;

        public FakeHttp Http { get; } = new FakeHttp();
        public RecordingAttribution Events { get; } = new RecordingAttribution();

        /// <summary>The driver of the running "process"; <see cref="Restart"/> replaces it.</summary>
        public HeadlessDriver Current { get; private set; }

        public IReadOnlyList<LogEntry> Entries => Current.Engine.Log.Entries;

        public string KeshPath => Path.Combine(DataFolder, KeshService.KESH_OBJECT);

        public T Own<T>(T d) where T : IDisposable
        {
            _owned.Add(d);
            return d;
        }

        public KeshService StartService(string url = COLLECTOR_URL)
        {
            var s = new KeshService(new KeshConfig
            {
                CollectorUrl = url,
                DeviceId = DEVICE_ID,
                Http = JournalConfig.Http,
                UploadTimeout = JournalConfig.UploadTimeout,
                RandomUnit = JournalConfig.RandomUnit,
                PickMirror = JournalConfig.PickMirror,
            }, Kesh.Kesh.PLATFORM);
            _services.Add(s);
            return s;
        }

        /// <summary>Waits for this service's writes too (a service a restart started).</summary>
        public KeshService Track(KeshService s)
        {
            _services.Add(s);
            return s;
        }

        public KeshInit AddKeshInit()
        {
            var k = new SceneObject("Flow").AddComponent<KeshInit>();
            k.Init();
            _services.Add(k.kesh.Service);
            return k;
        }

        public void Run(float seconds, float dt = 0.05f) => Current.Run(seconds, dt);

        /// <summary>Runs frames of <paramref name="dt"/> (letting background work proceed) until <paramref name="done"/> or a generous real-time limit.</summary>
        public bool RunUntil(Func<bool> done, float dt = 0.05f, double limitSeconds = 15) => Current.TryRunUntil(done, limitSeconds, dt);

        public void WaitWrites()
        {
            foreach (var s in _services) s.LastWrite.Wait(TimeSpan.FromSeconds(10));
        }

        public JsonElement ReadKesh()
        {
            WaitWrites();
            using var doc = JsonDocument.Parse(File.ReadAllText(KeshPath));
            return doc.RootElement.Clone();
        }

        public static List<List<KeyValuePair<string, string>>> QueueOf(JsonElement kesh) =>
            kesh.GetProperty("Queue").EnumerateArray()
                .Select(r => r.EnumerateObject().Select(p => new KeyValuePair<string, string>(p.Name, p.Value.GetString())).ToList())
                .ToList();

        /// <summary>Ends this run of the app (after its pending writes) and starts a fresh engine and runtime.</summary>
        public void Restart()
        {
            WaitWrites();
            Current.Dispose();
            ScheduleRunner.Shutdown();
            Current = new HeadlessDriver();
            Current.Engine.AddService(Services);
            Sch.TryInit();
        }

        public override void Dispose()
        {
            try
            {
                WaitWrites();
                foreach (var d in _owned) d.Dispose();
                if (!ReferenceEquals(Current, Driver)) Current.Dispose();
            }
            finally
            {
                base.Dispose();
            }
        }
    }
}
