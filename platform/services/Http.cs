using System;

namespace Platform.Services
{
    /// <summary>
    /// Blocking HTTP, for code that already runs off the main thread (see <see cref="MainThread.RunInBackground{T}"/>).
    /// On the main thread it freezes the window for as long as the exchange takes.
    /// </summary>
    public static class Http
    {
        public static HttpResult SendBlocking(HttpRequest request)
        {
            ArgumentNullException.ThrowIfNull(request);
            var message = HttpTransport.BuildMessage(request);
            return System.Threading.Tasks.Task.Run(() => HttpTransport.SendAsync(message, request.Timeout, System.Threading.CancellationToken.None, request.FollowRedirects, request.MaxAnswerBytes))
                .GetAwaiter().GetResult();
        }

        /// <summary>A GET of <paramref name="url"/> that waits at most <paramref name="timeoutSeconds"/>.</summary>
        public static HttpResult GetBlocking(string url, double timeoutSeconds) =>
            SendBlocking(HttpRequest.Get(url).WithTimeout(timeoutSeconds));
    }
}
