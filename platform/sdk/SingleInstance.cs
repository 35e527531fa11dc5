using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Threading;
using System.Threading.Tasks;

namespace Platform.Sdk
{
    /// <summary>
    /// One running app per data folder. The first instance (the primary) holds an exclusive lock on
    /// "mofeo.lock" in the data folder for its whole life and listens on a local endpoint; a later
    /// start finds the lock taken, connects, hands over its link (or only asks the primary to come to
    /// the front) and exits. The lock goes with the process, however it ends, so a crashed primary
    /// never blocks the next start, and two starts at once cannot both become the primary.
    /// Endpoint: a Unix domain socket "mofeo.sock" in the data folder (mode 0600), or, on Windows
    /// and when the folder's path is too long for a socket address, a TCP port on 127.0.0.1
    /// published with a random token in "mofeo.port" in the data folder; a sender must present
    /// the token, so only someone who can read the user's data folder gets through.
    /// Exchange: the sender writes [token line] + one request line (UTF-8): "probe", "front", or
    /// "link " and the link (at most <see cref="MAX_URL_BYTES"/>), ends its side, and the primary
    /// answers "ok" once the request is handed on.
    /// </summary>
    public sealed class SingleInstance : IDisposable
    {
        public const string SOCKET_FILE = "mofeo.sock";
        public const string PORT_FILE = "mofeo.port";
        public const string LOCK_FILE = "mofeo.lock";
        public const int MAX_URL_BYTES = 8192;

        const string PROBE = "probe";
        const string FRONT = "front";
        const string LINK = "link ";

        const int IO_TIMEOUT_MS = 2000;

        /// <summary>How long a later start keeps trying to reach a primary that holds the lock (it may be starting up).</summary>
        internal static TimeSpan ReachTimeout = TimeSpan.FromSeconds(10);
        const int MAX_BUFFERED = 32;
        const int TOKEN_BYTES = 16;
        const string ACK = "ok\n";

        internal enum Transport { UnixSocket, Tcp }

        static readonly UTF8Encoding STRICT_UTF8 = new UTF8Encoding(false, true);

        readonly object _lock = new object();
        readonly Queue<string> _buffered = new Queue<string>();
        readonly CancellationTokenSource _stop = new CancellationTokenSource();
        readonly Socket _listener;
        readonly string _endpointFile;
        readonly DateTime _endpointFileTime;
        readonly string _token;
        readonly Task _acceptLoop;
        readonly FileStream _folderLock;
        Action<string> _receiver;
        bool _disposed;

        SingleInstance(Socket listener, string endpointFile, string token, FileStream folderLock)
        {
            _folderLock = folderLock;
            _listener = listener;
            _endpointFile = endpointFile;
            _token = token;
            if (listener == null) return;
            _endpointFileTime = File.GetLastWriteTimeUtc(endpointFile);
            _acceptLoop = AcceptLoop();
        }

        /// <summary>False when the listener could not be set up; the app then runs without hand-over.</summary>
        public bool IsListening => _listener != null && !_disposed;

        /// <summary>
        /// True: this is the primary (listening when it could). False: a primary answers in this
        /// data folder; hand it the link with <see cref="SendToPrimary(string, string)"/> and exit.
        /// A leftover endpoint of a crashed primary is taken over.
        /// </summary>
        public static bool TryBecomePrimary(string dataFolder, out SingleInstance primary)
            => TryBecomePrimary(dataFolder, DefaultTransport(dataFolder), out primary);

        /// <summary>
        /// Hands <paramref name="url"/> to the primary of this data folder, or with no link asks it to
        /// come to the front; true once the primary took it.
        /// </summary>
        public static bool SendToPrimary(string dataFolder, string url)
            => SendToPrimary(dataFolder, url, DefaultTransport(dataFolder), out _);

