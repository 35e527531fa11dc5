using System;
using System.Collections.Generic;
using System.Linq;
using System.Net;
using System.Text;
using Kesh;
using Platform.Hosting;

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
    /// A transport that records every send and answers from <see cref="Reply"/> after a chosen number
    /// of frames of the current engine.
    /// </summary>
    public sealed class FakeHttp : IHttpSend
    {
        public readonly List<SentRequest> Sent = new List<SentRequest>();

        public Func<SentRequest, FakeReply> Reply = _ => FakeReply.Ok();

        /// <summary>Answers in turn; the last one repeats.</summary>
        public void Replies(params FakeReply[] replies)
        {
            var next = 0;
            Reply = _ => replies[Math.Min(next++, replies.Length - 1)];
        }

        public IHttpOperation Send(string method, Uri uri, byte[] body, string contentType, TimeSpan timeout)
        {
            var clock = Engine.Current.Clock;
            var sent = new SentRequest
            {
                Method = method,
                Uri = uri,
                Body = body == null ? null : Encoding.UTF8.GetString(body),
                ContentType = contentType,
                Timeout = timeout,
                Frame = clock.FrameCount,
            };
            Sent.Add(sent);
            return new Operation(Reply(sent), clock, timeout);
        }

        sealed class Operation : IHttpOperation
        {
            readonly FakeReply _reply;
            readonly EngineClock _clock;
            readonly long _startFrame;
            readonly float _deadline;

            public Operation(FakeReply reply, EngineClock clock, TimeSpan timeout)
            {
                _reply = reply;
                _clock = clock;
                _startFrame = clock.FrameCount;
                _deadline = clock.FrameTime + (float)timeout.TotalSeconds;
            }

            bool TimedOut => _reply.Hang && _clock.FrameTime >= _deadline;

            public System.Threading.Tasks.Task<bool> Succeeded => _reply.SucceedsEarly ? System.Threading.Tasks.Task.FromResult(_reply.Error == null) : null;

            public bool IsDone => _reply.Hang ? TimedOut : _clock.FrameCount - _startFrame >= _reply.Frames;
            public string Error => !IsDone ? null : _reply.Hang ? "timed out" : _reply.Error;
            public long StatusCode => !IsDone || _reply.Hang ? 0 : _reply.Status;
            public string Text => !IsDone ? null : _reply.Hang ? "" : _reply.Body;
        }
    }
}
