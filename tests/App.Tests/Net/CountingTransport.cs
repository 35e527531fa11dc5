using System;
using System.Threading;
using Platform.Hosting;
using Platform.Services;

namespace App.Tests.Net
{
    /// <summary>The engine's own HTTP transport, counting the sends and keeping no connection between them.</summary>
    public sealed class CountingTransport : IHttpTransport
    {
        int _sends;

        public int Sends => Volatile.Read(ref _sends);

        public HttpOperation Send(HttpRequest request, Action<HttpOperation> onDone = null)
        {
            Interlocked.Increment(ref _sends);
            // No pooled connections: a server stopped and started again must not see stale ones.
            request.WithHeader("Connection", "close");
            return HttpSystem.Of(Engine.Current).Send(request, onDone);
        }
    }
}
