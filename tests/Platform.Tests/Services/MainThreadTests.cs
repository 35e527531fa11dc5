using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading;
using System.Threading.Tasks;
using Platform.Hosting;
using Platform.Services;

// The engine's main thread is the test's thread, so the tests wait for background work by
// blocking instead of awaiting (an await could resume the test on another thread).
#pragma warning disable xUnit1031

namespace Platform.Tests.Services
{
    public class MainThreadTests : IDisposable
    {
        static readonly TimeSpan WAIT_CAP = TimeSpan.FromSeconds(30);

        readonly HeadlessDriver _driver = new HeadlessDriver();

        public MainThreadTests()
        {
            PlatformServices.Install(_driver.Engine);
        }

        public void Dispose() => _driver.Dispose();

        [Fact]
        public void Actions_posted_from_other_threads_run_in_order_during_the_next_frame()
        {
            var mainThread = Environment.CurrentManagedThreadId;
            var ran = new List<(int Value, int Thread, bool InFrame)>();

            Task.Run(() =>
            {
                for (var i = 0; i < 3; i++)
                {
                    var value = i;
                    MainThread.Post(() => ran.Add((value, Environment.CurrentManagedThreadId, _driver.Engine.InFrame)));
                }
            }).Wait(WAIT_CAP);

            Assert.Empty(ran);
            Assert.True(MainThread.IsCurrent);
            _driver.Frame();

            Assert.Equal(new[] { (0, mainThread, true), (1, mainThread, true), (2, mainThread, true) }, ran);
        }

        [Fact]
        public void An_action_posted_while_draining_runs_next_frame()
        {
            var ran = new List<long>();
            MainThread.Post(() =>
            {
                ran.Add(_driver.Engine.Clock.FrameCount);
                MainThread.Post(() => ran.Add(_driver.Engine.Clock.FrameCount));
            });

            _driver.Frames(3);

            Assert.Equal(new long[] { 1, 2 }, ran);
        }

        [Fact]
        public void Background_work_hands_its_failure_to_the_main_thread_or_to_the_log()
        {
            _driver.ExpectException<InvalidOperationException>("second");
            Exception handed = null;
            var handedOn = -1;

            MainThread.RunInBackground<int>(() => throw new InvalidOperationException("first"), _ => { }, e =>
            {
                handed = e;
                handedOn = Environment.CurrentManagedThreadId;
            }).Wait(WAIT_CAP);
            MainThread.RunInBackground<int>(() => throw new InvalidOperationException("second"), _ => { }).Wait(WAIT_CAP);
            _driver.Frame();

            Assert.Equal("first", handed.Message);
            Assert.Equal(Environment.CurrentManagedThreadId, handedOn);
            Assert.Single(_driver.Engine.Log.Entries, e => e.Kind == LogKind.Exception && e.Text.Contains("second"));
        }

        [Fact]
        public void Work_that_finishes_after_its_engine_quit_does_not_run_in_the_next_engine()
        {
            var gate = new ManualResetEventSlim();
            var resumed = false;
            var work = MainThread.RunInBackground(() => gate.Wait(WAIT_CAP), _ => resumed = true);

            _driver.Dispose();
            Assert.Throws<InvalidOperationException>(() => MainThread.Post(() => { }));

            using (var next = new HeadlessDriver())
            {
                PlatformServices.Install(next.Engine);
                gate.Set();
                Assert.True(work.Wait(WAIT_CAP));
                next.Frames(2);
            }

            Assert.False(resumed);
        }
    }
}
