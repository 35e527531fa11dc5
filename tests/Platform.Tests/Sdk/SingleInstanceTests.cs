using System;
using System.Collections.Concurrent;
using System.IO;
using System.Linq;
using System.Net;
using System.Net.Sockets;
using System.Threading;
using System.Threading.Tasks;
using Platform.Sdk;
using Platform.Testing;

namespace Platform.Tests.Sdk
{
    public class SingleInstanceTests : IDisposable
    {
        const string LINK = "mofeo://open?zendarId=fb%3A1%26x&name=%C3%A9t%C3%A9&$source=game";

        readonly TempFolder _data = new TempFolder();
        readonly ConcurrentQueue<string> _received = new ConcurrentQueue<string>();

        public void Dispose()
        {
            SingleInstance.ReachTimeout = TimeSpan.FromSeconds(10);
            _data.Dispose();
        }

        static SingleInstance.Transport Transport(bool tcp) => tcp ? SingleInstance.Transport.Tcp : SingleInstance.Transport.UnixSocket;

        SingleInstance BecomePrimary(bool tcp)
        {
            Assert.True(SingleInstance.TryBecomePrimary(_data.Path, Transport(tcp), out var primary));
            Assert.True(primary.IsListening);
            return primary;
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void A_second_instance_hands_its_link_to_the_first(bool tcp)
        {
            using (var primary = BecomePrimary(tcp))
            {
                primary.HandTo(_received.Enqueue);

                Assert.False(SingleInstance.TryBecomePrimary(_data.Path, Transport(tcp), out var second));
                Assert.Null(second);
                Assert.True(SingleInstance.SendToPrimary(_data.Path, LINK, Transport(tcp)));
                Assert.Equal(new[] { LINK }, _received);

                if (!tcp && !OperatingSystem.IsWindows())
                    Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_data.File(SingleInstance.SOCKET_FILE)));
            }

            Assert.False(SingleInstance.SendToPrimary(_data.Path, LINK, Transport(tcp)));
            using (BecomePrimary(tcp)) { }
        }

        [Fact]
        public void Links_that_arrive_before_a_receiver_is_set_are_passed_on_to_it()
        {
            using (var primary = BecomePrimary(false))
            {
                Assert.True(SingleInstance.SendToPrimary(_data.Path, "mofeo://open?zendarId=1", SingleInstance.Transport.UnixSocket));
                Assert.True(SingleInstance.SendToPrimary(_data.Path, "mofeo://open?zendarId=2", SingleInstance.Transport.UnixSocket));
                primary.HandTo(_received.Enqueue);
                Assert.Equal(new[] { "mofeo://open?zendarId=1", "mofeo://open?zendarId=2" }, _received);
            }
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void The_endpoint_left_by_a_crashed_primary_is_taken_over(bool tcp)
        {
            if (tcp)
            {
                int deadPort;
                using (var gone = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp))
                {
                    gone.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                    deadPort = ((IPEndPoint)gone.LocalEndPoint).Port;
                }
                File.WriteAllText(_data.File(SingleInstance.PORT_FILE), deadPort + " 0123456789ABCDEF\n");
            }
            else
            {
                // A killed process leaves its socket file behind. A disposed socket removes its own file,
                // so the file is moved into place first and outlives the socket.
                using (var gone = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
                {
                    gone.Bind(new UnixDomainSocketEndPoint(_data.File("gone.sock")));
                    gone.Listen(1);
                    File.Move(_data.File("gone.sock"), _data.File(SingleInstance.SOCKET_FILE));
                }
                Assert.True(File.Exists(_data.File(SingleInstance.SOCKET_FILE)));
            }

            using (var primary = BecomePrimary(tcp))
            {
                primary.HandTo(_received.Enqueue);
                Assert.True(SingleInstance.SendToPrimary(_data.Path, LINK, Transport(tcp)));
                Assert.Equal(new[] { LINK }, _received);
            }
        }

        [Fact]
        public void Oversized_or_multi_line_links_and_a_wrong_token_are_refused()
        {
            using (var primary = BecomePrimary(true))
            {
                primary.HandTo(_received.Enqueue);
                var tooLong = "mofeo://open?zendarId=" + new string('x', SingleInstance.MAX_URL_BYTES);
                Assert.False(SingleInstance.SendToPrimary(_data.Path, tooLong, SingleInstance.Transport.Tcp));
                Assert.False(SingleInstance.SendToPrimary(_data.Path, "mofeo://open?a=1\nmofeo://open?a=2", SingleInstance.Transport.Tcp));

                var portFile = _data.File(SingleInstance.PORT_FILE);
                var port = File.ReadAllText(portFile).Split(' ')[0];
                File.WriteAllText(portFile, port + " FFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFF\n");
                Assert.False(SingleInstance.SendToPrimary(_data.Path, LINK, SingleInstance.Transport.Tcp));

                Assert.Empty(_received);
            }
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void A_second_start_without_a_link_asks_the_first_to_come_to_the_front(bool tcp)
        {
            using var primary = BecomePrimary(tcp);
            primary.HandTo(_received.Enqueue);

            Assert.True(SingleInstance.SendToPrimary(_data.Path, null, Transport(tcp), out var problem), problem);

            Assert.Equal(new string[] { null }, _received);
        }

        [Fact]
        public void The_folder_lock_decides_who_is_first_even_when_the_endpoint_is_gone()
        {
            using var primary = BecomePrimary(false);
            File.Delete(_data.File(SingleInstance.SOCKET_FILE));
            SingleInstance.ReachTimeout = TimeSpan.FromMilliseconds(300);

            Assert.False(SingleInstance.TryBecomePrimary(_data.Path, SingleInstance.Transport.UnixSocket, out var second));
            Assert.Null(second);
            Assert.False(SingleInstance.SendToPrimary(_data.Path, LINK, SingleInstance.Transport.UnixSocket, out var problem));
            Assert.Equal("the running app did not answer", problem);
        }

        [Fact]
        public void Of_starts_at_the_same_moment_exactly_one_becomes_the_first()
        {
            using var go = new ManualResetEventSlim();
            var starts = Enumerable.Range(0, 8).Select(_ => Task.Run(() =>
            {
                go.Wait();
                return SingleInstance.TryBecomePrimary(_data.Path, SingleInstance.Transport.UnixSocket, out var p) ? p : null;
            })).ToArray();
            go.Set();
            var primaries = starts.Select(t => t.Result).Where(p => p != null).ToList();
            try
            {
                Assert.Single(primaries);
            }
            finally
            {
                foreach (var p in primaries) p.Dispose();
            }
        }

        [Theory]
        [InlineData("line break", "the link holds a line break")]
        [InlineData("too long", "the link is longer than 8 KB")]
        public void A_link_the_first_cannot_take_is_refused_with_the_reason(string kind, string reason)
        {
            using var primary = BecomePrimary(false);
            primary.HandTo(_received.Enqueue);
            var link = kind == "too long" ? "mofeo://open?zendarId=" + new string('x', SingleInstance.MAX_URL_BYTES) : "mofeo://open?a=1\nmofeo://open?a=2";

            Assert.False(SingleInstance.SendToPrimary(_data.Path, link, SingleInstance.Transport.UnixSocket, out var problem));

            Assert.Equal(reason, problem);
            Assert.Empty(_received);
        }
    }
}
