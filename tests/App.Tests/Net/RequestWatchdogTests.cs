using System;
using Kesh;

namespace App.Tests.Net
{
    public class RequestWatchdogTests : NetFixture
    {
        sealed class Silent : IHttpSend, IHttpOperation
        {
            public int Sends;
            public IHttpOperation Send(string method, Uri uri, byte[] body, string contentType, TimeSpan timeout)
            {
                Sends++;
                return this;
            }
            public bool IsDone => false;
            public string Error => null;
            public long StatusCode => 0;
            public string Text => null;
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
