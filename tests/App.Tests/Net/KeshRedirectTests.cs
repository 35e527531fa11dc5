/*
 * Runs the journal's upload against a real local HTTP listener that redirects each request back to
 * its own address. The server counts requests on a background task while the test thread drives
 * engine frames until the service logs its failure. A followed redirect would return to the same
 * server and raise the count, so a count of three shows that each try made one request.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Net;
using System.Net.Sockets;
using System.Threading;
using System.Threading.Tasks;
using Kesh;
using Platform.Hosting;
using Platform.Services;

namespace App.Tests.Net
{
    /// <summary>The journal's upload over the platform's HTTP service follows no redirect: a collector that answers with one has failed the try.</summary>
    public class KeshRedirectTests : NetFixture
    {
        /// <summary>Answers every request with a redirect to <see cref="Location"/> (itself unless told otherwise) and counts them.</summary>
        sealed class RedirectingServer : IDisposable
        {
            readonly HttpListener _listener = new HttpListener();
            readonly int _status;
            /// <summary>
            /// Raised on the serving task and read from the test thread, hence the interlocked
            /// increment and the volatile read.
            /// </summary>
            int _requests;

            public RedirectingServer(int status)
            {
                _status = status;
                // Binding to port 0 makes the system choose a free port. The probe must be stopped
                // before the listener starts, or the port would still be taken.
                var probe = new TcpListener(IPAddress.Loopback, 0);
                probe.Start();
                Port = ((IPEndPoint)probe.LocalEndpoint).Port;
                probe.Stop();
                _listener.Prefixes.Add("http://127.0.0.1:" + Port + "/");
                _listener.Start();
                Task.Run(Serve);
            }

            public int Port { get; }
            public string Url => "http://127.0.0.1:" + Port + "/qvar/user";
            public int Requests => Volatile.Read(ref _requests);

            async Task Serve()
            {
                while (_listener.IsListening)
                {
                    HttpListenerContext context;
                    // Stopping the listener in Dispose makes the pending wait throw, which ends
                    // the loop.
                    try { context = await _listener.GetContextAsync(); }
                    catch (Exception) { return; }
                    Interlocked.Increment(ref _requests);
                    // The body is read to its end before answering, so the client is not cut off
                    // while still uploading.
                    context.Request.InputStream.CopyTo(System.IO.Stream.Null);
                    context.Response.StatusCode = _status;
                    context.Response.RedirectLocation = Url;
                    context.Response.Close();
                }
            }

            public void Dispose()
            {
                try { _listener.Stop(); _listener.Close(); }
                catch (ObjectDisposedException) { }
            }
        }

        [Theory]
        [InlineData(301)]
        [InlineData(302)]
        [InlineData(307)]
        [InlineData(308)]
        public void A_collector_redirecting_to_itself_gets_each_of_the_three_tries_once_and_the_batch_stays_queued(int status)
        {
            using var server = new RedirectingServer(status);
            // StartService copies this transport into the service's config, so it must be set
            // first.
            JournalConfig.Http = HttpSystem.Of(Engine);
            var service = StartService(server.Url);
            service.Send(new Dictionary<string, string> { ["event_id"] = "looped" });

            Assert.True(RunUntil(() => Entries.Any(e => e.Text.StartsWith("[Kesh Service] On Request Failure: ", StringComparison.Ordinal)), limitSeconds: 60));

            Assert.Equal(3, server.Requests);
            // Single also proves that three failed tries give one report, not three.
            var failure = Entries.Single(e => e.Text.StartsWith("[Kesh Service] On Request Failure: ", StringComparison.Ordinal));
            Assert.Equal(LogKind.Warning, failure.Kind);
            Assert.Contains("error: HTTP " + status, failure.Text);
            Assert.Contains("(a redirect to " + server.Url + ", not followed)", failure.Text);
            Assert.Equal(KeshService.Status.Suspend, service.CurrentStatus);
            Assert.Contains(service.Object.Queue, r => r["event_id"] == "looped");
        }
    }
}
