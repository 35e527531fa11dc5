using System;
using System.Collections.Specialized;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Lib.Hosting;

namespace Kesh.Loopback
{
    /// <summary>
    /// A stand-in on 127.0.0.1 for the journal collector and the game-state server, so the app works
    /// offline: it accepts journal batches on "/qvar/user" (kept in <see cref="CollectorStore"/>), answers
    /// "/BUS/adapters/get-vars" from a JSON file of consumables per user that a user can edit, and serves
    /// a small page standing in for the companion game ("/game"). Web pages of other sites can reach
    /// 127.0.0.1 too: requests that change something are refused when a browser says they come from
    /// elsewhere, and an unlock needs the per-run token of the game page's own forms.
    /// </summary>
    public sealed class LoopbackServer : IDisposable
    {
        public const int MAX_BODY_BYTES = 4 * 1024 * 1024;
        public const int MAX_UNLOCK_BODY_BYTES = 16 * 1024;

        HttpListener _listener;
        readonly CancellationTokenSource _stop = new CancellationTokenSource();
        readonly Action<string> _log;
        Task _loop;

        public LoopbackServer(string dataFolder, Action<string> log = null)
        {
            Directory.CreateDirectory(dataFolder);
            Collector = new CollectorStore(Path.Combine(dataFolder, CollectorStore.FILE_NAME));
            GameState = new GameStateStore(Path.Combine(dataFolder, GameStateStore.FILE_NAME));
            _log = log ?? (_ => { });
            if (GameState.Problem != null) _log("Loopback server: " + GameState.Problem);
        }

        public CollectorStore Collector { get; }
        public GameStateStore GameState { get; }
        public int Port { get; private set; }

        /// <summary>Carried by the unlock forms of the game page; made afresh for every server.</summary>
        public string UnlockToken { get; } = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        public string BaseUrl => "http://127.0.0.1:" + Port;

        /// <summary>Test switches: answer every request with this status and text, or never answer.</summary>
        public int ForcedStatus { get; set; }
        public string ForcedText { get; set; } = "forced failure";
        public bool Hang { get; set; }

        /// <summary>Test seam: starts each listener (tests make it fail as a system without the listener's calls does).</summary>
        internal static Action<HttpListener> StartListener = listener => listener.Start();

        /// <summary>
        /// Starts on <paramref name="port"/>, or on a free port when it is 0 or taken (and says so). When no
        /// listener can be set up at all (the system refuses one for another reason than a taken port, or no
        /// port is free) it throws <see cref="LoopbackUnavailableException"/>, which says which it was.
        /// </summary>
        public LoopbackServer Start(int port)
        {
            if (port < 0 || port > 65535) throw new ArgumentOutOfRangeException(nameof(port), port, "a port is a number from 0 to 65535");
            if (port > 0 && TryListen(port)) Port = port;
            else
            {
                Port = ListenOnFreePort();
                if (port > 0) _log("Loopback port " + port + " is taken; using port " + Port + " instead.");
            }
            _loop = Task.Run(AcceptLoop);
            _log("Loopback server listening on " + BaseUrl);
            return this;
        }

        // A listener that failed to start is disposed by HttpListener itself: every try takes a new one.
        // False when the port is taken; any other refusal is no reason to try another port.
        bool TryListen(int port)
        {
            var listener = new HttpListener();
            try
            {
                // Both loopback names: the journal's mirrors address the server by either.
                listener.Prefixes.Add("http://127.0.0.1:" + port + "/");
                listener.Prefixes.Add("http://localhost:" + port + "/");
                StartListener(listener);
                _listener = listener;
                return true;
            }
            catch (Exception e) when (e is HttpListenerException || e is ObjectDisposedException || e is SocketException || e is PlatformNotSupportedException)
            {
                try { listener.Close(); } catch (ObjectDisposedException) { }
                if (IsPortTaken(e)) return false;
                throw new LoopbackUnavailableException("the system would not set up a loopback listener (" + LogText.Escape(e.Message) + ")", e);
            }
        }

        // Address in use (Linux, macOS, Windows sockets), a prefix another listener holds (managed and http.sys), a port held outside http.sys.
        static readonly int[] TAKEN_CODES = { 98, 48, 10048, 400, 183, 32 };

        static bool IsPortTaken(Exception e) => e switch
        {
            HttpListenerException h => Array.IndexOf(TAKEN_CODES, h.ErrorCode) >= 0,
            SocketException s => s.SocketErrorCode == SocketError.AddressAlreadyInUse,
            _ => false,
        };

        int ListenOnFreePort()
        {
            for (var i = 0; i < 20; i++)
            {
                var probe = new TcpListener(IPAddress.Loopback, 0);
                probe.Start();
                var port = ((IPEndPoint)probe.LocalEndpoint).Port;
                probe.Stop();
                if (TryListen(port)) return port;
            }
            throw new LoopbackUnavailableException("no free loopback port was found (20 ports tried were taken)");
        }

