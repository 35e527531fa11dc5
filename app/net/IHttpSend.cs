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
    }

    /// <summary>The transport requests go through (the platform's HTTP service, or a fake in tests).</summary>
    public interface IHttpSend
    {
        IHttpOperation Send(string method, Uri uri, byte[] body, string contentType, TimeSpan timeout);
    }
}
