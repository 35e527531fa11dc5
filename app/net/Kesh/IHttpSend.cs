using System;

namespace Kesh
{
    /// <summary>One HTTP exchange in flight; its state changes only on the main thread.</summary>
    public interface IHttpOperation
    {
        bool IsDone { get; }

        /// <summary>Null on success; the error text for a network error, a time-out or an HTTP error status.</summary>
        string Error { get; }

        long StatusCode { get; }
        string Text { get; }

        /// <summary>
        /// Completes with true as soon as the server has answered with success, on the transport's thread,
        /// before the frame in which <see cref="IsDone"/> turns true; null where the transport cannot tell earlier.
        /// </summary>
        System.Threading.Tasks.Task<bool> Succeeded => null;
    }

    /// <summary>The transport requests go through (the platform's HTTP service, or a fake in tests).</summary>
    public interface IHttpSend
    {
        IHttpOperation Send(string method, Uri uri, byte[] body, string contentType, TimeSpan timeout);
    }
}
