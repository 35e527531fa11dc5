using System;
using System.Diagnostics;
using System.IO;
using System.Threading;
using Platform.Hosting;
using Platform.Recording;

namespace Bench.Recording
{
    /// <summary>
    /// "virtual-camera": the virtual camera output at 1280 x 720, 30 pictures a second, fed 60
    /// frames a second in real time as the window feeds it (bottom row first, as read back), its
    /// stream thrown away. Prints the main thread's time per frame (the copy into the queue; the
    /// read-back itself is the window's, measured by "--record-test"), the writer thread's time per
    /// picture, and the pictures written and dropped.
    /// </summary>
    public static class VirtualCameraBench
    {
        const int WIDTH = 1280;
        const int HEIGHT = 720;
        const int FRAMES = 600;
        const int WARMUP_FRAMES = 30;
        const double FRAME_SECONDS = 1.0 / 60;
        const double MAIN_THREAD_GOAL_MS = 1.0;

        /// <summary>A sink that keeps nothing.</summary>
        sealed class NullSink : Stream
        {
            public override bool CanRead => false;
            public override bool CanSeek => false;
            public override bool CanWrite => true;
            public override long Length => 0;
            public override long Position { get => 0; set { } }
            public override void Flush() { }
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => 0;
            public override void SetLength(long value) { }
            public override void Write(byte[] buffer, int offset, int count) { }
        }

        public static bool Run()
        {
            using var driver = new HeadlessDriver();
            var feed = FrameFeed.Of(driver.Engine);
            var sink = new NullSink();
            var output = new VirtualCameraOutput(feed, () => sink, WIDTH, HEIGHT, "a null sink", new EngineLog());
            var frame = new byte[WIDTH * HEIGHT * 4];
            new Random(7).NextBytes(frame);
            output.Start();
            var mainThread = new double[FRAMES];
            var clock = Stopwatch.StartNew();
            var cpuBefore = ProcessCpuMs();
            for (var i = 0; i < WARMUP_FRAMES + FRAMES; i++)
            {
                var began = Stopwatch.GetTimestamp();
                feed.Push(new FramePixels(frame, WIDTH, HEIGHT, bottomRowFirst: true));
                var took = (Stopwatch.GetTimestamp() - began) * 1000.0 / Stopwatch.Frequency;
                if (i >= WARMUP_FRAMES) mainThread[i - WARMUP_FRAMES] = took;
                if (i == WARMUP_FRAMES - 1) cpuBefore = ProcessCpuMs();
                var due = (i + 1) * FRAME_SECONDS;
                while (clock.Elapsed.TotalSeconds < due) Thread.Sleep(1);
            }
            output.Stop();
            output.Join(TimeSpan.FromSeconds(30));
            Array.Sort(mainThread);
            var mean = 0.0;
            foreach (var m in mainThread) mean += m;
            mean /= FRAMES;
            var p99 = mainThread[(int)Math.Ceiling(0.99 * FRAMES) - 1];
            var pictures = output.FramesWritten;
            Console.WriteLine();
            Console.WriteLine("Virtual camera, {0} x {1} at {2} fps, fed {3} frames at 60 fps (bottom row first):", WIDTH, HEIGHT, VirtualCameraOutput.FRAME_RATE, FRAMES);
            Console.WriteLine("  main thread per frame: mean {0:0.000} ms, p99 {1:0.000} ms, max {2:0.000} ms (goal under {3} ms; the read-back is measured by the window's --record-test)",
                mean, p99, mainThread[FRAMES - 1], MAIN_THREAD_GOAL_MS);
            Console.WriteLine("  pictures written {0} (repeated {1}), ticks dropped {2} (sink busy), frames superseded {3} (over 30 fps); process CPU per picture (mostly the writer's conversion) {4:0.00} ms",
                pictures, output.FramesRepeated, output.TicksDropped, output.FramesSuperseded, pictures == 0 ? 0 : (ProcessCpuMs() - cpuBefore) / pictures);
            var ok = mean < MAIN_THREAD_GOAL_MS;
            Console.WriteLine("  {0}", ok ? "ok" : "FAILED: the main thread's share is over the goal");
            return ok;
        }

        static double ProcessCpuMs() => Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
    }
}
