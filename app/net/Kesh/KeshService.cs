using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Text;
using System.Threading.Tasks;
using Lib.Async;
using Lib.DataFlow;
using Lib.Hosting;
using Platform.Services;

namespace Kesh
{
    /// <summary>
    /// The journal uploader: stamps records, keeps unconfirmed ones in "Kesh.json" across runs, and
    /// uploads them in batches every 2 s to the collector while the session allows it. Each record is
    /// also in "Kesh.new.jsonl" the moment it is made (<see cref="KeshRecordLog"/>), so a process killed
    /// within the save delay loses none: the next start takes what "Kesh.json" does not hold.
    /// <see cref="Stop"/> ends a service for good (its tick and pending save, after writing the file);
    /// a service made from a stopped predecessor (an in-process restart) carries on its state, and the
    /// answer to a batch the predecessor still has in flight reaches the successor.
    /// </summary>
    public sealed class KeshService
    {
        public const string KESH_OBJECT = "Kesh.json";
        /// <summary>Beside <see cref="KESH_OBJECT"/>: each record as it is made, until the file holds it.</summary>
        public const string KESH_RECORDS = "Kesh.new.jsonl";
        public const float UPLOAD_PERIOD = 2f;
        public const float SAVE_DEBOUNCE = 1f;
        public const int QUEUE_LIMIT = 20000;
        public const int QUEUE_DROP = 1000;
        // Larger batches are encoded on a worker thread (at the queue limit that takes tens of milliseconds,
        // at a thousand records some): what the main thread encodes itself stays a fraction of a millisecond.
        public const int ENCODE_APART = 100;

        public enum Status
        {
            Waiting = 0,
            Process = 1,
            Suspend = 2,
        }

        readonly List<Dictionary<string, string>> _requests = new List<Dictionary<string, string>>();
        // How many of _requests, from the first, are in the queue already: they are its newest records, in
        // the same order, and the rest are records made since the last save. The queue gains records only
        // at its end (a save) and loses them only at its front (an accepted batch, the limit), so what the
        // journal does with the two lists costs no lookups per record, whatever their size.
        int _persisted;
        readonly string _url;
        readonly string _userID;
        readonly string _platform;
        readonly KeshConfig _config;
        readonly KeshObject _object;
        // Each record as it is made, so that none waits for the save delay to outlive the process.
        readonly KeshRecordLog _records;
        Status _status;
        IDisposable _timer;
        // The service's own lifetime, which the upload tick runs on. Stop ends it, and so does a
        // restart, which stops the predecessor: the old tick must not upload next to the new one.
        readonly IDisposable _life;
        Task _lastWrite = Task.CompletedTask;
        // From a failed write of the file until one succeeds: a full disk is said once, not every second.
        volatile bool _writeFailing;
        bool _stopped;
        KeshService _successor;
        // The thread the journal runs on (the engine's main thread).
        readonly int _thread = Environment.CurrentManagedThreadId;

        /// <summary>How long <see cref="Flush"/> waits for the file to be written.</summary>
        public static readonly TimeSpan FLUSH_TIMEOUT = TimeSpan.FromSeconds(10);

        /// <summary>
        /// A service uploading to <paramref name="config"/>'s collector (none when its URL is empty) as the device
        /// it names, through its transport.
        /// </summary>
        public KeshService(KeshConfig config, string platform, KeshService predecessor = null)
        {
            _config = config ?? throw new ArgumentNullException(nameof(config));
            _status = Status.Suspend;
            _url = config.CollectorUrl;
            _userID = config.DeviceId;
            _platform = platform;
            if (predecessor != null)
            {
                predecessor.Stop();
                predecessor._successor = this;
                _object = predecessor._object;
                _records = predecessor._records;
                _requests.AddRange(predecessor._requests);
                _persisted = predecessor._persisted;
                _status = predecessor._status;
                _lastWrite = predecessor._lastWrite;
            }
            else
            {
                var file = LoadFile();
                _object = file.Object ?? new KeshObject { GlobalSeed = RandomSeed(config.RandomUnit), SessionID = 0, ActionID = 1 };
                _records = new KeshRecordLog(Persistent.PathOf(KeshRecordLog.FILE_NAME));
                FoldRecordLog(file.Object == null);
            }
            if (!string.IsNullOrEmpty(config.CollectorHost) && config.Mirrors != null && config.Mirrors.Count > 0)
                Request.Setup(config.CollectorHost, config.Mirrors, config.PickMirror);
            _life = React.Scope(out var scope);
            UpdateSession();
            Tick(scope).DisposeOn(scope).Forget();
            ProcessRequests();
        }

        public Status CurrentStatus => _status;
        public bool Stopped => _stopped;
        public KeshObject Object => _object;
        internal int Pending => _requests.Count;

