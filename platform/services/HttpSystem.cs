using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Threading;
using System.Threading.Tasks;
using Platform.Hosting;

namespace Platform.Services
{
    /// <summary>
    /// The engine's HTTP transport: runs exchanges in the background and completes their operations on the
    /// main thread: each update hands every exchange that finished since the previous one to its operation
    /// and runs the operation's callback. Quitting the engine cancels what is still in flight.
    /// </summary>
    public sealed class HttpSystem : ServiceSystem, IEngineSystem, IHttpTransport, IDisposable
    {
        readonly ConcurrentQueue<(HttpOperation Operation, HttpResult Result)> _finished = new ConcurrentQueue<(HttpOperation, HttpResult)>();
        readonly HashSet<HttpOperation> _pending = new HashSet<HttpOperation>();
        readonly CancellationTokenSource _stop = new CancellationTokenSource();
        bool _disposed;

        HttpSystem(Engine engine) : base(engine)
        {
            engine.Disposed += Dispose;
        }

        /// <summary>The engine's HTTP system, added to it on first use.</summary>
        public static HttpSystem Of(Engine engine)
        {
            var system = engine.GetSystem<HttpSystem>();
            if (system != null) return system;
            system = new HttpSystem(engine);
            engine.AddSystem(system);
            return system;
        }

        /// <summary>Operations sent and not yet completed.</summary>
        public int PendingCount => _pending.Count;

        public HttpOperation Send(HttpRequest request, Action<HttpOperation> onDone = null)
        {
            ArgumentNullException.ThrowIfNull(request);
            var message = HttpTransport.BuildMessage(request);
            var operation = new HttpOperation(request, onDone);
            _pending.Add(operation);
            var timeout = request.Timeout;
            var follow = request.FollowRedirects;
            var limit = request.MaxAnswerBytes;
            var stop = _stop.Token;
            var cancel = CancellationTokenSource.CreateLinkedTokenSource(stop);
            var exchange = Task.Run(async () =>
            {
                try
                {
                    var result = await HttpTransport.SendAsync(message, timeout, cancel.Token, follow, limit).ConfigureAwait(false);
                    if (!stop.IsCancellationRequested) _finished.Enqueue((operation, result));
                    return result;
                }
                finally
                {
                    cancel.Dispose();
                }
            });
            operation.Started(exchange, () =>
            {
                try { cancel.Cancel(); }
                catch (ObjectDisposedException) { }
            });
            return operation;
        }

        public void Update()
        {
            var n = _finished.Count;
            for (var i = 0; i < n && _finished.TryDequeue(out var done); i++)
            {
                _pending.Remove(done.Operation);
                try
                {
                    done.Operation.Complete(done.Result);
                }
                catch (Exception e)
                {
                    Engine.Log.Exception(e);
                }
            }
        }

        public void Quit()
        {
            _stop.Cancel();
            _pending.Clear();
        }

        /// <summary>Ends what is in flight and frees the system's own resources; the engine's disposal does it.</summary>
        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            Quit();
            _stop.Dispose();
        }
    }
}
