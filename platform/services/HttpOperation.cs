using System;
using System.Threading.Tasks;

namespace Platform.Services
{
    /// <summary>
    /// A sent request. Its state changes only on the main thread, when its transport completes it (the
    /// <see cref="HttpSystem"/> in the update of the frame that notices the finished exchange); until then
    /// it reads as not done.
    /// </summary>
    public sealed class HttpOperation
    {
        Action<HttpOperation> _onDone;
        Action _cancel;

        /// <summary>An operation for a transport to start (<see cref="Started"/>) and complete (<see cref="Complete"/>).</summary>
        public HttpOperation(HttpRequest request, Action<HttpOperation> onDone = null)
        {
            Request = request ?? throw new ArgumentNullException(nameof(request));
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

        /// <summary>
        /// The answer as soon as it arrives, on the exchange's own thread, a frame or more before the operation
        /// is done; for what must not wait for a frame (noting that a server took something). Null where the
        /// transport cannot tell earlier.
        /// </summary>
        public Task<HttpResult> Answer { get; private set; }

        /// <summary>True once <see cref="Cancel"/> was called before the operation was done.</summary>
        public bool Cancelled { get; private set; }

        /// <summary>For the transport: the exchange under way, and what stops it.</summary>
        public void Started(Task<HttpResult> answer, Action cancel)
        {
            Answer = answer;
            _cancel = cancel;
        }

        /// <summary>Stops the exchange early; the operation still completes (as cancelled, unless its answer was in).</summary>
        public void Cancel()
        {
            if (IsDone || Cancelled) return;
            Cancelled = true;
            _cancel?.Invoke();
        }

        /// <summary>For the transport, on the main thread: the exchange ended with <paramref name="result"/>; runs the callback once.</summary>
        public void Complete(HttpResult result)
        {
            if (IsDone) return;
            Result = result ?? throw new ArgumentNullException(nameof(result));
            IsDone = true;
            _cancel = null;
            var onDone = _onDone;
            _onDone = null;
            onDone?.Invoke(this);
        }
    }
}