        /// <summary>Finishes when the most recent background write of "Kesh.json" has.</summary>
        public Task LastWrite => _lastWrite;

        /// <summary>A seed in [0, 2^31 - 1]: a uniform float in [0, 1] times 2^31, truncated and saturated.</summary>
        public static int RandomSeed(Func<float> unit)
        {
            var v = (double)unit() * 2147483648.0;
            return v >= int.MaxValue ? int.MaxValue : (int)v;
        }

        static KeshFile LoadFile()
        {
            var file = KeshFile.Load();
            if (file.ReadError != null)
                Host.Log.Warning("[Kesh Service] " + KESH_OBJECT + " could not be read (" + file.ReadError + "); the journal starts afresh.");
            else if (file.ParseError != null)
            {
                KeepUnreadableCopy();
                Host.Log.Warning("[Kesh Service] " + KESH_OBJECT + " could not be parsed (" + file.ParseError + "); the journal starts as without a file, the old file is kept as " + KESH_OBJECT + ".unreadable.");
            }
            else if (file.Empty) Host.Log.Warning("[Kesh Service] " + KESH_OBJECT + " is empty; the journal starts as without a file.");
            else if (file.Cut) Host.Log.Error("[Kesh Service] Queue limit exceeded!");
            return file;
        }

        /// <summary>
        /// Takes into the queue the records the previous run made after its last write of "Kesh.json"
        /// (those at or past the file's action number), and carries the counters past them. Without a
        /// file the records' own installation seed is kept.
        /// </summary>
        void FoldRecordLog(bool withoutFile)
        {
            var found = _records.Read();
            if (found.ReadError != null)
                Host.Log.Warning("[Kesh Service] " + KeshRecordLog.FILE_NAME + " could not be read (" + found.ReadError + "); records made within a second of the previous run's end may be missing.");
            // Accepted by the collector before the previous run could write the file without them.
            var dropped = 0;
            if (found.Accepted.Count > 0) dropped = _object.Queue.RemoveAll(r => found.Accepted.Contains(KeshRecordLog.Key(r)));
            var added = 0;
            foreach (var record in found.Records)
            {
                var id = KeshRecordLog.ActionId(record);
                // Below the file's number: the file holds it, or the collector accepted it.
                if (id < _object.ActionID) continue;
                if (withoutFile && added == 0)
                {
                    var seed = KeshRecordLog.Number(record, KeshObject.KESH_GLOBAL_SEED);
                    if (seed >= 0) _object.GlobalSeed = seed;
                }
                _object.ActionID = id + 1;
                _object.SessionID = Math.Max(_object.SessionID, KeshRecordLog.Number(record, KeshObject.KESH_SESSION_ID));
                if (found.Accepted.Contains(KeshRecordLog.Key(record))) continue;
                _object.Queue.Add(record);
                added++;
            }
            var queue = _object.Queue;
            if (queue.Count > QUEUE_LIMIT)
            {
                queue.RemoveRange(0, QueueExcess(queue.Count));
                Host.Log.Error("[Kesh Service] Queue limit exceeded!");
            }
            if (added > 0 || found.Skipped > 0)
                Host.Log.Log("[Kesh Service] " + added + " record(s) made after the last write of " + KESH_OBJECT + " taken from " + KeshRecordLog.FILE_NAME
                    + (found.Skipped > 0 ? "; " + found.Skipped + " line(s) that do not read skipped (one cut short when the app ended)" : "") + ".");
            if (dropped > 0) Host.Log.Log("[Kesh Service] " + dropped + " queued record(s) the collector had accepted left out.");
        }

        /// <summary>Starts reading "Kesh.json" on a worker, for the service made later in this start.</summary>
        public static Task Preload() => KeshFile.Preload();

        static void KeepUnreadableCopy()
        {
            try
            {
                System.IO.File.Copy(Persistent.PathOf(KESH_OBJECT), Persistent.PathOf(KESH_OBJECT + ".unreadable"), true);
            }
            catch (Exception e) when (e is System.IO.IOException || e is UnauthorizedAccessException) { }
        }

        async Routine Tick(IScope scope)
        {
            while (!scope.Completed)
            {
                await UPLOAD_PERIOD;
                ProcessRequests();
            }
        }

        /// <summary>Whole drops of <see cref="QUEUE_DROP"/> oldest records that bring <paramref name="count"/> within the limit.</summary>
        internal static int QueueExcess(int count) => (count - QUEUE_LIMIT + QUEUE_DROP - 1) / QUEUE_DROP * QUEUE_DROP;

