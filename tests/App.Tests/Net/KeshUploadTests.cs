using System.Collections.Generic;
using System.Linq;
using System.Threading.Tasks;
using Kesh;
using Platform.Hosting;

namespace App.Tests.Net
{
    public class KeshUploadTests : NetFixture
    {
        static string Flat(List<KeyValuePair<string, string>> record) => string.Join("#is#", record.Select(p => p.Key + "=" + p.Value));

        [Fact]
        public void Batch_text_joins_pairs_with_is_and_records_with_os()
        {
            var batch = new[]
            {
                new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" },
                new Dictionary<string, string> { ["a"] = "3", ["b"] = "4" },
            };
            Assert.Equal("a=1#is#b=2#os#a=3#is#b=4", KeshService.BatchText(batch));
        }

        [Fact]
        public void Two_queued_records_are_uploaded_in_one_batch_at_start_and_leave_the_file_once_accepted()
        {
            System.IO.File.WriteAllText(KeshPath,
                "{\"kesh_g_seed\":7,\"kesh_s_seed\":8,\"kesh_s_id\":4,\"kesh_a_id\":3,\"Queue\":[{\"event_id\":\"a\",\"kesh_a_id\":\"1\"},{\"event_id\":\"b\",\"kesh_a_id\":\"2\"}]}");
            Http.Reply = _ => FakeReply.Ok(frames: 3);

            var service = StartService();

            var sent = Http.Sent.Single();
            Assert.Equal("POST", sent.Method);
            Assert.Equal(COLLECTOR_URL, sent.Uri.AbsoluteUri);
            Assert.Equal("application/x-www-form-urlencoded", sent.ContentType);
            Assert.Equal(new[] { "appName", "user_id", "platform", "batchParams" }, sent.FormFields().Select(p => p.Key));
            Assert.Equal(new[] { "mq", DEVICE_ID, "em" }, sent.FormFields().Take(3).Select(p => p.Value));
            Assert.Equal(new[] { "event_id=a#is#kesh_a_id=1", "event_id=b#is#kesh_a_id=2" }, sent.BatchRecords().Select(Flat));

            var inFlight = ReadKesh();
            Assert.Equal(2, QueueOf(inFlight).Count);
            Assert.Equal(5, inFlight.GetProperty("kesh_s_id").GetInt32());

            Run(0.2f);
            Assert.Equal(KeshService.Status.Waiting, service.CurrentStatus);
            Assert.Empty(QueueOf(ReadKesh()));
            Run(5f);
            Assert.Single(Http.Sent);
        }

