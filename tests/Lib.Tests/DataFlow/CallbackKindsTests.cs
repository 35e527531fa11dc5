using System;
using System.Collections.Generic;
using Lib.DataFlow;

namespace Lib.Tests.DataFlow
{
    /// <summary>
    /// A scope tells its callbacks apart by target and method, whatever kind of delegate they are:
    /// static methods (no target), several methods of one object, or one method of several objects.
    /// </summary>
    public class CallbackKindsTests
    {
        static readonly List<string> Calls = new List<string>();

        static void X() => Calls.Add("X");
        static void Y() => Calls.Add("Y");
        static void Z() => Calls.Add("Z");

        sealed class Owner
        {
            readonly string _name;
            public Owner(string name = "") => _name = name;
            public void X() => Calls.Add("X" + _name);
            public void Y() => Calls.Add("Y" + _name);
            public void Z() => Calls.Add("Z" + _name);
            public void M() => Calls.Add(_name);
        }

        // Each call builds the delegates anew, so equal callbacks are never the same object.
        static Func<Action[]> Kind(string kind)
        {
            switch (kind)
            {
                case "static":
                    return () => new Action[] { X, Y, Z };
                case "one object":
                    var one = new Owner();
                    return () => new Action[] { one.X, one.Y, one.Z };
                default:
                    Owner x = new Owner("X"), y = new Owner("Y"), z = new Owner("Z");
                    return () => new Action[] { x.M, y.M, z.M };
            }
        }

        [Theory]
        [InlineData("static")]
        [InlineData("one object")]
        [InlineData("distinct objects")]
        public void Rebuilt_callbacks_are_found_and_the_newest_runs_first(string kind)
        {
            Calls.Clear();
            var make = Kind(kind);
            var scope = new ScopeStack();
            foreach (var c in make()) scope.OnDispose(c);
            foreach (var c in make()) scope.OnDispose(c);
            scope.Unsubscribe(make()[1]);
            scope.OnDispose(make()[1]);

            scope.Dispose();

            Assert.Equal(new[] { "Y", "Z", "X" }, Calls);
        }

        [Fact]
        public void Combined_callbacks_ending_in_the_same_method_stay_apart()
        {
            Calls.Clear();
            var o = new Owner();
            var scope = new ScopeStack();
            scope.OnDispose(new Action(o.X) + o.Y);
            scope.OnDispose(new Action(o.Z) + o.Y);
            scope.OnDispose(new Action(o.X) + o.Y);

            scope.Dispose();

            Assert.Equal(new[] { "Z", "Y", "X", "Y" }, Calls);
        }
    }
}
