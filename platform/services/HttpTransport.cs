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
            foreach (var header in request.Headers)
                if (!string.Equals(header.Key, "Content-Type", StringComparison.OrdinalIgnoreCase))
                    message.Headers.TryAddWithoutValidation(header.Key, header.Value);
            if (request.Body != null || request.ContentType != null)
            {
                message.Content = new ByteArrayContent(request.Body ?? Array.Empty<byte>());
                message.Content.Headers.TryAddWithoutValidation("Content-Type", request.ContentType ?? "application/octet-stream");
            }
            return message;
        }

        /// <summary>
        /// Sends <paramref name="message"/>; ends in a result, never in an exception: a time-out, a cancel through
        /// <paramref name="stop"/>, an answer longer than <paramref name="maxAnswerBytes"/> and network errors are results too.
        /// </summary>
        public static async Task<HttpResult> SendAsync(HttpRequestMessage message, TimeSpan? timeout, CancellationToken stop, bool followRedirects = true,
            long? maxAnswerBytes = null)
        {
            using (message)
            using (var timer = new CancellationTokenSource())
            using (var linked = CancellationTokenSource.CreateLinkedTokenSource(stop, timer.Token))
            {
                if (timeout.HasValue) timer.CancelAfter(timeout.Value);
                try
                {
                    var client = followRedirects ? _client : _noRedirects;
                    using (var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false))
                    {
                        var code = (int)response.StatusCode;
                        var text = await ReadText(response.Content, maxAnswerBytes, linked.Token).ConfigureAwait(false);
                        if (text == null) return new HttpResult(code, "", "The answer is longer than " + maxAnswerBytes + " bytes");
                        var error = code >= 200 && code < 300 ? null : StatusError(code, response.ReasonPhrase);
                        if (code >= 300 && code < 400) error += NotFollowed(response.Headers.Location);
                        return new HttpResult(code, text, error);
                    }
                }
                catch (OperationCanceledException) when (timer.IsCancellationRequested && !stop.IsCancellationRequested)
                {
                    return new HttpResult(0, "", "Timed out after " + timeout.Value.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s", timedOut: true);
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

        // The body as text (the charset the answer names, else UTF-8); null when it is longer than the limit.
        static async Task<string> ReadText(HttpContent content, long? limit, CancellationToken stop)
        {
            if (limit == null) return await content.ReadAsStringAsync(stop).ConfigureAwait(false);
            if (content.Headers.ContentLength > limit) return null;
            using var stream = await content.ReadAsStreamAsync(stop).ConfigureAwait(false);
            using var buffer = new System.IO.MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(chunk, stop).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > limit) return null;
                buffer.Write(chunk, 0, read);
            }
            var charset = content.Headers.ContentType?.CharSet;
            Encoding encoding;
            try
            {
                encoding = string.IsNullOrEmpty(charset) ? Encoding.UTF8 : Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
                encoding = Encoding.UTF8;
            }
            return encoding.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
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
