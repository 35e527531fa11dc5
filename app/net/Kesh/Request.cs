using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Lib.Async;
using Lib.Hosting;

namespace Kesh
{
    /// <summary>
    /// A small HTTP request with retries. A host listed in <see cref="MIRRORS"/> is replaced by one of
    /// its mirrors; a failure moves the set on to the next mirror for later requests.
    /// </summary>
    public class Request
    {
        public const string FORM_CONTENT_TYPE = "application/x-www-form-urlencoded";

        public static readonly Dictionary<string, DomainSet> MIRRORS = new Dictionary<string, DomainSet>();

        /// <summary>How long a send waits for its answer unless <see cref="Via"/> says otherwise.</summary>
        public static readonly TimeSpan DEFAULT_TIMEOUT = TimeSpan.FromSeconds(30);

        readonly Uri _uri;
        IHttpSend _http;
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
        public Request Via(IHttpSend http, TimeSpan timeout) { _http = http; _timeout = timeout; return this; }

        /// <summary>
        /// Called once a send has succeeded, as early as the transport tells (on its own thread, before the frame
        /// that calls the success callback), else just before that callback; at most once.
        /// </summary>
        public Request Succeeded(Action onSucceeded) { _onSucceeded = onSucceeded; return this; }

        /// <summary>A body encoded beforehand (a large form on a worker thread), sent as it is.</summary>
        public Request Body(byte[] body, string contentType) { _body = body; _bodyType = contentType; return this; }

        /// <summary>The URL-encoded body of <paramref name="form"/>: escaped pairs joined by "&amp;", as UTF-8.</summary>
        public static byte[] FormBody(IReadOnlyDictionary<string, string> form) =>
            Encoding.UTF8.GetBytes(string.Join("&", form.Select(p => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value ?? ""))));

        /// <summary>Sends, waiting frame by frame; ends in one call of <paramref name="onSuccess"/> or <paramref name="onFailure"/>.</summary>
        public virtual void Execute(Action<string> onSuccess, Action<string> onFailure) => Run(onSuccess, onFailure).Forget();

        async Routine Run(Action<string> onSuccess, Action<string> onFailure)
        {
            var target = _parameters != null && _parameters.Count > 0 ? _uri.Query(_parameters) : _uri;
            byte[] body = null;
            string contentType;
            if (_body != null)
            {
                body = _body;
                contentType = _bodyType;
            }
            else if (_form != null && _form.Count > 0)
            {
                body = FormBody(_form);
                contentType = FORM_CONTENT_TYPE;
            }
            else
            {
                if (!string.IsNullOrEmpty(_data)) body = Encoding.UTF8.GetBytes(_data);
                contentType = "text/plain";
            }
            _attempt++;
            var op = (_http ?? throw new InvalidOperationException("A request needs a transport (Via) before it is sent."))
                .Send(_method, target, body, contentType, _timeout);
            var early = _onSucceeded == null ? null : op.Succeeded;
            early?.ContinueWith(t =>
            {
                if (t.Status == TaskStatus.RanToCompletion && t.Result) SucceededOnce();
            }, TaskContinuationOptions.ExecuteSynchronously);
            // The time-out is also kept here, in real time with a second's grace, in case a transport
            // ignores it: an unanswered send is a failed attempt, never a journal stuck in flight.
            var started = System.Diagnostics.Stopwatch.StartNew();
            var grace = _timeout + TimeSpan.FromSeconds(1);
            string error = null;
            while (!op.IsDone)
            {
                if (started.Elapsed > grace)
                {
                    error = "no answer within " + _timeout.TotalSeconds + " s";
                    break;
                }
                await Sch.Update;
            }
            error ??= op.Error;

            if (error != null)
            {
                if (MIRRORS.TryGetValue(_uri.Host, out var set)) set.Next();
                if (_attempt < _reattempts)
                {
                    Execute(onSuccess, onFailure);
                    return;
                }
                // The error and the body come from the network; the failure text ends up in the log.
                onFailure?.Invoke(LogText.Escape(target.ToString()) + "\nerror: " + LogText.Escape(error) + ", " + LogText.Escape(op.IsDone ? op.Text : ""));
                return;
            }
            SucceededOnce();
            onSuccess?.Invoke(op.Text);
        }

        void SucceededOnce() => Interlocked.Exchange(ref _onSucceeded, null)?.Invoke();
    }
}
