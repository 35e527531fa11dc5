using System;
using System.Collections.Generic;
using Lib.Async;
using Rx = System.Reactive.Subjects;

namespace Bench
{
    /// <summary>Publishing one signal to 1, 10 and 100 subscribers.</summary>
    public static class SubjectBench
    {
        static int _hits;

        public static IEnumerable<Case> Cases()
        {
            foreach (var subscribers in new[] { 1, 10, 100 })
                yield return Make(subscribers);
        }

        static Case Make(int subscribers)
        {
            // Lives for the whole run: the subjects stay subscribed until the process ends.
            React.Scope(out var scope);

            var ours = new Lib.DataFlow.Subject(scope);
            Action hit = Hit;
            for (var i = 0; i < subscribers; i++) ours.OnNext(hit, scope);

            var r3 = new R3.Subject<R3.Unit>();
            Action<R3.Unit> r3Hit = HitR3;
            for (var i = 0; i < subscribers; i++) R3.ObservableSubscribeExtensions.Subscribe(r3, r3Hit);

            var rx = new Rx.Subject<System.Reactive.Unit>();
            Action<System.Reactive.Unit> rxHit = HitRx;
            for (var i = 0; i < subscribers; i++) ObservableExtensions.Subscribe(rx, rxHit);

            return new Case
                {
                    Title = "Subject publish, " + subscribers + " subscriber" + (subscribers == 1 ? "" : "s"),
                    Unit = "publish",
                    MustBeZero = true,
                }
                .Add("Lib Subject", true, n => PublishOurs(ours, n))
                .Add("R3 Subject<Unit>", false, n => PublishR3(r3, n))
                .Add("Rx Subject<Unit>", false, n => PublishRx(rx, n));
        }

        static void Hit() => _hits++;
        static void HitR3(R3.Unit _) => _hits++;
        static void HitRx(System.Reactive.Unit _) => _hits++;

        static void PublishOurs(Lib.DataFlow.Subject s, int n)
        {
            for (var i = 0; i < n; i++) s.Next();
        }

        static void PublishR3(R3.Subject<R3.Unit> s, int n)
        {
            for (var i = 0; i < n; i++) s.OnNext(R3.Unit.Default);
        }

        static void PublishRx(Rx.Subject<System.Reactive.Unit> s, int n)
        {
            for (var i = 0; i < n; i++) s.OnNext(System.Reactive.Unit.Default);
        }
    }
}
