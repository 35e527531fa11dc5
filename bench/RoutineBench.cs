using System;
using System.Collections.Generic;
using System.Threading;
using System.Threading.Tasks;
using Lib.Async;
using Lib.DataFlow;
using Platform.Hosting;

namespace Bench
{
    /// <summary>
    /// A routine awaiting the Update channel, against an async Task awaiting the next frame of the
    /// same headless loop with a wait that the run's cancellation ends at once (like for like: a
    /// routine's stop breaks its wait at once). A wave starts <see cref="WAVE"/> runs at once and
    /// drives frames until all have finished, so the frame loop's own cost is shared and then taken out.
    /// </summary>
    public static class RoutineBench
    {
        public const int AWAITS = 100;
        const int WAVE = 1000;

        static int _done;

        public static IEnumerable<Case> Cases(HeadlessDriver driver)
        {
            // One long-lived Update subscriber resumes the Task waits.
            React.Scope(out var pumpScope);
            Sch.Update.OnNext(StoppableFrame.PumpAction, pumpScope);

            var frame = Measure.RunOne(n => driver.Frames(n));
            var note = string.Format(
                "net of the empty frame ({0:F0} ns, {1:F0} B), {2} runs share each frame",
                frame.Ns, frame.Bytes, WAVE);

            var full = Wave(driver, AWAITS, frame);
            var single = Wave(driver, 1, frame);

            var perAwait = new Case
            {
                Title = "Routine, one await of Update (marginal: (100-await run - 1-await run) / 99)",
                Unit = "await",
                Note = note,
            };
            for (var i = 0; i < full.Contenders.Count; i++)
            {
                var f = full.Contenders[i];
                var s = single.Contenders[i];
                perAwait.Contenders.Add(new Contender
                {
                    Name = f.Name,
                    Ours = f.Ours,
                    Result = (f.Result - s.Result) / (AWAITS - 1),
                });
            }
            full.Note = note;
            single.Note = note;
            return new[] { full, single, perAwait, Looping(driver, frame, false), Looping(driver, frame, true) };
        }

        // Routines that wait again each time they resume: the steady state of the app's ticks, which
        // must allocate nothing per wait.
        static Case Looping(HeadlessDriver driver, Sample frame, bool seconds)
        {
            var stop = React.Scope(out var scope);
            for (var i = 0; i < WAVE; i++) _ = seconds ? WaitsSecondsForever(scope) : WaitsFramesForever(scope);
            driver.Frames(2);
            var c = new Case
            {
                Title = "Frame with " + WAVE + " routines waiting again at each resume, " + (seconds ? "await 0 s" : "await of Update"),
                Unit = "frame",
                MustBeZero = true,
                Note = string.Format("the empty frame is {0:F0} ns, {1:F0} B; each routine resumes once per frame", frame.Ns, frame.Bytes),
            };
            c.Add(seconds ? "Lib Routine, await 0 s" : "Lib Routine, await of Update", true, n => driver.Frames(n));
            Measure.Run(c);
            stop.Dispose();
            driver.Frames(2);
            return c;
        }

        static async Routine WaitsFramesForever(IScope scope)
        {
            while (!scope.Completed) await Sch.Update;
        }

        static async Routine WaitsSecondsForever(IScope scope)
        {
            while (!scope.Completed) await 0f;
        }

        static Case Wave(HeadlessDriver driver, int awaits, Sample frame)
        {
            var c = new Case
            {
                Title = "Routine run, " + awaits + " await" + (awaits == 1 ? "" : "s") + " of Update",
                Unit = "run",
            }
                .Add("Lib Routine", true, n => Waves(driver, n, awaits, true), WAVE)
                .Add("async Task + stoppable frame wait", false, n => Waves(driver, n, awaits, false), WAVE);
            Measure.Run(c);
            // Each wave takes exactly one frame per await.
            var shared = frame * ((double)awaits / WAVE);
            foreach (var one in c.Contenders) one.Result -= shared;
            return c;
        }

        static void Waves(HeadlessDriver driver, int waves, int awaits, bool ours)
        {
            for (var w = 0; w < waves; w++)
            {
                _done = 0;
                for (var i = 0; i < WAVE; i++)
                {
                    if (ours) _ = OurRun(awaits);
                    else _ = TaskRun(awaits);
                }
                var frames = 0;
                while (_done < WAVE)
                {
                    driver.Frame();
                    if (++frames > awaits + 1) throw new InvalidOperationException("A wave did not finish in time.");
                }
            }
        }

        static async Routine OurRun(int awaits)
        {
            for (var i = 0; i < awaits; i++) await Sch.Update;
            _done++;
        }

        // Each run has its own stop, as each routine has its own scope.
        static async Task TaskRun(int awaits)
        {
            using var stop = new CancellationTokenSource();
            for (var i = 0; i < awaits; i++) await StoppableFrame.Next(stop.Token);
            _done++;
        }
    }
}