        public void Send(Dictionary<string, string> parameters)
        {
            if (_successor != null)
            {
                _successor.Send(parameters);
                return;
            }
            lock (_object)
            {
                parameters[KeshObject.KESH_GLOBAL_SEED] = _object.GlobalSeed.ToString(CultureInfo.InvariantCulture);
                parameters[KeshObject.KESH_SESSION_SEED] = _object.SessionSeed.ToString(CultureInfo.InvariantCulture);
                parameters[KeshObject.KESH_SESSION_ID] = _object.SessionID.ToString(CultureInfo.InvariantCulture);
                parameters[KeshObject.KESH_ACTION_ID] = _object.ActionID.ToString(CultureInfo.InvariantCulture);
                _requests.Add(parameters);
                _object.ActionID += 1;
            }
            _records.Append(parameters);
            // A stopped service has no save timer left: what it is still given goes to the file at once.
            if (_stopped) Flush();
            else Save(false);
        }

        public void UpdateSession()
        {
            lock (_object)
            {
                if (_status == Status.Suspend)
                {
                    _status = Status.Waiting;
                    // The records of _requests that the queue holds are its first ones: the whole queue takes their place.
                    _requests.RemoveRange(0, _persisted);
                    _requests.InsertRange(0, _object.Queue);
                    _persisted = _object.Queue.Count;
                }
                _object.SessionSeed = RandomSeed(_config.RandomUnit);
                _object.SessionID += 1;
            }
            Save(false);
        }

        public void ProcessRequests()
        {
            // Without a collector (its setting is not an address) the records stay queued for a later run.
            if (_stopped || _status != Status.Waiting || _requests.Count == 0 || string.IsNullOrEmpty(_url)) return;
            _status = Status.Process;
            var batch = _requests.ToList();
            if (batch.Count <= ENCODE_APART) Upload(batch, FormEncoding.Bytes(Form(batch)));
            else Upload(batch, EncodeApart(batch)).Forget();
            Save(true);
            _requests.Clear();
            _persisted = 0;
        }

        // A method of its own: a lambda capturing the batch inside ProcessRequests would make its
        // closure at every call, also at each idle tick that returns at once.
        Task<byte[]> EncodeApart(List<Dictionary<string, string>> batch) => Task.Run(() => FormEncoding.Bytes(Form(batch)));

        Dictionary<string, string> Form(List<Dictionary<string, string>> batch) => new Dictionary<string, string>
        {
            ["appName"] = "mq",
            ["user_id"] = _userID,
            ["platform"] = _platform,
            ["batchParams"] = BatchText(batch),
        };

        // The collector's acceptance is noted in the record log the moment the answer arrives, not a frame later:
        // a process ended in between would send the batch again.
        void Upload(List<Dictionary<string, string>> batch, byte[] body) =>
            new Request(_url).Via(_config.Http, _config.UploadTimeout).Method("POST").Body(body, FormEncoding.CONTENT_TYPE).Succeeded(() => NoteAccepted(batch))
                .Execute(_ => OnSuccess(batch), OnFailure);

        // On the transport's thread the note is written at once. On the journal's own thread (a transport that tells
        // only in the frame that takes the answer) it is written on a worker, as its keys and line grow with the batch,
        // and the next write of Kesh.json waits for it.
        void NoteAccepted(List<Dictionary<string, string>> batch)
        {
            if (Environment.CurrentManagedThreadId != _thread)
            {
                _records.Accepted(batch);
                return;
            }
            if (_stopped)
            {
                // Without a successor the app is ending: nothing would wait for a worker.
                if (_successor != null) _successor.NoteAccepted(batch);
                else _records.Accepted(batch);
                return;
            }
            var note = _records.AcceptedApart(batch);
            _lastWrite = Task.WhenAll(_lastWrite, note);
        }

        // Sent once encoded, even after a stop: like a batch already in flight, its answer goes to the successor.
        async Routine Upload(List<Dictionary<string, string>> batch, Task<byte[]> body)
        {
            while (!body.IsCompleted) await Sch.Update;
            if (body.IsCompletedSuccessfully) Upload(batch, body.Result);
            else OnFailure("the batch could not be encoded: " + body.Exception?.InnerException?.Message);
        }

        /// <summary>Records as key=value pairs joined by "#is#", records joined by "#os#".</summary>
        public static string BatchText(IEnumerable<Dictionary<string, string>> batch) =>
            string.Join("#os#", batch.Select(r => string.Join("#is#", r.Select(p => p.Key + "=" + p.Value))));

        void OnSuccess(List<Dictionary<string, string>> batch)
        {
            if (_stopped)
            {
                // The file belongs to the successor now; without one (the app quit) the batch stays queued.
                _successor?.OnSuccess(batch);
                return;
            }
            _status = Status.Waiting;
            lock (_object) RemoveAccepted(_object.Queue, batch);
            _records.Settled();
            Save(true);
        }

