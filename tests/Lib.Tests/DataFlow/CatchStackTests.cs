using System;
using System.Collections.Generic;
using Lib.DataFlow;
using Lib.Utility;

namespace Lib.Tests.DataFlow
{
    public class CatchStackTests
    {
        [Fact]
        public void Handlers_get_the_first_error_newest_first_once()
        {
            var got = new List<string>();
            var stack = new CatchStack(out var scope);
            var first = new Exception("first");
            scope.OnDispose(e => got.Add("1:" + e.Message));
            scope.OnDispose(e => got.Add("2:" + e.Message));

            stack.DisposeWith(first);
            stack.DisposeWith(new Exception("second"));
            scope.OnDispose(e => got.Add("late:" + e.Message));

            Assert.Equal(new[] { "2:first", "1:first" }, got);
        }

        [Fact]
        public void A_throwing_handler_leaves_the_rest_uncalled_for_good()
        {
            var got = new List<string>();
            var stack = new CatchStack(out var scope);
            scope.OnDispose(e => got.Add("older"));
            scope.OnDispose(e => throw new InvalidOperationException());

            Assert.Throws<InvalidOperationException>(() => stack.DisposeWith(new Exception()));
            stack.DisposeWith(new Exception());

            Assert.Empty(got);
        }

        [Fact]
        public void ActionOnDispose_runs_once_and_tolerates_no_callback()
        {
            var count = 0;
            var d = new ActionOnDispose(() => count++);
            d.Dispose();
            d.Dispose();
            Assert.Equal(1, count);

            var empty = new ActionOnDispose(null);
            empty.Dispose();
            Assert.True(empty.IsCompleted);
        }
    }
}
