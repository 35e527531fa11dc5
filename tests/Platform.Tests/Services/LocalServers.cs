using System;
using System.Collections.Concurrent;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using System.Threading.Tasks;

namespace Platform.Tests.Services
{
    /// <summary>What a local server saw of one request.</summary>
    public sealed class SeenRequest
    {
        public string Method;
        public string Path;
        public string ContentType;
        public string Body;
        public string Header;
    }

    /// <summary>
    /// An HttpListener on 127.0.0.1 at a free port. Each request is recorded and answered with the
    /// status and body given, or never answered when <c>answer</c> is false.
    /// </summary>
    public sealed class LocalHttpServer : IDisposable
    {
        readonly HttpListener _listener = new HttpListener();
        readonly Func<SeenRequest, (int Status, string Body)> _respond;
        readonly bool _answer;

        public LocalHttpServer(Func<SeenRequest, (int Status, string Body)> respond, bool answer = true)
        {
            _respond = respond;
            _answer = answer;
            Port = FreePort();
            _listener.Prefixes.Add(Url);
            _listener.Start();
            Task.Run(Serve);
        }

        public int Port { get; }
        public string Url => "http://127.0.0.1:" + Port + "/";
        public ConcurrentQueue<SeenRequest> Seen { get; } = new ConcurrentQueue<SeenRequest>();

        public static int FreePort()
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            return port;
        }

        async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await _listener.GetContextAsync();
                }
                catch (Exception)
                {
                    return;
                }
                string body;
                using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8)) body = reader.ReadToEnd();
                var seen = new SeenRequest
                {
                    Method = context.Request.HttpMethod,
                    Path = context.Request.Url.AbsolutePath,
                    ContentType = context.Request.ContentType,
                    Body = body,
                    Header = context.Request.Headers["X-App"],
                };
                Seen.Enqueue(seen);
                if (!_answer) continue;
                var (status, text) = _respond(seen);
                var bytes = Encoding.UTF8.GetBytes(text);
                context.Response.StatusCode = status;
                context.Response.ContentType = "text/plain; charset=utf-8";
                context.Response.ContentLength64 = bytes.Length;
                context.Response.OutputStream.Write(bytes, 0, bytes.Length);
                context.Response.Close();
            }
        }

        public void Dispose()
        {
            try
            {
                _listener.Stop();
                _listener.Close();
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>A TCP server on 127.0.0.1 that reads the start of each request and resets the connection.</summary>
    public sealed class ResettingServer : IDisposable
    {
        readonly TcpListener _listener = new TcpListener(IPAddress.Loopback, 0);
        readonly CancellationTokenSource _stop = new CancellationTokenSource();

        public ResettingServer()
        {
            _listener.Start();
            Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
            Task.Run(Serve);
        }

        public int Port { get; }
        public string Url => "http://127.0.0.1:" + Port + "/";

        async Task Serve()
        {
            while (!_stop.IsCancellationRequested)
            {
                Socket socket;
                try
                {
                    socket = await _listener.AcceptSocketAsync(_stop.Token);
                }
                catch (Exception)
                {
                    return;
                }
                try
                {
                    var buffer = new byte[1024];
                    await socket.ReceiveAsync(buffer, SocketFlags.None);
                    // A zero linger time makes Close send RST instead of FIN.
                    socket.LingerState = new LingerOption(true, 0);
                }
                catch (SocketException)
                {
                }
                socket.Close();
            }
        }

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
        }
    }
}
