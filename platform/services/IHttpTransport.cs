using System;

namespace Platform.Services
{
    /// <summary>
    /// The way out for HTTP requests: the engine's <see cref="HttpSystem"/> in the app, a stand-in in tests.
    /// A transport completes every operation it sends exactly once, on the main thread and never inside
    /// <see cref="Send"/> (a request that gets no answer completes as timed out after its time-out).
    /// </summary>
    public interface IHttpTransport
    {
        /// <summary>Starts the exchange; <paramref name="onDone"/> runs once, on the main thread, when it has ended.</summary>
        HttpOperation Send(HttpRequest request, Action<HttpOperation> onDone = null);
    }
}
