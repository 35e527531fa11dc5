/*
 * Hands each caller an outer operation at once and ties it to the one the inner transport makes
 * when the send really goes out.
 */
using System;
using System.Collections.Generic;
using Platform.Services;

namespace App.Tests.Net
{
    /// <summary>Holds every send until <see cref="Release"/>, then hands it to the transport beneath; call both on the main thread.</summary>
    public sealed class HeldBackTransport : IHttpTransport
    {
        readonly IHttpTransport _inner;
        readonly List<HttpOperation> _held = new List<HttpOperation>();
        bool _released;

        public HeldBackTransport(IHttpTransport inner) => _inner = inner;

        public HttpOperation Send(HttpRequest request, Action<HttpOperation> onDone = null)
        {
            var outer = new HttpOperation(request, onDone);
            if (_released) Forward(outer);
            else _held.Add(outer);
            return outer;
        }

        public void Release()
        {
            // Set before the loop so that a send made while forwarding goes straight through;
            // adding it to the list being enumerated would make the foreach throw.
            _released = true;
            foreach (var outer in _held) Forward(outer);
            _held.Clear();
        }

        void Forward(HttpOperation outer)
        {
            var inner = _inner.Send(outer.Request, done => outer.Complete(done.Result));
            // Without this the outer operation would pass on neither the inner answer nor a
            // cancel.
            outer.Started(inner.Answer, inner.Cancel);
        }
    }
}
