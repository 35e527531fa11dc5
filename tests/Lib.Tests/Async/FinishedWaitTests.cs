using System.Collections.Generic;
using Lib.Async;
using Lib.DataFlow;

namespace Lib.Tests.Async
{
    public class FinishedWaitTests
    {
        static async Routine<int> Answer(ISub trigger)
        {
            await trigger;
            return 42;
        }

        static async Routine TakeAndEnd(Routine<int> awaited, List<string> got, string name)
        {
            try
            {
                got.Add(name + "=" + await awaited);
            }
            catch (System.Exception e)
            {
                got.Add(name + " " + e.GetType().Name);
            }
        }

        [Fact]
        public void A_body_that_resumes_and_ends_does_not_stop_the_awaited_routine_for_its_other_awaiters()
        {
            using var rt = new RuntimeFixture();
            var d = React.Scope(out var scope);
            var (pub, sub) = React.PubSub(scope);
            var got = new List<string>();
            var answer = Answer(sub);
            TakeAndEnd(answer, got, "first").Forget();
            TakeAndEnd(answer, got, "second").Forget();

            pub.Next();

            Assert.Equal(new[] { "first=42", "second=42" }, got);
            d.Dispose();
        }
    }
}
