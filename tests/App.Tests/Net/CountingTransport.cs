using System;
using System.Net.Http;
using System.Threading;
using System.Threading.Tasks;
using Kesh;

namespace App.Tests.Net
{
    /// <summary>A real transport over HttpClient: the exchange runs on the thread pool, the request polls it once per frame.</summary>
    public sealed class HttpClientSend : IHttpSend
    {
        static readonly HttpClient Client = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };

        int _sends;

        public int Sends => Volatile.Read(ref _sends);

        public IHttpOperation Send(string method, Uri uri, byte[] body, string contentType, TimeSpan timeout)
        {
            Interlocked.Increment(ref _sends);
            var message = new HttpRequestMessage(new HttpMethod(method), uri);
            // No pooled connections: a server stopped and started again must not see stale ones.
            message.Headers.ConnectionClose = true;
            if (body != null)
            {
                message.Content = new ByteArrayContent(body);
                message.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            }
            return new Operation(Task.Run(() => Exchange(message, timeout)));
        }

        static async Task<Result> Exchange(HttpRequestMessage message, TimeSpan timeout)
        {
            using (message)
            using (var timer = new CancellationTokenSource(timeout))
            {
                try
                {
                    using var response = await Client.SendAsync(message, timer.Token).ConfigureAwait(false);
                    var text = await response.Content.ReadAsStringAsync(timer.Token).ConfigureAwait(false);
                    var code = (int)response.StatusCode;
                    return new Result(code, text, code >= 200 && code < 300 ? null : "HTTP " + code);
                }
                catch (OperationCanceledException)
                {
                    return new Result(0, "", "timed out");
                }
                catch (HttpRequestException e)
                {
                    return new Result(0, "", "network error: " + e.Message);
                }
            }
        }

        sealed record Result(long Status, string Text, string Error);

        sealed class Operation : IHttpOperation
        {
            readonly Task<Result> _exchange;

            public Operation(Task<Result> exchange) { _exchange = exchange; }

            Result Done => _exchange.IsCompleted ? _exchange.Result : null;

            public bool IsDone => _exchange.IsCompleted;
            public string Error => Done?.Error;
            public long StatusCode => Done?.Status ?? 0;
            public string Text => Done?.Text;
        }
    }
}
