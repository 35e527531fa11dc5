using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using App.Tests.Net;
using Maps;
using Entitlements = ZendarIntegration.Integration;

namespace App.Tests.Integration
{
    public class GetMasksTests : EntitlementFixture
    {
        void Answers(string body) => Http.Reply = _ => FakeReply.Ok(body);

        public static IEnumerable<object[]> Unlocking() => new[]
        {
            new object[] { new[] { 0, 1, 2 }, new int[0], "{\"faces_mask_2\":1,\"faces_mask_15\":3}", new[] { 0, 1, 2 }, new int[0], 0 },
            new object[] { new[] { 0, 1, 2 }, new int[0], "{\"faces_mask_1\":1,\"faces_mask_14\":1}", new[] { 0, 1, 2, 9, 3 }, new[] { 9, 3 }, 1 },
            new object[] { new[] { 0, 1, 2 }, new int[0], "{\"faces_mask_14\":1,\"faces_mask_1\":0,\"faces_mask_5\":-2}", new[] { 0, 1, 2, 3 }, new[] { 3 }, 1 },
            new object[] { new[] { 0, 1, 4 }, new[] { 4 }, "{\"faces_mask_1\":2}", new[] { 0, 1, 4, 9 }, new[] { 4, 9 }, 1 },
            new object[] { new[] { 0, 1, 4, 9 }, new int[0], "{\"faces_mask_3\":1,\"faces_mask_4\":1}", new[] { 0, 1, 4, 9, 2 }, new[] { 2 }, 0 },
            new object[]
            {
                new[] { 0, 1, 4 }, new int[0],
                "{" + string.Join(",", Enumerable.Range(1, 15).Select(i => "\"faces_mask_" + i + "\":1")) + "}",
                new[] { 0, 1, 4, 9, 2, 10, 6, 14, 5, 13, 12, 7, 8, 11, 3 }, new[] { 9, 2, 10, 6, 14, 5, 13, 12, 7, 8, 11, 3 }, 1,
            },
            new object[] { new[] { 0, 1, 2 }, new int[0], "{}", new[] { 0, 1, 2 }, new int[0], 0 },
        };

        [Theory]
        [MemberData(nameof(Unlocking))]
        public void Held_consumables_unlock_their_masks_in_consumable_order_and_the_record_is_stored(
            int[] owned, int[] fresh, string consumables, int[] ownedAfter, int[] freshAfter, int levelAchieved)
        {
            Owned(owned, fresh);
            Answers(Answer(consumables));

            var run = GetMasks();
            Run(0.1f);

            Assert.True(run.IsCompleted);
            Assert.Empty(Failures());
            Assert.Equal(ownedAfter, GameState.State.Value.ownMasks);
            Assert.Equal(freshAfter, GameState.State.Value.newMasks);
            var added = ownedAfter.Skip(owned.Length).ToArray();
            Assert.Equal(added.SelectMany(id => new[] { "journal " + (id + 1), "sdk " + (id + 1) }), Unlocks());
            Assert.Equal(Enumerable.Repeat("fb_mobile_level_achieved", levelAchieved), Social.Logged);

            Assert.True(File.Exists(StatePath));
            GameState.Reset();
            Assert.Equal(ownedAfter, GameState.State.Value.ownMasks);
            Assert.Equal(freshAfter, GameState.State.Value.newMasks);
        }

        [Fact]
        public void An_unlock_report_lists_the_owned_masks_including_the_new_one()
        {
            Owned(new[] { 0, 1, 2 });
            Answers(Answer("{\"faces_mask_1\":1,\"faces_mask_14\":1}"));

            GetMasks();
            Run(0.1f);

            var journal = Events.Events.Where(e => e["event_id"] == "unlockMask").Select(e => e["available_masks"]);
            Assert.Equal(new[] { "0,1,2,9", "0,1,2,9,3" }, journal);
        }

        [Theory]
        [InlineData("[]", 0)]
        [InlineData("[{\"consumables\":{\"faces_mask_1\":1}}]", 1)]
        [InlineData("[{\"_id\":null,\"consumables\":{\"faces_mask_1\":1}}]", 1)]
        [InlineData("[{\"_id\":\"u1\"}]", 1)]
        [InlineData("[null]", 1)]
        public void An_answer_without_a_usable_first_record_changes_nothing(string body, int length)
        {
            Owned(new[] { 0, 1, 2 });
            Answers(body);

            var run = GetMasks();
            Run(0.1f);

            Assert.True(run.IsCompleted);
            Assert.Empty(Failures());
            Assert.Contains(Entries, e => e.Text == "deser = " + length);
            AssertUnchanged(new[] { 0, 1, 2 });
        }