        /// <summary>As <see cref="SendToPrimary(string, string)"/>; <paramref name="problem"/> says why not, in words.</summary>
        public static bool SendToPrimary(string dataFolder, string url, out string problem)
            => SendToPrimary(dataFolder, url, DefaultTransport(dataFolder), out problem);

        /// <summary>
        /// Requests from later instances go to <paramref name="receiver"/>, on a background thread: a
        /// handed-over link, or null for "come to the front". Those received before this call are
        /// passed on now (up to 32 are kept).
        /// </summary>
        public void HandTo(Action<string> receiver)
        {
            lock (_lock)
            {
                _receiver = receiver;
                while (receiver != null && _buffered.Count > 0) receiver(_buffered.Dequeue());
            }
        }

        public void Dispose()
        {
            lock (_lock)
            {
                if (_disposed) return;
                _disposed = true;
            }
            if (_listener == null)
            {
                _folderLock?.Dispose();
                return;
            }
            _stop.Cancel();
            _listener.Dispose();
            try
            {
                _acceptLoop.Wait(IO_TIMEOUT_MS);
            }
            catch (AggregateException)
            {
            }
            // A primary that took over from us (we were thought dead) owns a newer file: leave it.
            try
            {
                if (File.Exists(_endpointFile) && File.GetLastWriteTimeUtc(_endpointFile) == _endpointFileTime)
                    File.Delete(_endpointFile);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
            }
            _folderLock?.Dispose();
        }

        internal static Transport DefaultTransport(string dataFolder)
        {
            if (OperatingSystem.IsWindows()) return Transport.Tcp;
            return FitsSocketAddress(SocketPath(dataFolder)) ? Transport.UnixSocket : Transport.Tcp;
        }

        internal static bool TryBecomePrimary(string dataFolder, Transport transport, out SingleInstance primary)
        {
            var folder = Path.GetFullPath(dataFolder);
            Directory.CreateDirectory(folder);
            primary = null;
            var folderLock = TryLock(folder, out var heldByOther);
            if (heldByOther) return false;
            // Without a lock (a file system that has none) a live endpoint is the only sign of a primary.
            if (folderLock == null && FindPrimary(folder, transport, out var endpoint, out var token) && Exchange(endpoint, token, PROBE))
                return false;
            var file = transport == Transport.UnixSocket ? SocketPath(folder) : Path.Combine(folder, PORT_FILE);
            primary = transport == Transport.UnixSocket ? ListenOnSocket(file, folderLock) : ListenOnPort(file, folderLock);
            return true;
        }

