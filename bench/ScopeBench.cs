using System;
using JetBrains.Lifetimes;
using Lib.Async;

namespace Bench
{
    /// <summary>
    /// Make a lifetime, register three pre-built callbacks, end it. The scope keys its callbacks by
    /// delegate equality, whose cost depends on the delegates' kind, so ours runs with three kinds.
    /// </summary>
    public static class ScopeBench
    {
        static int _ended;

        // Different objects: the usual case of callbacks owned by different components.
        static readonly Action[] ThreeTargets = { new Owner().End1, new Owner().End1, new Owner().End1 };
        static readonly Action[] OneTarget = OneOwner();
        static readonly Action[] StaticMethods = { Static1, Static2, Static3 };
        static readonly IDisposable[] Disposables = { new Ending(), new Ending(), new Ending() };

        public static Case Make() =>
            new Case { Title = "Scope make + 3 registrations + dispose", Unit = "scope" }
                .Add("Lib React.Scope (3 objects)", true, n => Ours(ThreeTargets, n))
                .Add("Lib React.Scope (1 object, 3 methods)", true, n => Ours(OneTarget, n))
                .Add("Lib React.Scope (3 static methods)", true, n => Ours(StaticMethods, n))
                .Add("JetBrains LifetimeDefinition", false, n => JetBrains(ThreeTargets, n))
                .Add("R3 CompositeDisposable", false, n => R3Composite(Disposables, n));

        static Action[] OneOwner()
        {
            var o = new Owner();
            return new Action[] { o.End1, o.End2, o.End3 };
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
        sealed class Ending : IDisposable
        {
            public void Dispose() => _ended++;
        }
    }
}
