using System;
using System.Threading.Tasks;

namespace Platform.Services
{
    /// <summary>
    /// A sent request. Its state changes only on the main thread, in the <see cref="HttpSystem"/>'s
    /// update of the frame that notices the finished exchange; until then it reads as not done.
    /// </summary>
    public sealed class HttpOperation
    {
        Action<HttpOperation> _onDone;

        internal HttpOperation(HttpRequest request, Action<HttpOperation> onDone)
        {
            Request = request;
            _onDone = onDone;
        }

        public HttpRequest Request { get; }
        public bool IsDone { get; private set; }

        /// <summary>Null until done and on success; the failure in words otherwise.</summary>
        public string Error => Result?.Error;

        public int StatusCode => Result?.StatusCode ?? 0;

        /// <summary>The response body; null until done.</summary>
        public string Text => Result?.Text;

        public HttpResult Result { get; private set; }

        /// <summary>The background exchange; tests wait on it to see that completion waits for a frame.</summary>
        internal Task<HttpResult> Exchange { get; set; }

        /// <summary>
        /// The answer as soon as it arrives, on the exchange's own thread, a frame or more before the operation
        /// is done; for what must not wait for a frame (noting that a server took something). Null for an
        /// operation that was not sent.
        /// </summary>
        public Task<HttpResult> Answer => Exchange;

        internal void Complete(HttpResult result)
        {
            Result = result;
            IsDone = true;
            var onDone = _onDone;
            _onDone = null;
            onDone?.Invoke(this);
        }
    }
}
