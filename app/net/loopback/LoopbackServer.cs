using System;
using System.Collections.Specialized;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using System.Threading.Tasks;

namespace Kesh.Loopback
{
    /// <summary>
    /// A stand-in on 127.0.0.1 for the journal collector and the game-state server, so the app works
    /// offline: it accepts journal batches on "/qvar/user" (kept in <see cref="CollectorStore"/>), answers
    /// "/BUS/adapters/get-vars" from a JSON file of consumables per user that a user can edit, and serves
    /// a small page standing in for the companion game ("/game").
    /// </summary>
    public sealed class LoopbackServer : IDisposable
    {
        public const int MAX_BODY_BYTES = 4 * 1024 * 1024;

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
        }

        public CollectorStore Collector { get; }
        public GameStateStore GameState { get; }
        public int Port { get; private set; }
        public string BaseUrl => "http://127.0.0.1:" + Port;

        /// <summary>Test switches: answer every request with this status, or never answer.</summary>
        public int ForcedStatus { get; set; }
        public bool Hang { get; set; }

        /// <summary>Starts on <paramref name="port"/>, or on a free port when it is 0 or taken (and says so).</summary>
        public LoopbackServer Start(int port)
        {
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
        bool TryListen(int port)
        {
            var listener = new HttpListener();
            try
            {
                // Both loopback names: the journal's mirrors address the server by either.
                listener.Prefixes.Add("http://127.0.0.1:" + port + "/");
                listener.Prefixes.Add("http://localhost:" + port + "/");
                listener.Start();
                _listener = listener;
                return true;
            }
            catch (Exception e) when (e is HttpListenerException || e is ObjectDisposedException || e is System.Net.Sockets.SocketException)
            {
                try { listener.Close(); } catch (ObjectDisposedException) { }
                return false;
            }
        }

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
            throw new IOException("No free loopback port for the stand-in server.");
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
                    Respond(response, ForcedStatus, "text/plain", "forced failure");
                    return;
                }
                var path = context.Request.Url?.AbsolutePath ?? "/";
                var query = context.Request.QueryString;
                switch (path)
                {
                    case "/qvar/user" when context.Request.HttpMethod == "POST":
                        HandleJournal(context);
                        break;
                    case "/BUS/adapters/get-vars":
                        Respond(response, 200, "application/json", GameState.Answer(query["users"] ?? query["zendarArUserId"]));
                        break;
                    case "/journal":
                        Respond(response, 200, "application/json", Collector.ReadAll());
                        break;
                    case "/game":
                        Respond(response, 200, "text/html; charset=utf-8", GamePage.Render(query["mofeo_id"], GameState));
                        break;
                    case "/game/unlock":
                        HandleUnlock(context, query);
                        break;
                    default:
                        Respond(response, 404, "text/plain", "not found");
                        break;
                }
            }
            catch (Exception e) when (!(e is OperationCanceledException))
            {
                _log("Loopback server: " + e.Message);
                try { Respond(response, 500, "text/plain", "server error"); } catch (Exception) { }
            }
            catch (OperationCanceledException) { }
        }

        void HandleJournal(HttpListenerContext context)
        {
            var request = context.Request;
            if (request.ContentLength64 > MAX_BODY_BYTES)
            {
                Respond(context.Response, 413, "text/plain", "too large");
                return;
            }
            string body;
            using (var reader = new StreamReader(request.InputStream, Encoding.UTF8)) body = reader.ReadToEnd();
            var form = System.Web.HttpUtility.ParseQueryString(body);
            var batch = form["batchParams"];
            if (batch == null || form["user_id"] == null)
            {
                Respond(context.Response, 400, "text/plain", "missing fields");
                return;
            }
            Collector.Append(form["appName"], form["user_id"], form["platform"], batch);
            Respond(context.Response, 200, "text/plain", "ok");
        }

        void HandleUnlock(HttpListenerContext context, NameValueCollection query)
        {
            var user = query["mofeo_id"];
            if (string.IsNullOrEmpty(user) || !int.TryParse(query["mask"], out var consumable) || consumable < 1 || consumable > 15)
            {
                Respond(context.Response, 400, "text/plain", "bad request");
                return;
            }
            GameState.Grant(user, consumable);
            context.Response.StatusCode = 303;
            context.Response.RedirectLocation = "/game?mofeo_id=" + Uri.EscapeDataString(user);
            context.Response.Close();
        }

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
