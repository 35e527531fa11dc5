/*
 * Plays through kills at awkward moments and checks what the next start recovers. A test either
 * lets a first service make records or writes Kesh.json and the record file by hand, then starts a
 * service and compares its queue, its counters, the log and the uploads. The fake transport
 * outlives Restart and goes on adding to the same Sent list, so tests remember its count
 * beforehand to tell the runs apart. Its replies decide whether records count as accepted, stay
 * queued or remain in flight.
 */
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Kesh;
using Platform.Hosting;

namespace App.Tests.Net
{
    /// <summary>
    /// Every record reaches "Kesh.new.jsonl" as it is made, so a process killed before its save delay
    /// ran out loses none: the next start takes what "Kesh.json" does not hold, and only that.
    /// <see cref="NetFixture.Restart"/> ends a run the way SIGKILL does: no quit, no pending save.
    /// </summary>
    public class KeshRecordLogTests : NetFixture
    {
        string RecordsPath => Path.Combine(DataFolder, KeshService.KESH_RECORDS);

        static Dictionary<string, string> Record(string id) => new Dictionary<string, string> { ["event_id"] = id };

        /// <summary>
        /// Covers every send of all runs in the test, so a record that is sent again appears again.
        /// </summary>
        List<string> SentEvents() =>
            Http.Sent.SelectMany(s => s.BatchRecords()).Select(r => r.Single(p => p.Key == "event_id").Value).ToList();

        /// <summary>
        /// Builds a line as the service writes it, numbers as text and a line break at the end. The
        /// default seed 77 matches the Kesh.json written by hand below.
        /// </summary>
        static string Line(int actionId, string eventId, int session = 1, int seed = 77) =>
            "{\"event_id\":\"" + eventId + "\",\"kesh_g_seed\":\"" + seed + "\",\"kesh_s_seed\":\"3\",\"kesh_s_id\":\"" + session + "\",\"kesh_a_id\":\"" + actionId + "\"}\n";

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void A_record_made_within_the_save_delay_outlives_a_kill_and_reaches_the_collector_once(bool collectorDown)
        {
            if (collectorDown) Http.Reply = _ => FakeReply.Fail();
            var first = StartService();
            first.Send(Record("saved"));
            // Long enough for "saved" to be uploaded and Kesh.json to be written. The next record
            // gets no frame before the kill, so only the record file can hold it.
            Run(2.5f);
            WaitWrites();
            first.Send(Record("made just before the kill"));
            Assert.DoesNotContain("made just before the kill", File.ReadAllText(KeshPath));

            Restart();
            // With the collector down, "saved" was already sent in vain during the first run;
            // skipping those sends leaves only what the second run uploads.
            var sentBefore = Http.Sent.Count;
            Http.Reply = _ => FakeReply.Ok();
            StartService();
            Assert.Contains(Entries, e => e.Text.StartsWith("[Kesh Service] 1 record(s) made after the last write of Kesh.json taken from Kesh.new.jsonl"));
            Assert.True(RunUntil(() => SentEvents().Contains("made just before the kill")));
            Run(2.5f);
            WaitWrites();

            var sentNow = Http.Sent.Skip(sentBefore).SelectMany(s => s.BatchRecords()).Select(r => r.Single(p => p.Key == "event_id").Value).ToList();
            // What the collector had accepted before the kill is not sent again; what it had not is, once.
            Assert.Equal(collectorDown ? new[] { "saved", "made just before the kill" } : new[] { "made just before the kill" }, sentNow);
            Assert.Empty(QueueOf(ReadKesh()));
            // Kesh.json holds (or the collector has) everything: nothing is left to take again.
            Assert.Equal(0, new FileInfo(RecordsPath).Length);
        }

        [Fact]
        public void A_batch_the_collector_accepted_just_before_a_kill_is_not_sent_again_though_Kesh_json_still_holds_it()
        {
            // Ten frames between send and answer leave room to check that Kesh.json holds the
            // record while the batch is still in flight.
            Http.Reply = _ => FakeReply.Ok(frames: 10);
            var first = StartService();
            first.Send(Record("accepted"));
            Assert.True(RunUntil(() => Http.Sent.Count == 1), "the batch is sent");
            WaitWrites();
            Assert.Contains("\"accepted\"", File.ReadAllText(KeshPath));
            // The process is killed before Kesh.json is written without the batch: no write of it gets through.
            Utils.AtomicFile.BeforeReplace = _ => throw new IOException("killed");
            try
            {
                // The batch leaves the queue in memory, but the write that would drop it from
                // Kesh.json fails, so the old file stays as it was.
                Assert.True(RunUntil(() => first.Object.Queue.Count == 0), "the collector's answer is taken");
                WaitWrites();
            }
            finally
            {
                // The hook is static; left in place, it would make the writes of the second run
                // fail too.
                Utils.AtomicFile.BeforeReplace = null;
            }
            Assert.Contains("\"accepted\"", File.ReadAllText(KeshPath));

            Restart();
            var sentBefore = Http.Sent.Count;
            var second = StartService();
            Run(2.5f);

            // Kesh.json still lists the record, so only the acceptance noted in the record file
            // can keep it out of the queue.
            Assert.Empty(second.Object.Queue);
            Assert.Equal(sentBefore, Http.Sent.Count);
            Assert.Contains(Entries, e => e.Text == "[Kesh Service] 1 queued record(s) the collector had accepted left out.");
        }