        async Task AcceptLoop()
        {
            while (!_stop.IsCancellationRequested)
            {
                HttpListenerContext context;
                try
                {
                    context = await _listener.GetContextAsync().ConfigureAwait(false);
                }
                catch (Exception) when (_stop.IsCancellationRequested || !_listener.IsListening)
                {
                    return;
                }
                catch (HttpListenerException)
                {
                    continue;
                }
                _ = Task.Run(() => Handle(context));
            }
        }

        async Task Handle(HttpListenerContext context)
        {
            var response = context.Response;
            try
            {
                if (Hang)
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token).ConfigureAwait(false);
                    return;
                }
                if (ForcedStatus != 0)
                {
                    Respond(response, ForcedStatus, "text/plain", ForcedText);
                    return;
                }
                var request = context.Request;
                var path = request.Url?.AbsolutePath ?? "/";
                var query = request.QueryString;
                switch (path)
                {
                    case "/qvar/user" when request.HttpMethod == "POST":
                        if (RefusedAsCrossSite(context)) return;
                        HandleJournal(context);
                        break;
                    case "/BUS/adapters/get-vars":
                        Respond(response, 200, "application/json", GameState.Answer(query["users"] ?? query["zendarArUserId"]));
                        break;
                    case "/journal":
                        Respond(response, 200, "application/json", Collector.ReadAll());
                        break;
                    case "/game":
                        // Never inside another site's frame, where a click on an unlock button would be the page's own.
                        response.Headers["X-Frame-Options"] = "DENY";
                        response.Headers["Content-Security-Policy"] = "frame-ancestors 'none'";
                        Respond(response, 200, "text/html; charset=utf-8", GamePage.Render(query["mofeo_id"], GameState, UnlockToken));
                        break;
                    case "/game/unlock":
                        if (request.HttpMethod != "POST")
                        {
                            response.Headers["Allow"] = "POST";
                            Respond(response, 405, "text/plain", "unlock with the buttons of the game page");
                            return;
                        }
                        if (RefusedAsCrossSite(context)) return;
                        HandleUnlock(context);
                        break;
                    default:
                        Respond(response, 404, "text/plain", "not found");
                        break;
                }
            }
            catch (Exception e) when (!(e is OperationCanceledException))
            {
                _log("Loopback server: " + LogText.Escape(e.Message));
                try { Respond(response, 500, "text/plain", "server error"); } catch (Exception) { }
            }
            catch (OperationCanceledException) { }
        }

        bool RefusedAsCrossSite(HttpListenerContext context)
        {
            if (!CrossSiteRequests.IsCrossSite(context.Request.Headers, Port)) return false;
            Respond(context.Response, 403, "text/plain", "cross-site requests are refused");
            return true;
        }

        /// <summary>The form in the request's body, or null when the 413 answer has been sent.</summary>
        static NameValueCollection ReadForm(HttpListenerContext context, int limit)
        {
            var request = context.Request;
            if (!BoundedBody.TryRead(request.InputStream, request.ContentLength64, limit, out var body))
            {
                Respond(context.Response, 413, "text/plain", "too large");
                return null;
            }
            return System.Web.HttpUtility.ParseQueryString(body);
        }

        void HandleJournal(HttpListenerContext context)
        {
            var form = ReadForm(context, MAX_BODY_BYTES);
            if (form == null) return;
            var batch = form["batchParams"];
            if (batch == null || form["user_id"] == null)
            {
                Respond(context.Response, 400, "text/plain", "missing fields");
                return;
            }
            Collector.Append(form["appName"], form["user_id"], form["platform"], batch);
            Respond(context.Response, 200, "text/plain", "ok");
        }

        void HandleUnlock(HttpListenerContext context)
        {
            var form = ReadForm(context, MAX_UNLOCK_BODY_BYTES);
            if (form == null) return;
            if (!IsUnlockToken(form["token"]))
            {
                Respond(context.Response, 403, "text/plain", "unlock with the buttons of the game page");
                return;
            }
            var user = form["mofeo_id"];
            if (string.IsNullOrEmpty(user) || !int.TryParse(form["mask"], out var consumable) || consumable < 1 || consumable > 15)
            {
                Respond(context.Response, 400, "text/plain", "bad request");
                return;
            }
            GameState.Grant(user, consumable);
            context.Response.StatusCode = 303;
            context.Response.RedirectLocation = "/game?mofeo_id=" + Uri.EscapeDataString(user);
            context.Response.Close();
        }

        bool IsUnlockToken(string token) =>
            token != null && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(token), Encoding.ASCII.GetBytes(UnlockToken));

        static void Respond(HttpListenerResponse response, int status, string type, string text)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            response.StatusCode = status;
            response.ContentType = type;
            response.ContentLength64 = bytes.Length;
            response.OutputStream.Write(bytes, 0, bytes.Length);
            response.Close();
        }

        public void Dispose()
        {
            _stop.Cancel();
            if (_listener == null) return;
            try { _listener.Stop(); } catch (ObjectDisposedException) { }
            _listener.Close();
        }
    }
}
