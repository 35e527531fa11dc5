using System;
using System.Collections.Generic;
using System.Linq;
using System.Net;
using System.Text;
using System.Threading.Tasks;
using Platform.Hosting;
using Platform.Services;

namespace App.Tests.Net
{
    /// <summary>What a fake send answers, after how many frames.</summary>
    public sealed class FakeReply
    {
        public int Frames = 1;
        public string Error;
        public long Status = 200;
        public string Body = "";

        /// <summary>Never answers; reports a time-out once the send's time-out has passed on the frame clock.</summary>
        public bool Hang;

        /// <summary>Tells of its success at once, as a transport does whose answer arrives before the frame that takes it.</summary>
        public bool SucceedsEarly;

        /// <summary>Not answered while set, time-out or not: a transport that ignores it. Cleared, the answer comes in the next frame.</summary>
        public bool Held;

        public static FakeReply Ok(string body = "ok", int frames = 1) => new FakeReply { Body = body, Frames = frames };
        public static FakeReply Fail(string error = "HTTP 500", string body = "", int frames = 1) =>
            new FakeReply { Error = error, Status = 500, Body = body, Frames = frames };
        public static FakeReply Hung() => new FakeReply { Hang = true };
    }

    /// <summary>One send the fake saw.</summary>
    public sealed class SentRequest
    {
        public string Method;
        public Uri Uri;
        public string Body;
        public string ContentType;
        public TimeSpan Timeout;
        public long Frame;

        /// <summary>The operation the transport gave for this send.</summary>
        public HttpOperation Operation;

        /// <summary>The URL-encoded body as pairs, in order.</summary>
        public List<KeyValuePair<string, string>> FormFields() => Pairs(Body);

        /// <summary>The journal records of a batch upload, each as its pairs in order.</summary>
        public List<List<KeyValuePair<string, string>>> BatchRecords()
        {
            var batch = FormFields().Single(p => p.Key == "batchParams").Value;
            return batch.Split("#os#").Select(r => r.Split("#is#").Select(p =>
            {
                var eq = p.IndexOf('=');
                return new KeyValuePair<string, string>(p.Substring(0, eq), p.Substring(eq + 1));
            }).ToList()).ToList();
        }

        public static List<KeyValuePair<string, string>> Pairs(string encoded) =>
            string.IsNullOrEmpty(encoded)
                ? new List<KeyValuePair<string, string>>()
                : encoded.TrimStart('?').Split('&').Select(p =>
                {
                    var eq = p.IndexOf('=');
                    return new KeyValuePair<string, string>(WebUtility.UrlDecode(p.Substring(0, eq)), WebUtility.UrlDecode(p.Substring(eq + 1)));
                }).ToList();
    }

    /// <summary>
    /// A transport that records every send and answers from <see cref="Reply"/> after a chosen number of
    /// frames of the engine it was sent in, completing the operation in that frame's update as the engine's
    /// HTTP system does. A send in a new engine (a restart) forgets what the previous one had in flight.
    /// </summary>
    public sealed class FakeHttp : IHttpTransport, IEngineSystem
    {
        public readonly List<SentRequest> Sent = new List<SentRequest>();

        public Func<SentRequest, FakeReply> Reply = _ => FakeReply.Ok();

        readonly List<(HttpOperation Operation, FakeReply Reply, long StartFrame, float Deadline)> _pending = new List<(HttpOperation, FakeReply, long, float)>();
        Engine _engine;

        /// <summary>Answers in turn; the last one repeats.</summary>
        public void Replies(params FakeReply[] replies)
        {
            var next = 0;
            Reply = _ => replies[Math.Min(next++, replies.Length - 1)];
        }

        public HttpOperation Send(HttpRequest request, Action<HttpOperation> onDone = null)
        {
            var engine = Engine.Current;
            if (_engine != engine)
            {
                _engine = engine;
                _pending.Clear();
                engine.AddSystem(this);
            }
            var clock = engine.Clock;
            var timeout = request.Timeout ?? TimeSpan.FromSeconds(30);
            var sent = new SentRequest
            {
                Method = request.Method,
                Uri = new Uri(request.Url),
                Body = request.Body == null ? null : Encoding.UTF8.GetString(request.Body),
                ContentType = request.ContentType,
                Timeout = timeout,
                Frame = clock.FrameCount,
            };
            Sent.Add(sent);
            var reply = Reply(sent);
            var operation = sent.Operation = new HttpOperation(request, onDone);
            if (reply.SucceedsEarly) operation.Started(Task.FromResult(Result(reply)), null);
            _pending.Add((operation, reply, clock.FrameCount, clock.FrameTime + (float)timeout.TotalSeconds));
            return operation;
        }

        static HttpResult Result(FakeReply reply) => new HttpResult((int)reply.Status, reply.Body, reply.Error);

        void IEngineSystem.Update()
        {
            var clock = _engine.Clock;
            for (var i = 0; i < _pending.Count; i++)
            {
                var (operation, reply, start, deadline) = _pending[i];
                HttpResult result;
                if (operation.Cancelled) result = new HttpResult(0, "", "Cancelled");
                else if (reply.Held) continue;
                else if (reply.Hang) result = clock.FrameTime >= deadline ? new HttpResult(0, "", "timed out", timedOut: true) : null;
                else result = clock.FrameCount - start >= reply.Frames ? Result(reply) : null;
                if (result == null) continue;
                _pending.RemoveAt(i--);
                operation.Complete(result);
            }
        }
    }
}