        [Fact]
        public void Sent_records_are_stamped_and_go_out_together_at_the_next_tick()
        {
            JournalConfig.RandomUnit = () => 0.5f;
            var service = StartService();

            service.Send(new Dictionary<string, string> { ["event_id"] = "one", ["v"] = "x&y=z é" });
            service.Send(new Dictionary<string, string> { ["event_id"] = "two" });
            Run(1.9f);
            Assert.Empty(Http.Sent);
            Run(0.2f);

            var records = Http.Sent.Single().BatchRecords();
            Assert.Equal(new[]
            {
                "event_id=one#is#v=x&y=z é#is#kesh_g_seed=1073741824#is#kesh_s_seed=1073741824#is#kesh_s_id=1#is#kesh_a_id=1",
                "event_id=two#is#kesh_g_seed=1073741824#is#kesh_s_seed=1073741824#is#kesh_s_id=1#is#kesh_a_id=2",
            }, records.Select(Flat));
            Assert.Equal(3, service.Object.ActionID);
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void A_failed_batch_waits_for_the_next_session_and_is_then_sent_once(bool persistedBeforeFocus)
        {
            Http.Reply = _ => FakeReply.Fail("HTTP 500", "down");
            var flow = AddKeshInit();
            var service = flow.kesh.Service;
            flow.SendCapturedPic();
            flow.SendTapShare("photo");

            Run(2.3f);
            Assert.Equal(3, Http.Sent.Count);
            Assert.Equal(KeshService.Status.Suspend, service.CurrentStatus);
            Assert.Single(Entries, e => e.Kind == LogKind.Warning &&
                e.Text == "[Kesh Service] On Request Failure: " + COLLECTOR_URL + "\nerror: HTTP 500, down");

            Http.Reply = _ => FakeReply.Ok();
            Run(4f);
            Assert.Equal(3, Http.Sent.Count);

            flow.SendTapSave("video");
            if (persistedBeforeFocus) Run(1.2f);
            Current.Engine.SetFocus(false);
            Current.Engine.SetFocus(true);
            Assert.Equal(KeshService.Status.Waiting, service.CurrentStatus);
            Run(2.1f);
            Run(4f);

            Assert.Equal(4, Http.Sent.Count);
            var events = Http.Sent[3].BatchRecords().Select(r => r.Single(p => p.Key == "event_id").Value);
            Assert.Equal(new[] { "capturedPic", "tapShare", "tapSave" }, events);
            Assert.Empty(QueueOf(ReadKesh()));
        }

        [Fact]
        public void Three_sends_within_a_second_are_written_once()
        {
            var service = StartService();
            Run(2.05f);
            var before = ReadKesh();
            Assert.Equal(1, before.GetProperty("kesh_a_id").GetInt32());
            var writes = new HashSet<Task> { service.LastWrite };

            // Sends at about 2.05, 2.35 and 2.65 s: one write, a second after the first of them.
            for (var i = 0; i < 3; i++)
            {
                service.Send(new Dictionary<string, string> { ["event_id"] = "e" + i });
                Run(0.3f);
                writes.Add(service.LastWrite);
            }
            Assert.Single(writes);
            Assert.Equal(1, ReadKesh().GetProperty("kesh_a_id").GetInt32());

            while (Current.Engine.Clock.FrameTime < 3.3f)
            {
                Current.Frame(0.05f);
                writes.Add(service.LastWrite);
            }

            Assert.Equal(2, writes.Count);
            var after = ReadKesh();
            Assert.Equal(4, after.GetProperty("kesh_a_id").GetInt32());
            Assert.Equal(3, QueueOf(after).Count);
            Assert.Empty(Http.Sent);
        }

        [Theory]
        [InlineData(20000, 20000, 1, 0)]
        [InlineData(20001, 19001, 1001, 1)]
        public void The_queue_drops_its_oldest_thousand_past_twenty_thousand(int records, int kept, int first, int errors)
        {
            var service = StartService();
            for (var i = 1; i <= records; i++) service.Send(new Dictionary<string, string> { ["n"] = i.ToString() });

            service.Save(true);

            var queue = service.Object.Queue;
            Assert.Equal(kept, queue.Count);
            Assert.Equal(first.ToString(), queue[0]["n"]);
            Assert.Equal(records.ToString(), queue[^1]["n"]);
            Assert.Equal(errors, Entries.Count(e => e.Kind == LogKind.Error && e.Text == "[Kesh Service] Queue limit exceeded!"));
        }

        [Fact]
        public void Records_the_limit_dropped_stay_dropped_through_later_saves_and_the_next_batch()
        {
            Http.Reply = _ => FakeReply.Ok();
            var service = StartService();
            for (var i = 1; i <= 20001; i++) service.Send(new Dictionary<string, string> { ["n"] = i.ToString() });

            service.Save(true);
            service.Save(true);
            service.Send(new Dictionary<string, string> { ["n"] = "20002" });
            service.Save(true);

            var queue = service.Object.Queue;
            Assert.Equal(19002, queue.Count);
            Assert.Equal(Enumerable.Range(1001, 19002).Select(n => n.ToString()), queue.Select(r => r["n"]));
            Assert.Single(Entries, e => e.Kind == LogKind.Error && e.Text == "[Kesh Service] Queue limit exceeded!");
            Assert.True(RunUntil(() => Http.Sent.Count == 1), "the batch is sent");
            Assert.Equal(Enumerable.Range(1001, 19002).Select(n => n.ToString()),
                Http.Sent[0].BatchRecords().Select(r => r.Single(p => p.Key == "n").Value));
        }

        [Theory]
        // Records sent while a batch is in flight; past the limit they push the batch's oldest records out of the queue.
        [InlineData(2, 2)]
        [InlineData(20000, 2500)]
        public void An_accepted_batch_leaves_the_queue_with_the_records_sent_meanwhile_which_go_in_the_next_batch(int before, int during)
        {
            Http.Reply = _ => FakeReply.Ok(frames: 10);
            var service = StartService();
            for (var i = 1; i <= before; i++) service.Send(new Dictionary<string, string> { ["n"] = i.ToString() });
            Assert.True(RunUntil(() => Http.Sent.Count == 1), "the first batch is sent");
            Assert.Equal(KeshService.Status.Process, service.CurrentStatus);
            for (var i = before + 1; i <= before + during; i++) service.Send(new Dictionary<string, string> { ["n"] = i.ToString() });
            service.Save(true);

            // The upload tick may send the next batch in the frame that takes the answer: its records stay queued until it is accepted.
            Assert.True(RunUntil(() => service.CurrentStatus == KeshService.Status.Waiting || Http.Sent.Count == 2), "the first batch is accepted");
            var meanwhile = Enumerable.Range(before + 1, during).Select(n => n.ToString()).ToList();
            Assert.Equal(meanwhile, service.Object.Queue.Select(r => r["n"]));
            Assert.Equal(meanwhile, QueueOf(ReadKesh()).Select(r => r.Single(p => p.Key == "n").Value));

            Assert.True(RunUntil(() => Http.Sent.Count == 2 && service.Object.Queue.Count == 0), "the second batch is sent and accepted");
            Assert.Equal(meanwhile, Http.Sent[1].BatchRecords().Select(r => r.Single(p => p.Key == "n").Value));
            Assert.Empty(QueueOf(ReadKesh()));
        }
    }
}
