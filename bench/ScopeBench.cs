using System;
using System.Collections.Generic;
using JetBrains.Lifetimes;
using Lib.Async;

namespace Bench
{
    /// <summary>
    /// Make a lifetime, register three pre-built callbacks, end it. The scope keys its callbacks by
    /// delegate equality, whose cost depends on the delegates' kind, so every kind gets its own line,
    /// and the peers run the same three callbacks (R3 gets each wrapped once in a reusable disposable).
    /// R3's DisposableBag is left out: it is a value that cannot be handed around as a lifetime.
    /// </summary>
    public static class ScopeBench
    {
        static int _ended;

        public static IEnumerable<Case> Cases()
        {
            yield return Make("3 objects", new Action[] { new Owner().End1, new Owner().End1, new Owner().End1 });
            var one = new Owner();
            yield return Make("1 object, 3 methods", new Action[] { one.End1, one.End2, one.End3 });
            yield return Make("3 static methods", new Action[] { Static1, Static2, Static3 });
        }

        static Case Make(string kind, Action[] callbacks)
        {
            var disposables = Array.ConvertAll(callbacks, c => (IDisposable)new Calls(c));
            return new Case { Title = "Scope make + 3 registrations + dispose (" + kind + ")", Unit = "scope" }
                .Add("Lib React.Scope", true, n => Ours(callbacks, n))
                .Add("JetBrains LifetimeDefinition", false, n => JetBrains(callbacks, n))
                .Add("R3 CompositeDisposable", false, n => R3Composite(disposables, n));
        }

        static void Static1() => _ended++;
        static void Static2() => _ended++;
        static void Static3() => _ended++;

        static void Ours(Action[] a, int n)
        {
            Action a1 = a[0], a2 = a[1], a3 = a[2];
            for (var i = 0; i < n; i++)
            {
                var d = React.Scope(out var scope);
                scope.OnDispose(a1);
                scope.OnDispose(a2);
                scope.OnDispose(a3);
                d.Dispose();
            }
        }

        static void JetBrains(Action[] a, int n)
        {
            Action a1 = a[0], a2 = a[1], a3 = a[2];
            for (var i = 0; i < n; i++)
            {
                var def = new LifetimeDefinition();
                var lifetime = def.Lifetime;
                lifetime.OnTermination(a1);
                lifetime.OnTermination(a2);
                lifetime.OnTermination(a3);
                def.Terminate();
            }
        }

        static void R3Composite(IDisposable[] d, int n)
        {
            IDisposable d1 = d[0], d2 = d[1], d3 = d[2];
            for (var i = 0; i < n; i++)
            {
                var cd = new R3.CompositeDisposable();
                cd.Add(d1);
                cd.Add(d2);
                cd.Add(d3);
                cd.Dispose();
            }
        }

        sealed class Owner
        {
            public void End1() => _ended++;
            public void End2() => _ended++;
            public void End3() => _ended++;
        }

        // Reusable: may be disposed any number of times.
        sealed class Calls : IDisposable
        {
            readonly Action _callback;

            public Calls(Action callback) => _callback = callback;

            public void Dispose() => _callback();
        }
    }
}
