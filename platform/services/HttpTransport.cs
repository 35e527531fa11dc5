using System;
using System.Collections.Generic;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using System.Threading;
using System.Threading.Tasks;

namespace Platform.Services
{
    /// <summary>
    /// The I/O under the HTTP services: one shared HttpClient without a client-wide time-out
    /// (each request brings its own). Exchanges never throw; they end in an <see cref="HttpResult"/>.
    /// </summary>
    internal static class HttpTransport
    {
        public const string TEXT_CONTENT_TYPE = "text/plain; charset=utf-8";

        static readonly HttpClient _client = MakeClient(true);
        static readonly HttpClient _noRedirects = MakeClient(false);

        static HttpClient MakeClient(bool followRedirects) => new HttpClient(new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AllowAutoRedirect = followRedirects,
        })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };

        /// <summary>Builds the message on the calling thread, so later changes to the request do not leak into it.</summary>
        public static HttpRequestMessage BuildMessage(HttpRequest request)
        {
            if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                throw new ArgumentException("Not an http(s) URL: \"" + request.Url + "\"", nameof(request));
            var message = new HttpRequestMessage(new HttpMethod(request.Method), uri);
            string contentType = null;
            foreach (var header in request.Headers)
            {
                if (string.Equals(header.Key, "Content-Type", StringComparison.OrdinalIgnoreCase)) contentType = header.Value;
                else message.Headers.TryAddWithoutValidation(header.Key, header.Value);
            }

            byte[] body = null;
            if (request.Form.Count > 0)
            {
                body = Encoding.ASCII.GetBytes(FormEncoding.Encode(request.Form));
                contentType = FormEncoding.CONTENT_TYPE;
            }
            else if (request.Body != null)
            {
                body = Encoding.UTF8.GetBytes(request.Body);
                contentType ??= TEXT_CONTENT_TYPE;
            }
            else if (contentType != null)
            {
                body = Array.Empty<byte>();
            }

            if (body != null)
            {
                message.Content = new ByteArrayContent(body);
                message.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            }
            return message;
        }

        public static async Task<HttpResult> SendAsync(HttpRequestMessage message, TimeSpan? timeout, CancellationToken stop, bool followRedirects = true)
        {
            using (message)
            using (var timer = new CancellationTokenSource())
            using (var linked = CancellationTokenSource.CreateLinkedTokenSource(stop, timer.Token))
            {
                if (timeout.HasValue) timer.CancelAfter(timeout.Value);
                try
                {
                    var client = followRedirects ? _client : _noRedirects;
                    using (var response = await client.SendAsync(message, HttpCompletionOption.ResponseContentRead, linked.Token).ConfigureAwait(false))
                    {
                        var text = await response.Content.ReadAsStringAsync(linked.Token).ConfigureAwait(false);
                        var code = (int)response.StatusCode;
                        var error = code >= 200 && code < 300 ? null : StatusError(code, response.ReasonPhrase);
                        if (code >= 300 && code < 400) error += NotFollowed(response.Headers.Location);
                        return new HttpResult(code, text, error);
                    }
                }
                catch (OperationCanceledException) when (timer.IsCancellationRequested && !stop.IsCancellationRequested)
                {
                    return new HttpResult(0, "", "Timed out after " + timeout.Value.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s");
                }
                catch (OperationCanceledException)
                {
                    return new HttpResult(0, "", "Cancelled");
                }
                catch (Exception e)
                {
                    return new HttpResult(0, "", "Network error: " + Describe(e));
                }
            }
        }

        // A redirect seen here was not followed: the request asked for none.
        static string NotFollowed(Uri location) =>
            location == null ? " (a redirect, not followed)" : " (a redirect to " + location.OriginalString + ", not followed)";

        /// <summary>"HTTP 500 Internal Server Error".</summary>
        public static string StatusError(int code, string reason) =>
            string.IsNullOrEmpty(reason) ? "HTTP " + code : "HTTP " + code + " " + reason;

        // HttpClient's own message is often generic; the cause is in the inner exceptions, which
        // tend to repeat each other's words.
        static string Describe(Exception e)
        {
            var parts = new List<string>();
            for (var x = e; x != null; x = x.InnerException)
            {
                var text = x.Message?.Trim().TrimEnd('.');
                if (string.IsNullOrEmpty(text) || parts.Exists(p => p.Contains(text))) continue;
                parts.Add(text);
            }
            return parts.Count == 0 ? e.GetType().Name : string.Join(": ", parts);
        }
    }
}