        // The lock of the data folder; null with heldByOther when another process has it, null alone when none can be had.
        static FileStream TryLock(string folder, out bool heldByOther)
        {
            heldByOther = false;
            try
            {
                // FileShare.None is an exclusive advisory lock (flock) on Unix, a sharing lock on Windows.
                return new FileStream(Path.Combine(folder, LOCK_FILE), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (UnauthorizedAccessException)
            {
                return null;
            }
            catch (IOException)
            {
                heldByOther = true;
                return null;
            }
        }

        internal static bool SendToPrimary(string dataFolder, string url, Transport transport) => SendToPrimary(dataFolder, url, transport, out _);

        internal static bool SendToPrimary(string dataFolder, string url, Transport transport, out string problem)
        {
            problem = null;
            string request;
            if (string.IsNullOrEmpty(url)) request = FRONT;
            else
            {
                if (url.Contains('\n') || url.Contains('\r'))
                {
                    problem = "the link holds a line break";
                    return false;
                }
                if (Encoding.UTF8.GetByteCount(url) > MAX_URL_BYTES)
                {
                    problem = "the link is longer than " + MAX_URL_BYTES / 1024 + " KB";
                    return false;
                }
                request = LINK + url;
            }
            var folder = Path.GetFullPath(dataFolder);
            // A primary that holds the lock may not be listening yet: keep trying for a while.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (true)
            {
                if (FindPrimary(folder, transport, out var endpoint, out var token))
                {
                    var answer = Exchange(endpoint, token, request, out var connected);
                    if (answer) return true;
                    if (connected)
                    {
                        problem = "the running app did not take it";
                        return false;
                    }
                }
                if (!PrimaryHoldsLock(folder) || waited.Elapsed > ReachTimeout)
                {
                    problem = "the running app did not answer";
                    return false;
                }
                Thread.Sleep(100);
            }
        }

        static bool PrimaryHoldsLock(string folder)
        {
            using var probe = TryLock(folder, out var heldByOther);
            return heldByOther;
        }

        static string SocketPath(string folder) => Path.Combine(Path.GetFullPath(folder), SOCKET_FILE);

        static bool FitsSocketAddress(string path)
        {
            try
            {
                _ = new UnixDomainSocketEndPoint(path);
                return true;
            }
            catch (ArgumentOutOfRangeException)
            {
                return false;
            }
        }

        /// <summary>The endpoint a primary of this folder published, if any; it may be stale.</summary>
        static bool FindPrimary(string folder, Transport transport, out EndPoint endpoint, out string token)
        {
            endpoint = null;
            token = null;
            if (transport == Transport.UnixSocket)
            {
                var path = SocketPath(folder);
                if (!File.Exists(path)) return false;
                endpoint = new UnixDomainSocketEndPoint(path);
                return true;
            }
            try
            {
                var parts = File.ReadAllText(Path.Combine(folder, PORT_FILE)).Split(' ', '\n');
                if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var port)
                    || port <= 0 || port > 65535 || parts[1].Length == 0)
                    return false;
                endpoint = new IPEndPoint(IPAddress.Loopback, port);
                token = parts[1];
                return true;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                return false;
            }
        }

        static SingleInstance ListenOnSocket(string path, FileStream folderLock)
        {
            Socket listener = null;
            try
            {
                // Nobody answered on it: a leftover of a primary that did not shut down.
                if (File.Exists(path)) File.Delete(path);
                listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                listener.Bind(new UnixDomainSocketEndPoint(path));
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                listener.Listen(16);
                return new SingleInstance(listener, path, null, folderLock);
            }
            catch (Exception e) when (e is SocketException || e is IOException || e is UnauthorizedAccessException)
            {
                listener?.Dispose();
                return new SingleInstance(null, path, null, folderLock);
            }
        }

        static SingleInstance ListenOnPort(string portFile, FileStream folderLock)
        {
            Socket listener = null;
            try
            {
                listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                if (OperatingSystem.IsWindows()) listener.ExclusiveAddressUse = true;
                listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                listener.Listen(16);
                var port = ((IPEndPoint)listener.LocalEndPoint).Port;
                var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(TOKEN_BYTES));
                WritePrivate(portFile, port.ToString(CultureInfo.InvariantCulture) + " " + token + "\n");
                return new SingleInstance(listener, portFile, token, folderLock);
            }
            catch (Exception e) when (e is SocketException || e is IOException || e is UnauthorizedAccessException)
            {
                listener?.Dispose();
                return new SingleInstance(null, portFile, null, folderLock);
            }
        }

