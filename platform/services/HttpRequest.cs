using System;
using System.Collections.Generic;
using System.Text;
using Platform.Hosting;

namespace Platform.Services
{
    /// <summary>
    /// One HTTP request, read when it is sent: a method, a URL, headers and a body of bytes with its
    /// <see cref="ContentType"/> (none: no body; a content type without a body sends an empty one).
    /// </summary>
    public sealed class HttpRequest
    {
        public const string TEXT_CONTENT_TYPE = "text/plain; charset=utf-8";

        public HttpRequest(string method, string url)
        {
            Method = method ?? throw new ArgumentNullException(nameof(method));
            Url = url ?? throw new ArgumentNullException(nameof(url));
        }

        public static HttpRequest Get(string url) => new HttpRequest("GET", url);
        public static HttpRequest Post(string url) => new HttpRequest("POST", url);

        public string Method { get; set; }
        public string Url { get; set; }

        /// <summary>The body as sent; null: none.</summary>
        public byte[] Body { get; set; }

        /// <summary>The body's "Content-Type"; null: none (or, with a body, application/octet-stream).</summary>
        public string ContentType { get; set; }

        /// <summary>Headers other than the content type.</summary>
        public Dictionary<string, string> Headers { get; } = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

        /// <summary>How long the whole exchange may take; null waits as long as it takes.</summary>
        public TimeSpan? Timeout { get; set; }

        /// <summary>
        /// Whether a redirect answer is followed (the default). Off, a 3xx answer ends the exchange as a
        /// failure that names where it pointed, and the body is sent once, to the URL given.
        /// </summary>
        public bool FollowRedirects { get; set; } = true;

        /// <summary>The longest answer taken; a longer one ends the exchange as a failure. Null: any length.</summary>
        public long? MaxAnswerBytes { get; set; }

        /// <summary>The URL-encoded <paramref name="fields"/> as the body (<see cref="FormEncoding"/>).</summary>
        public HttpRequest WithForm(IEnumerable<KeyValuePair<string, string>> fields) =>
            WithBody(FormEncoding.Bytes(fields), FormEncoding.CONTENT_TYPE);

        /// <summary><paramref name="text"/> in UTF-8 as the body, of <paramref name="contentType"/>.</summary>
        public HttpRequest WithText(string text, string contentType = TEXT_CONTENT_TYPE) =>
            WithBody(Encoding.UTF8.GetBytes(text ?? ""), contentType);

        public HttpRequest WithBody(byte[] body, string contentType)
        {
            Body = body;
            ContentType = contentType;
            return this;
        }

        public HttpRequest WithHeader(string name, string value)
        {
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase)) ContentType = value;
            else Headers[name] = value;
            return this;
        }

        public HttpRequest WithTimeout(double seconds)
        {
            Timeout = TimeSpan.FromSeconds(seconds);
            return this;
        }

        /// <summary>
        /// Starts the exchange through the <see cref="HttpSystem"/> of <paramref name="engine"/> (the
        /// current engine when null). <paramref name="onDone"/> runs once, on the main thread, during
        /// the frame in which the operation completes.
        /// </summary>
        public HttpOperation Send(Action<HttpOperation> onDone = null, Engine engine = null) =>
            HttpSystem.Of(ServiceSystem.Require(engine)).Send(this, onDone);
    }
}
