using System;
using System.Collections.Generic;
using Platform.Hosting;

namespace Platform.Services
{
    /// <summary>
    /// One HTTP request, read when it is sent. The body is the URL-encoded <see cref="Form"/> when
    /// it has fields, else <see cref="Body"/> when that is set, else none. A "Content-Type" entry in
    /// <see cref="Headers"/> sets the body's type (form bodies are always
    /// application/x-www-form-urlencoded; a text body defaults to text/plain in UTF-8).
    /// </summary>
    public sealed class HttpRequest
    {
        public HttpRequest(string method, string url)
        {
            Method = method ?? throw new ArgumentNullException(nameof(method));
            Url = url ?? throw new ArgumentNullException(nameof(url));
        }

        public static HttpRequest Get(string url) => new HttpRequest("GET", url);
        public static HttpRequest Post(string url) => new HttpRequest("POST", url);

        public string Method { get; set; }
        public string Url { get; set; }

        /// <summary>Form fields in the order they are sent.</summary>
        public List<KeyValuePair<string, string>> Form { get; } = new List<KeyValuePair<string, string>>();

        public string Body { get; set; }

        public Dictionary<string, string> Headers { get; } = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

        /// <summary>How long the whole exchange may take; null waits as long as it takes.</summary>
        public TimeSpan? Timeout { get; set; }

        /// <summary>
        /// Whether a redirect answer is followed (the default). Off, a 3xx answer ends the exchange as a
        /// failure that names where it pointed, and the body is sent once, to the URL given.
        /// </summary>
        public bool FollowRedirects { get; set; } = true;

        public HttpRequest WithField(string key, string value)
        {
            Form.Add(new KeyValuePair<string, string>(key, value));
            return this;
        }

        public HttpRequest WithHeader(string name, string value)
        {
            Headers[name] = value;
            return this;
        }

        public HttpRequest WithBody(string body)
        {
            Body = body;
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