        // Written beside and moved into place, so a sender never reads half a file.
        static void WritePrivate(string path, string text)
        {
            var temp = path + ".tmp";
            File.WriteAllText(temp, text);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temp, path, true);
        }

        static bool Exchange(EndPoint endpoint, string token, string request) => Exchange(endpoint, token, request, out _);

        /// <summary>One sender side of the exchange; false on any failure or refusal (<paramref name="connected"/>: the primary was reached).</summary>
        static bool Exchange(EndPoint endpoint, string token, string request, out bool connected)
        {
            connected = false;
            try
            {
                var protocol = endpoint is UnixDomainSocketEndPoint ? ProtocolType.Unspecified : ProtocolType.Tcp;
                using (var socket = new Socket(endpoint.AddressFamily, SocketType.Stream, protocol))
                {
                    socket.SendTimeout = IO_TIMEOUT_MS;
                    socket.ReceiveTimeout = IO_TIMEOUT_MS;
                    socket.Connect(endpoint);
                    connected = true;
                    var message = (token != null ? token + "\n" : "") + request + "\n";
                    using (var stream = new NetworkStream(socket, false))
                        stream.Write(Encoding.UTF8.GetBytes(message));
                    socket.Shutdown(SocketShutdown.Send);
                    return ReadToEnd(socket, ACK.Length) == ACK;
                }
            }
            catch (Exception e) when (e is SocketException || e is IOException || e is ObjectDisposedException)
            {
                return false;
            }
        }

        async Task AcceptLoop()
        {
            while (!_stop.IsCancellationRequested)
            {
                Socket client;
                try
                {
                    client = await _listener.AcceptAsync(_stop.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    break;
                }
                catch (ObjectDisposedException)
                {
                    break;
                }
                catch (SocketException)
                {
                    if (_stop.IsCancellationRequested) break;
                    continue;
                }
                _ = Task.Run(() => Serve(client));
            }
        }

        void Serve(Socket client)
        {
            using (client)
            {
                try
                {
                    client.SendTimeout = IO_TIMEOUT_MS;
                    client.ReceiveTimeout = IO_TIMEOUT_MS;
                    var tokenLength = _token == null ? 0 : _token.Length + 1;
                    var request = ReadToEnd(client, tokenLength + LINK.Length + MAX_URL_BYTES + 1);
                    if (request == null || !TryReadRequest(request, out var line)) return;
                    if (line == FRONT) { if (!Hand(null)) return; }
                    else if (line.StartsWith(LINK, StringComparison.Ordinal) && line.Length > LINK.Length) { if (!Hand(line.Substring(LINK.Length))) return; }
                    else if (line != PROBE) return;
                    client.Send(Encoding.ASCII.GetBytes(ACK));
                }
                catch (Exception e) when (e is SocketException || e is IOException || e is ObjectDisposedException)
                {
                }
            }
        }

        bool TryReadRequest(string request, out string url)
        {
            url = null;
            if (!request.EndsWith('\n')) return false;
            var lines = request.Substring(0, request.Length - 1).Split('\n');
            if (_token == null)
            {
                if (lines.Length != 1) return false;
                url = lines[0];
                return true;
            }
            if (lines.Length != 2) return false;
            var expected = Encoding.ASCII.GetBytes(_token);
            var given = Encoding.UTF8.GetBytes(lines[0]);
            if (!CryptographicOperations.FixedTimeEquals(expected, given)) return false;
            url = lines[1];
            return true;
        }

        bool Hand(string url)
        {
            lock (_lock)
            {
                if (_disposed) return false;
                if (_receiver == null)
                {
                    if (_buffered.Count == MAX_BUFFERED) _buffered.Dequeue();
                    _buffered.Enqueue(url);
                    return true;
                }
                try
                {
                    _receiver(url);
                    return true;
                }
                catch (Exception)
                {
                    // The sender learns of it: no answer.
                    return false;
                }
            }
        }

        /// <summary>Everything the peer sends until it ends its side; null past <paramref name="limit"/> bytes, on bad UTF-8 or on a timeout.</summary>
        static string ReadToEnd(Socket socket, int limit)
        {
            var buffer = new byte[Math.Min(limit + 1, 4096)];
            var received = new MemoryStream();
            while (true)
            {
                var n = socket.Receive(buffer);
                if (n == 0) break;
                received.Write(buffer, 0, n);
                if (received.Length > limit) return null;
            }
            try
            {
                return STRICT_UTF8.GetString(received.GetBuffer(), 0, (int)received.Length);
            }
            catch (DecoderFallbackException)
            {
                return null;
            }
        }
    }
}
