using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Lib.Async;
using Lib.Hosting;
using Platform.Services;

namespace Kesh
{
    /// <summary>
    /// A small HTTP request with retries, sent through the transport it is given (<see cref="Via"/>). A host
    /// listed in <see cref="MIRRORS"/> is replaced by one of its mirrors; a failure moves the set on to the
    /// next mirror for later requests. Redirects are not followed: a journal batch goes to the collector it
    /// is addressed to, once per try, and a collector that answers with a redirect has failed that try.
    /// </summary>
    public class Request
    {
        public static readonly Dictionary<string, DomainSet> MIRRORS = new Dictionary<string, DomainSet>();

        /// <summary>How long a send waits for its answer unless <see cref="Via"/> says otherwise.</summary>
        public static readonly TimeSpan DEFAULT_TIMEOUT = TimeSpan.FromSeconds(30);

        readonly Uri _uri;
        IHttpTransport _http;
        TimeSpan _timeout = DEFAULT_TIMEOUT;
        string _method = "GET";
        IReadOnlyDictionary<string, string> _parameters;
        IReadOnlyDictionary<string, string> _form;
        string _data;
        byte[] _body;
        string _bodyType;
        int _attempt;
        int _reattempts = 3;
        Action _onSucceeded;

        public static void Setup(string domain, IEnumerable<string> mirrors) => MIRRORS[domain] = new DomainSet(mirrors);

        /// <summary>As <see cref="Setup(string, IEnumerable{string})"/>, the set starting at the mirror <paramref name="pick"/> chooses of n.</summary>
        public static void Setup(string domain, IEnumerable<string> mirrors, Func<int, int> pick) => MIRRORS[domain] = new DomainSet(mirrors, pick);

        public Request(string uri) : this(new Uri(uri)) { }

        public Request(Uri uri)
        {
            if (MIRRORS.TryGetValue(uri.Host, out var set))
                uri = new UriBuilder(uri) { Host = set.Get() }.Uri;
            _uri = uri;
        }

        public Uri Uri => _uri;
        public int Attempt => _attempt;

        public Request Method(string method) { _method = method; return this; }
        public Request Parameters(IReadOnlyDictionary<string, string> parameters) { _parameters = parameters; return this; }
        public Request Form(IReadOnlyDictionary<string, string> form) { _form = form; return this; }
        public Request Data(string data) { _data = data; return this; }
        public Request Reattempts(int reattempts) { _reattempts = reattempts; return this; }

        /// <summary>The transport the sends go through, and how long each waits for its answer before it counts as a failed attempt.</summary>
        public Request Via(IHttpTransport http, TimeSpan timeout) { _http = http; _timeout = timeout; return this; }

        /// <summary>
        /// Called once a send has succeeded, as early as the transport tells (on its own thread, before the frame
        /// that calls the success callback), else just before that callback; at most once.
        /// </summary>
        public Request Succeeded(Action onSucceeded) { _onSucceeded = onSucceeded; return this; }

        /// <summary>A body encoded beforehand (a large form on a worker thread), sent as it is.</summary>
        public Request Body(byte[] body, string contentType) { _body = body; _bodyType = contentType; return this; }

        /// <summary>
        /// Sends through the transport; the answer comes by its callback, and ends in one call of
        /// <paramref name="onSuccess"/> or <paramref name="onFailure"/> (after the last attempt).
        /// </summary>
        public virtual void Execute(Action<string> onSuccess, Action<string> onFailure)
        {
            if (_http == null) throw new InvalidOperationException("A request needs a transport (Via) before it is sent.");
            var target = _parameters != null && _parameters.Count > 0 ? _uri.Query(_parameters) : _uri;
            var request = new HttpRequest(_method, target.AbsoluteUri) { Timeout = _timeout, FollowRedirects = false };
            if (_body != null) request.WithBody(_body, _bodyType);
            else if (_form != null && _form.Count > 0) request.WithForm(_form);
            else request.WithBody(string.IsNullOrEmpty(_data) ? null : Encoding.UTF8.GetBytes(_data), "text/plain");
            _attempt++;
            var send = new Send(this, target, onSuccess, onFailure);
            send.Operation = _http.Send(request, send.Answered);
            if (_onSucceeded != null)
                send.Operation.Answer?.ContinueWith(t =>
                {
                    if (t.Status == TaskStatus.RanToCompletion && t.Result.Succeeded) SucceededOnce();
                }, TaskContinuationOptions.ExecuteSynchronously);
            if (!send.Done) send.Watch().Forget();
        }

        // One attempt: ended by the transport's callback, or by the watchdog when no callback comes.
        sealed class Send
        {
            readonly Request _request;
            readonly Uri _target;
            readonly Action<string> _onSuccess;
            readonly Action<string> _onFailure;
            readonly System.Diagnostics.Stopwatch _started = System.Diagnostics.Stopwatch.StartNew();

            public Send(Request request, Uri target, Action<string> onSuccess, Action<string> onFailure)
            {
                _request = request;
                _target = target;
                _onSuccess = onSuccess;
                _onFailure = onFailure;
            }

            public HttpOperation Operation;
            public bool Done;

            public void Answered(HttpOperation op) => End(op.Error, op.Text);

            // The time-out is also kept here, in real time with a second's grace, in case a transport ignores
            // it: an unanswered send is a failed attempt, never a journal stuck in flight. It looks a few
            // times a second; the answer itself comes by the callback.
            public async Routine Watch()
            {
                var grace = _request._timeout + TimeSpan.FromSeconds(1);
                while (!Done)
                {
                    await WATCH_SECONDS;
                    if (Done || _started.Elapsed <= grace) continue;
                    Operation?.Cancel();
                    End("no answer within " + _request._timeout.TotalSeconds + " s", "");
                }
            }

            void End(string error, string text)
            {
                if (Done) return;
                Done = true;
                _request.Ended(_target, error, text, _onSuccess, _onFailure);
            }
        }

        /// <summary>How often an attempt looks whether it has waited too long for its answer, in seconds.</summary>
        public const float WATCH_SECONDS = 0.25f;

        void Ended(Uri target, string error, string text, Action<string> onSuccess, Action<string> onFailure)
        {
            if (error != null)
            {
                if (MIRRORS.TryGetValue(_uri.Host, out var set)) set.Next();
                if (_attempt < _reattempts)
                {
                    Execute(onSuccess, onFailure);
                    return;
                }
                // The error and the body come from the network; the failure text ends up in the log.
                onFailure?.Invoke(LogText.Escape(target.ToString()) + "\nerror: " + LogText.Escape(error) + ", " + LogText.Escape(text ?? ""));
                return;
            }
            SucceededOnce();
            onSuccess?.Invoke(text);
        }

        void SucceededOnce() => Interlocked.Exchange(ref _onSucceeded, null)?.Invoke();
    }
}