        /// <summary>
        /// Takes the records of <paramref name="batch"/> out of <paramref name="queue"/>. A batch is the whole
        /// queue when it is sent; meanwhile the queue gains records only at its end and loses its oldest to
        /// the limit, so what is left of the batch is the queue's first records, the batch's last ones.
        /// </summary>
        internal static void RemoveAccepted(List<Dictionary<string, string>> queue, List<Dictionary<string, string>> batch)
        {
            if (queue.Count == 0 || batch.Count == 0) return;
            var from = batch.IndexOf(queue[0]);
            if (from < 0) return;
            var run = batch.Count - from;
            var isRun = run <= queue.Count;
            for (var i = 0; isRun && i < run; i++) isRun = ReferenceEquals(queue[i], batch[from + i]);
            if (isRun)
            {
                queue.RemoveRange(0, run);
                return;
            }
            var accepted = new HashSet<Dictionary<string, string>>(batch, ReferenceEqualityComparer.Instance);
            queue.RemoveAll(accepted.Contains);
        }

        void OnFailure(string error)
        {
            if (_stopped)
            {
                _successor?.OnFailure(error);
                return;
            }
            _status = Status.Suspend;
            Host.Log.Warning("[Kesh Service] On Request Failure: " + error);
        }

        /// <summary>
        /// Ends the service: no more uploads or timed saves; what it holds is written now. A batch in
        /// flight is not waited for: unconfirmed, it stays in the queue.
        /// </summary>
        public void Stop()
        {
            if (_stopped) return;
            _stopped = true;
            _life.Dispose();
            Flush();
            _records.Close();
        }

        /// <summary>Writes the file now (a pending timed save included) and waits until it is on disk.</summary>
        public void Flush()
        {
            Persist();
            try
            {
                if (!_lastWrite.Wait(FLUSH_TIMEOUT)) Host.Log.Warning("[Kesh Service] " + KESH_OBJECT + " was not written within " + FLUSH_TIMEOUT.TotalSeconds + " s.");
            }
            catch (AggregateException e)
            {
                Host.Log.Warning("[Kesh Service] " + KESH_OBJECT + " could not be written: " + e.InnerException?.Message);
            }
        }

        public void Save(bool force)
        {
            if (force)
            {
                Persist();
                return;
            }
            if (_timer != null) return;
            if (_stopped)
            {
                Persist();
                return;
            }
            _timer = React.Scope(out var scope);
            SaveLater(scope).Forget();
        }

        async Routine SaveLater(IScope scope)
        {
            await SAVE_DEBOUNCE;
            if (!scope.Completed) Persist();
        }

        void Persist()
        {
            _timer?.Dispose();
            _timer = null;
            KeshObject snapshot;
            lock (_object)
            {
                var queue = _object.Queue;
                while (_persisted < _requests.Count)
                {
                    queue.Add(_requests[_persisted++]);
                    if (queue.Count <= QUEUE_LIMIT) continue;
                    // The dropped records leave the next batch too, or the next save would queue them again.
                    var waiting = QUEUE_DROP - (queue.Count - _persisted);
                    if (waiting > 0)
                    {
                        _requests.RemoveRange(0, waiting);
                        _persisted -= waiting;
                    }
                    queue.RemoveRange(0, QUEUE_DROP);
                    Host.Log.Error("[Kesh Service] Queue limit exceeded!");
                }
                snapshot = Snapshot();
            }
            var lines = _records.Lines;
            var previous = _lastWrite;
            _lastWrite = Task.Run(async () =>
            {
                await previous.ConfigureAwait(false);
                Write(snapshot, lines);
            });
        }

        // Serialises a snapshot, so the main thread never waits for a write to take or change the journal.
        void Write(KeshObject snapshot, long recordLines)
        {
            try
            {
                Persistent.Save(KESH_OBJECT, snapshot);
            }
            catch (Exception e)
            {
                if (_writeFailing) return;
                _writeFailing = true;
                Host.Log.Warning("[Kesh Service] " + KESH_OBJECT + " could not be written (" + Platform.Services.Files.Problem(e) + "); the last written copy stays, and the records are kept in memory and in " + KeshRecordLog.FILE_NAME + ".");
                return;
            }
            _records.Covered(recordLines);
            if (!_writeFailing) return;
            _writeFailing = false;
            Host.Log.Log("[Kesh Service] " + KESH_OBJECT + " is written again.");
        }

        // The counters and the queue as they stand; records are not changed once queued, so sharing them is safe.
        KeshObject Snapshot() => new KeshObject
        {
            GlobalSeed = _object.GlobalSeed,
            SessionSeed = _object.SessionSeed,
            SessionID = _object.SessionID,
            ActionID = _object.ActionID,
            Queue = new List<Dictionary<string, string>>(_object.Queue),
        };
    }
}