        [Fact]
        public void The_acceptance_is_noted_as_soon_as_the_answer_arrives_before_the_frame_that_takes_it()
        {
            // The answer is there at once; the frame that would take it never comes before the kill.
            Http.Reply = _ => new FakeReply { Frames = 1_000_000, SucceedsEarly = true };
            var first = StartService();
            first.Send(Record("answered"));
            Assert.True(RunUntil(() => Http.Sent.Count == 1), "the batch is sent");
            WaitWrites();
            Assert.Contains("\"answered\"", File.ReadAllText(KeshPath));
            // SucceedsEarly finishes the answer task at once, while the million frames keep the
            // operation itself from completing. The note must therefore come from the task and not
            // from the completion callback.
            Assert.Contains("{\"kesh_accepted\":\"", File.ReadAllText(RecordsPath));

            Restart();
            var sentBefore = Http.Sent.Count;
            var second = StartService();

            Assert.Empty(second.Object.Queue);
            Assert.Equal(sentBefore, Http.Sent.Count);
        }

        [Fact]
        public void Only_records_past_the_action_number_of_Kesh_json_are_taken_and_the_counters_go_past_them()
        {
            // Kesh.json was written after action 4 was made (its number is 5); 3 was accepted since, 4 is still queued.
            File.WriteAllText(KeshPath, "{\"kesh_g_seed\": 77, \"kesh_s_seed\": 3, \"kesh_s_id\": 1, \"kesh_a_id\": 5, \"Queue\": [" +
                "{\"event_id\": \"four\", \"kesh_g_seed\": \"77\", \"kesh_s_seed\": \"3\", \"kesh_s_id\": \"1\", \"kesh_a_id\": \"4\"}]}");
            // The last line was cut short by the kill.
            File.WriteAllText(RecordsPath, Line(3, "three") + Line(4, "four") + Line(5, "five") + Line(6, "six", session: 2) + "{\"event_id\":\"sev");
            // An upload that is never answered keeps the queue as it was loaded, so it can be
            // compared.
            Http.Reply = _ => FakeReply.Hung();

            var service = StartService();

            Assert.Equal(new[] { "four", "five", "six" }, service.Object.Queue.Select(r => r["event_id"]));
            Assert.Equal(7, service.Object.ActionID);
            // Session 2 was already running when the process ended: the new one is 3.
            Assert.Equal(3, service.Object.SessionID);
            Assert.Equal(new[] { "four", "five", "six" }, SentEvents());
            Assert.Contains(Entries, e => e.Text == "[Kesh Service] 2 record(s) made after the last write of Kesh.json taken from Kesh.new.jsonl; 1 line(s) that do not read skipped (one cut short when the app ended).");
            // A line cut short is an expected result of a kill, so it is reported as plain text
            // and not as a warning.
            Assert.DoesNotContain(Entries, e => e.Kind != LogKind.Plain);
        }

        [Fact]
        public void Without_Kesh_json_the_records_keep_their_installation_seed_and_numbers()
        {
            File.WriteAllText(RecordsPath, Line(1, "one", seed: 4242) + Line(2, "two", seed: 4242));
            Http.Reply = _ => FakeReply.Hung();

            var service = StartService();
            var third = Record("three");
            service.Send(third);

            // The new record is not in this queue right after Send. Its stamps are read from the
            // dictionary itself, which Send fills in: the seed comes from the lines, not from a
            // new draw, and the number follows 2.
            Assert.Equal(new[] { "one", "two" }, service.Object.Queue.Select(r => r["event_id"]));
            Assert.Equal("4242", third[KeshObject.KESH_GLOBAL_SEED]);
            Assert.Equal("3", third[KeshObject.KESH_ACTION_ID]);
        }

        [Fact]
        public void A_record_made_after_a_cut_short_line_starts_a_line_of_its_own_and_survives_the_next_kill()
        {
            // The cut line has no line break. Appending straight to it would merge the next record
            // into the damaged text, and the start after that would lose both.
            File.WriteAllText(RecordsPath, Line(1, "one") + "{\"event_id\":\"tw");
            Http.Reply = _ => FakeReply.Hung();
            var first = StartService();
            first.Send(Record("after the cut"));

            Restart();
            var second = StartService();

            Assert.Equal(new[] { "one", "after the cut" }, second.Object.Queue.Select(r => r["event_id"]));
        }

        [Fact]
        public void The_file_is_emptied_only_by_a_write_that_holds_its_newest_record_and_a_quit_removes_it()
        {
            Http.Reply = _ => FakeReply.Hung();
            var service = StartService();
            service.Send(Record("a"));
            // Already on disk when Send returns, before any frame has run.
            Assert.Single(File.ReadAllLines(RecordsPath));

            // Writes Kesh.json with "a" in it, after which the record file has nothing left to
            // protect and is emptied.
            service.Flush();
            Assert.Equal(0, new FileInfo(RecordsPath).Length);

            service.Send(Record("b"));
            Assert.Contains("\"b\"", File.ReadAllText(RecordsPath));
            // A regular stop, unlike Restart, saves the rest. Both records are still there because
            // the collector never answered.
            service.Stop();

            Assert.False(File.Exists(RecordsPath));
            Assert.Equal(new[] { "a", "b" }, QueueOf(ReadKesh()).Select(r => r.Single(p => p.Key == "event_id").Value));
        }
    }
}
