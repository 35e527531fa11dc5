using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using Kesh;
using Platform.Hosting;

namespace App.Tests.Net
{
    /// <summary>
    /// The journal at the ends of its life: quitting, losing focus and an in-process restart write
    /// what it holds at once, and a restart leaves one service that sends every record once.
    /// </summary>
    public class KeshLifecycleTests : NetFixture
    {
        static string ActionOf(List<KeyValuePair<string, string>> record) => record.Single(p => p.Key == KeshObject.KESH_ACTION_ID).Value;

        List<string> SentActions() => Http.Sent.SelectMany(s => s.BatchRecords()).Select(ActionOf).ToList();

        static Dictionary<string, string> Record(string id) => new Dictionary<string, string> { ["event_id"] = id };

        [Theory]
        [InlineData("quit")]
        [InlineData("focus lost")]
        public void A_record_made_just_before_the_end_is_in_the_file_without_waiting_for_the_save_delay(string end)
        {
            var flow = AddKeshInit();
            Run(0.1f);
            flow.SendCapturedPic();

            if (end == "quit") Current.Engine.Quit();
            else Current.Engine.SetFocus(false);
            WaitWrites();

            var queued = QueueOf(ReadKesh());
            Assert.Contains(queued, r => r.Contains(new KeyValuePair<string, string>("event_id", "capturedPic")));
        }

        [Fact]
        public void A_stopped_service_neither_uploads_nor_saves_on_a_timer()
        {
            var service = StartService();
            service.Send(Record("before"));
            service.Stop();
            var written = File.ReadAllText(KeshPath);

            Run(5f);

            Assert.Empty(Http.Sent);
            Assert.True(service.Stopped);
            Assert.Equal(written, File.ReadAllText(KeshPath));
            Assert.Contains("\"before\"", written);
        }

        [Fact]
        public void After_a_restart_one_service_runs_and_every_record_reaches_the_collector_once()
        {
            var flow = AddKeshInit();
            var first = flow.kesh.Service;
            flow.SendCapturedPic();
            flow.SendTapShare("photo");
            Run(2.2f);
            Assert.Equal(2, SentActions().Count);

            flow.SendTapSave("photo");
            flow.Init();
            var second = Track(flow.kesh.Service);
            flow.SendTapBack("photo");
            Run(6.5f);

            Assert.True(first.Stopped);
            Assert.False(second.Stopped);
            var actions = SentActions();
            Assert.Equal(actions.Distinct(), actions);
            Assert.Equal(new[] { "1", "2", "3", "4" }, actions.OrderBy(int.Parse));
            Assert.Empty(QueueOf(ReadKesh()));
            Assert.Equal(2, ReadKesh().GetProperty("kesh_s_id").GetInt32());
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void A_batch_in_flight_at_a_restart_is_settled_by_the_new_service(bool accepted)
        {
            var failed = FakeReply.Fail("HTTP 503", frames: 10);
            if (accepted) Http.Replies(FakeReply.Ok(frames: 20), FakeReply.Ok());
            else Http.Replies(failed, failed, failed, FakeReply.Ok());
            var flow = AddKeshInit();
            flow.SendCapturedPic();
            Run(2.05f);
            Assert.Single(Http.Sent);

            flow.Init();
            var second = Track(flow.kesh.Service);
            Run(2f);

            if (accepted)
            {
                // Confirmed through the new service: out of the file, and not sent again.
                Assert.Empty(QueueOf(ReadKesh()));
                Run(4f);
                Assert.Single(SentActions());
            }
            else
            {
                // As after any failed batch: kept, and sent again once the next session starts.
                Assert.Equal(KeshService.Status.Suspend, second.CurrentStatus);
                Assert.Single(QueueOf(ReadKesh()));
                Current.Engine.SetFocus(false);
                Current.Engine.SetFocus(true);
                Run(2.1f);
                Assert.Equal(4, Http.Sent.Count);
                Assert.Equal(new[] { "1" }, Http.Sent[3].BatchRecords().Select(ActionOf));
                Assert.Empty(QueueOf(ReadKesh()));
            }
        }

        [Theory]
        [InlineData(20000, 20000, 1, 0)]
        [InlineData(20001, 19001, 1001, 1)]
        [InlineData(25500, 19500, 6001, 1)]
        public void A_file_past_the_queue_limit_is_cut_to_it_on_loading(int stored, int kept, int first, int errors)
        {
            var json = new StringBuilder("{\"kesh_g_seed\":7,\"kesh_s_seed\":8,\"kesh_s_id\":1,\"kesh_a_id\":" + (stored + 1) + ",\"Queue\":[");
            for (var i = 1; i <= stored; i++) json.Append(i > 1 ? "," : "").Append("{\"kesh_a_id\":\"").Append(i).Append("\"}");
            File.WriteAllText(KeshPath, json.Append("]}").ToString());
            Http.Reply = _ => FakeReply.Hung();

            StartService();

            // A batch this large is encoded on a worker and sent once that is done.
            Assert.True(RunUntil(() => Http.Sent.Count > 0));
            var batch = Http.Sent.Single().BatchRecords();
            Assert.Equal(kept, batch.Count);
            Assert.Equal(first.ToString(), ActionOf(batch[0]));
            Assert.Equal(stored.ToString(), ActionOf(batch[^1]));
            Assert.Equal(errors, Entries.Count(e => e.Kind == LogKind.Error && e.Text == "[Kesh Service] Queue limit exceeded!"));
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void A_large_batch_encoded_apart_is_sent_once_in_order_and_settled_after_a_restart(bool restart)
        {
            var stored = KeshService.ENCODE_APART + 500;
            var json = new StringBuilder("{\"kesh_g_seed\":7,\"kesh_s_seed\":8,\"kesh_s_id\":1,\"kesh_a_id\":" + (stored + 1) + ",\"Queue\":[");
            for (var i = 1; i <= stored; i++) json.Append(i > 1 ? "," : "").Append("{\"kesh_a_id\":\"").Append(i).Append("\"}");
            File.WriteAllText(KeshPath, json.Append("]}").ToString());
            Http.Replies(FakeReply.Ok(frames: 5), FakeReply.Ok());
            var flow = AddKeshInit();
            var first = flow.kesh.Service;

            // Sent while the batch is being encoded, or handed to a new service then: it goes in the next batch.
            flow.SendCapturedPic();
            if (restart) flow.Init();
            var running = Track(flow.kesh.Service);
            Assert.True(RunUntil(() => Http.Sent.Count == 2 && running.CurrentStatus == KeshService.Status.Waiting && running.Pending == 0));

            Assert.Equal(restart, first.Stopped);
            Assert.Equal(Enumerable.Range(1, stored).Select(n => n.ToString()), Http.Sent[0].BatchRecords().Select(ActionOf));
            Assert.Equal(new[] { (stored + 1).ToString() }, Http.Sent[1].BatchRecords().Select(ActionOf));
            Assert.Empty(QueueOf(ReadKesh()));
        }
    }
}
