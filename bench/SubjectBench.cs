using System;
using System.Collections.Generic;
using Lib.Async;
using Rx = System.Reactive.Subjects;

namespace Bench
{
    /// <summary>
    /// Publishing one signal to 1, 10, 100 and 1000 subscribers. Each subscriber is a method of its
    /// own object (the app's shape: components subscribing their own handlers); one more line per
    /// count subscribes one shared static delegate.
    /// </summary>
    public static class SubjectBench
    {
        static int _hits;

        public static IEnumerable<Case> Cases()
        {
            foreach (var subscribers in new[] { 1, 10, 100, 1000 })
                yield return Make(subscribers, distinct: true);
            foreach (var subscribers in new[] { 1, 100 })
                yield return Make(subscribers, distinct: false);
        }

        static Case Make(int subscribers, bool distinct)
        {
            // Lives for the whole run: the subjects stay subscribed until the process ends.
            React.Scope(out var scope);

            var ours = new Lib.DataFlow.Subject(scope);
            var r3 = new R3.Subject<R3.Unit>();
            var rx = new Rx.Subject<System.Reactive.Unit>();
            Action sharedHit = Hit;
            Action<R3.Unit> sharedR3 = HitR3;
            Action<System.Reactive.Unit> sharedRx = HitRx;
            for (var i = 0; i < subscribers; i++)
            {
                var owner = distinct ? new Listener() : null;
                ours.OnNext(distinct ? owner.Hit : sharedHit, scope);
                R3.ObservableSubscribeExtensions.Subscribe(r3, distinct ? owner.HitR3 : sharedR3);
                ObservableExtensions.Subscribe(rx, distinct ? owner.HitRx : sharedRx);
            }

            var shape = distinct ? "distinct objects" : "one static delegate";
            return new Case
            {
                Title = "Subject publish, " + subscribers + " subscriber" + (subscribers == 1 ? "" : "s") + " (" + shape + ")",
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

        sealed class Listener
        {
            int _seen;

            public void Hit()
            {
                _seen++;
                _hits++;
            }

            public void HitR3(R3.Unit _)
            {
                _seen++;
                _hits++;
            }

            public void HitRx(System.Reactive.Unit _)
            {
                _seen++;
                _hits++;
            }
        }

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
