using System;
using System.Collections.Generic;
using Platform.Hosting;
using Platform.Media;
using Platform.Recording;
using Platform.Render;

namespace Platform.Tests.Recording
{
    public sealed class FrameFeedTests : IDisposable
    {
        readonly HeadlessDriver _driver = new HeadlessDriver();
        readonly TextureFrameSource _frame = new TextureFrameSource(new Texture2D(2, 2));

        public void Dispose() => _driver.Dispose();

        sealed class Receiver : IFrameReceiver
        {
            public readonly List<IFrameSource> Frames = new List<IFrameSource>();
            public bool Throws;

            public void OnFrame(IFrameSource frame)
            {
                Frames.Add(frame);
                if (Throws) throw new InvalidOperationException("receiver broke");
            }
        }

        [Fact]
        public void One_feed_per_engine_joins_its_systems()
        {
            var feed = FrameFeed.Of(_driver.Engine);
            Assert.Same(feed, FrameFeed.Of(_driver.Engine));
            Assert.Same(feed, _driver.Engine.GetService<FrameFeed>());
        }

        [Fact]
        public void Frames_are_wanted_only_while_a_receiver_is_attached()
        {
            var feed = FrameFeed.Of(_driver.Engine);
            var a = new Receiver();
            var b = new Receiver();
            Assert.False(feed.Wanted);
            feed.Attach(a);
            feed.Attach(a);
            feed.Attach(b);
            feed.Push(_frame);
            feed.Detach(a);
            Assert.True(feed.Wanted);
            feed.Detach(b);
            Assert.False(feed.Wanted);
            feed.Push(_frame);
            Assert.Single(a.Frames);
            Assert.Single(b.Frames);
            Assert.Equal(1, feed.PushCount);
        }

        [Fact]
        public void A_receiver_that_throws_is_logged_and_the_others_still_get_the_frame()
        {
            _driver.ExpectException<InvalidOperationException>("receiver broke");
            var feed = FrameFeed.Of(_driver.Engine);
            var broken = new Receiver { Throws = true };
            var fine = new Receiver();
            feed.Attach(broken);
            feed.Attach(fine);
            feed.Push(_frame);
            Assert.Single(fine.Frames);
            Assert.Contains(_driver.Engine.Log.Entries, e => e.Kind == LogKind.Exception && e.Text.Contains("receiver broke"));
        }

        [Fact]
        public void A_receiver_may_detach_itself_while_it_gets_a_frame()
        {
            var feed = FrameFeed.Of(_driver.Engine);
            var other = new Receiver();
            var once = new DetachingReceiver(feed);
            feed.Attach(once);
            feed.Attach(other);
            feed.Push(_frame);
            feed.Push(_frame);
            Assert.Equal(1, once.Count);
            Assert.Equal(2, other.Frames.Count);
        }

        sealed class DetachingReceiver : IFrameReceiver
        {
            readonly FrameFeed _feed;
            public int Count;

            public DetachingReceiver(FrameFeed feed) => _feed = feed;

            public void OnFrame(IFrameSource frame)
            {
                Count++;
                _feed.Detach(this);
            }
        }
    }
}