        [Fact]
        public void Only_the_first_record_of_the_answer_counts()
        {
            Owned(new[] { 0, 1, 2 });
            Answers("[{\"_id\":\"u1\",\"consumables\":{\"faces_mask_14\":1}},{\"_id\":\"u2\",\"consumables\":{\"faces_mask_1\":1}}]");

            GetMasks();
            Run(0.1f);

            Assert.Contains(Entries, e => e.Text == "deser = 2");
            Assert.Equal(new[] { 0, 1, 2, 3 }, GameState.State.Value.ownMasks);
        }

        [Theory]
        [InlineData("not json")]
        [InlineData("")]
        [InlineData("   ")]
        [InlineData("null")]
        [InlineData("{\"_id\":\"u1\",\"consumables\":{\"faces_mask_1\":1}}")]
        [InlineData("[1, 2]")]
        [InlineData("[{\"_id\":5,\"consumables\":{\"faces_mask_1\":1}}]")]
        [InlineData("[{\"_id\":\"u1\",\"consumables\":{\"faces_mask_1\":\"many\"}}]")]
        [InlineData("[{\"_id\":\"u1\",\"consumables\":{\"faces_mask_1\":1.5}}]")]
        [InlineData("[{\"_id\":\"u1\",\"consumables\":[1]}]")]
        [InlineData("[{\"_id\":\"u1\",\"consumables\":{\"faces_mask_1\":1}}")]
        public void A_bad_answer_fails_the_routine_and_leaves_the_record(string body)
        {
            Current.ExpectException<FormatException>();
            Owned(new[] { 0, 1, 2 });
            Answers(body);

            var run = GetMasks();
            Run(0.1f);

            Assert.True(run.IsCompleted);
            Assert.Single(Failures());
            AssertUnchanged(new[] { 0, 1, 2 });
        }

        [Fact]
        public void A_failed_exchange_fails_the_routine_and_leaves_the_record()
        {
            Current.ExpectException<System.Net.Http.HttpRequestException>();
            Owned(new[] { 0, 1, 2 });
            Http.Reply = _ => new FakeReply { Error = "Network error: refused", Status = 0 };

            GetMasks();
            Run(0.1f);

            Assert.IsType<System.Net.Http.HttpRequestException>(Failures().Single().Exception);
            AssertUnchanged(new[] { 0, 1, 2 });
        }

        [Fact]
        public void The_answer_is_taken_on_the_main_thread_in_the_frame_that_follows_it_and_the_query_has_its_timeout()
        {
            GameState.State.Value = GameState.State.Value.With(zendarId: "fb:12345");
            Owned(new[] { 0, 1, 2 });
            Server.Timeout = TimeSpan.FromSeconds(7);
            var answer = new FakeReply { Body = Answer("{\"faces_mask_1\":1}"), Held = true };
            Http.Reply = _ => answer;

            var run = GetMasks();
            Run(0.5f);
            Assert.False(run.IsCompleted);
            answer.Held = false;
            Assert.False(run.IsCompleted);
            AssertUnchanged(new[] { 0, 1, 2 });

            Current.Frame();

            Assert.True(run.IsCompleted);
            var asked = Http.Sent.Single();
            Assert.Equal(Entitlements.QueryUri(Server.Url, DEVICE_ID, GameState.State.Value), asked.Uri);
            Assert.Equal("GET", asked.Method);
            Assert.Equal(TimeSpan.FromSeconds(7), asked.Timeout);
            Assert.Equal(new[] { 0, 1, 2, 9 }, GameState.State.Value.ownMasks);
            Assert.All(Events.Events, e => Assert.Equal(Environment.CurrentManagedThreadId, e.Thread));
            Assert.Contains(Entries, e => e.Text == "gs.Value.zendarId = fb:12345");
        }

        [Fact]
        public void Stopping_the_routine_cancels_the_exchange()
        {
            Http.Reply = _ => FakeReply.Hung();

            var run = GetMasks();
            Run(0.1f);
            run.Dispose();

            Assert.True(Http.Sent.Single().Operation.Cancelled);
        }

        [Fact]
        public void An_exchange_that_never_ends_fails_after_the_timeout_while_frames_go_on()
        {
            Current.ExpectException<TimeoutException>();
            Owned(new[] { 0, 1, 2 });
            Server.Timeout = TimeSpan.FromSeconds(0.2);
            // A transport that ignores the time-out: the query keeps its own.
            Http.Reply = _ => new FakeReply { Held = true };

            var run = GetMasks();
            var frames = Current.Engine.Clock.FrameCount;
            RunUntil(() => run.IsCompleted, limitSeconds: 3);

            Assert.True(Current.Engine.Clock.FrameCount - frames >= 3);
            Assert.True(run.IsCompleted, "the entitlement query still waits for an exchange that never ends");
            Assert.Single(Failures());
            AssertUnchanged(new[] { 0, 1, 2 });
        }
    }
}
