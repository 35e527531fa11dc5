using System;
using Kesh;
using Platform.Services;

namespace App.Tests.Net
{
    public class RequestWatchdogTests : NetFixture
    {
        sealed class Silent : IHttpTransport
        {
            public int Sends;
            public HttpOperation Send(HttpRequest request, Action<HttpOperation> onDone = null)
            {
                Sends++;
                return new HttpOperation(request, onDone);
            }
        }

        [Fact]
        public void A_transport_that_never_answers_still_ends_in_one_failure_after_every_attempt()
        {
            var silent = new Silent();
            string failure = null;
            var successes = 0;

            new Request("https://h.test/p").Via(silent, TimeSpan.FromSeconds(0.05)).Reattempts(2).Execute(_ => successes++, f => failure = f);

            Assert.True(RunUntil(() => failure != null, limitSeconds: 10));
            Assert.Equal(2, silent.Sends);
            Assert.Equal(0, successes);
            Assert.StartsWith("https://h.test/p\nerror: no answer within 0.05 s, ", failure);
        }
    }
}
