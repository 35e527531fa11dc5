using System;
using System.Collections.Generic;
using System.Threading;

namespace Tracking.Tracker
{
    /// <summary>
    /// The per-face work of a picture spread over the tracking thread and helper threads: a worker for every few faces,
    /// up to a number set by the cores. Worker 0 is the calling thread with the first face mesh; each helper makes its own
    /// mesh on its own thread when it is first wanted (loading one takes a while, and the picture does not wait for it),
    /// and sleeps between pictures. Items are taken one at a time by whichever worker is free, so a helper that wakes late
    /// (a busy machine) leaves its share to the others instead of holding the picture up; until a helper is ready the
    /// others do its share. Each worker's mesh and edge follower are its own: any worker gives an item the same result.
    /// </summary>
    internal sealed class MeshWorkers : IDisposable
    {
        readonly object _lock = new object();
        readonly Func<IFaceMeshModel>? _makeMesh;
        readonly int _facesPerWorker;
        readonly List<Helper> _helpers = new List<Helper>();
        readonly IFaceMeshModel[] _meshes;
        readonly EdgeFollower[] _edges;
        // The round being worked on: its work, its item count, the helpers woken for it, and the next item to take, the
        // round's number in the high half (a helper that wakes after its round is over takes nothing of the next).
        Action<int, int>? _work;
        int _count;
        int _workers;
        int _round;
        long _next;
        int _done;
        bool _disposed;
        Exception? _error;
        Exception? _loadError;

        /// <param name="first">The calling thread's mesh (its owner disposes it).</param>
        /// <param name="makeMesh">A mesh for a helper; null: no helpers.</param>
        /// <param name="maxWorkers">The calling thread included.</param>
        public MeshWorkers(IFaceMeshModel first, Func<IFaceMeshModel>? makeMesh, int facesPerWorker, int maxWorkers)
        {
            _makeMesh = makeMesh;
            _facesPerWorker = Math.Max(1, facesPerWorker);
            MaxWorkers = makeMesh == null ? 1 : Math.Max(1, maxWorkers);
            _meshes = new IFaceMeshModel[MaxWorkers];
            _edges = new EdgeFollower[MaxWorkers];
            _meshes[0] = first ?? throw new ArgumentNullException(nameof(first));
            for (var w = 0; w < MaxWorkers; w++) _edges[w] = new EdgeFollower();
        }

        public int MaxWorkers { get; }

        /// <summary>How many workers share <paramref name="count"/> faces once every helper is ready.</summary>
        public int WorkersFor(int count) => WorkersFor(count, _facesPerWorker);

        int WorkersFor(int count, int perWorker) => Math.Clamp((count + perWorker - 1) / perWorker, 1, MaxWorkers);

        /// <summary>Starts the helpers <paramref name="faces"/> faces want and waits until their meshes are loaded; false if they are not by <paramref name="timeout"/>.</summary>
        public bool Prepare(int faces, TimeSpan timeout)
        {
            var wanted = WorkersFor(faces) - 1;
            var until = DateTime.UtcNow + timeout;
            lock (_lock)
            {
                while (_helpers.Count < wanted) _helpers.Add(new Helper(this, _helpers.Count + 1));
                while (true)
                {
                    var ready = 0;
                    for (var h = 0; h < wanted; h++) ready += _helpers[h].Ready ? 1 : 0;
                    if (ready == wanted) return true;
                    var left = until - DateTime.UtcNow;
                    if (_loadError != null || left <= TimeSpan.Zero) return false;
                    Monitor.Wait(_lock, left);
                }
            }
        }

        public IFaceMeshModel Mesh(int worker) => _meshes[worker];

        public EdgeFollower Edge(int worker) => _edges[worker];

        /// <summary>
        /// Runs <paramref name="work"/>(item, worker) once for each item 0..count-1 on the calling thread and the helpers
        /// (a worker for every <paramref name="perWorker"/> items, or for every few faces), and returns when all are done.
        /// The first exception of an item is thrown here, once all are done.
        /// </summary>
        public void For(int count, Action<int, int> work, int perWorker = 0)
        {
            if (count <= 0) return;
            int workers;
            int round;
            lock (_lock)
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                if (_loadError != null) throw new InvalidOperationException("A face mesh for a tracking worker could not be made: " + _loadError.Message, _loadError);
                var wanted = WorkersFor(count, perWorker > 0 ? perWorker : _facesPerWorker);
                // Helpers are numbered from 1 in the order they were started; only a run of ready ones from 1 is woken.
                while (_helpers.Count < wanted - 1) _helpers.Add(new Helper(this, _helpers.Count + 1));
                workers = 1;
                while (workers < wanted && _helpers[workers - 1].Ready) workers++;
                round = ++_round;
                _work = work;
                _count = count;
                _workers = workers;
                _done = 0;
                _error = null;
                Volatile.Write(ref _next, (long)round << 32);
                if (workers > 1) Monitor.PulseAll(_lock);
            }
            Run(round, count, work, 0);
            Exception? error;
            lock (_lock)
            {
                while (_done < count) Monitor.Wait(_lock);
                error = _error;
                _error = null;
                _work = null;
            }
            // As thrown, whichever thread it was on.
            if (error != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(error).Throw();
        }

        // Takes items of the round until there are none left; counts each one done.
        void Run(int round, int count, Action<int, int> work, int worker)
        {
            while (true)
            {
                var next = Volatile.Read(ref _next);
                if ((int)(next >> 32) != round || (int)next >= count) return;
                if (Interlocked.CompareExchange(ref _next, next + 1, next) != next) continue;
                Exception? error = null;
                try
                {
                    work((int)next, worker);
                }
                catch (Exception e)
                {
                    error = e;
                }
                lock (_lock)
                {
                    _error ??= error;
                    if (++_done == count) Monitor.PulseAll(_lock);
                }
            }
        }

        sealed class Helper
        {
            readonly MeshWorkers _owner;
            readonly int _index;
            readonly Thread _thread;

            public Helper(MeshWorkers owner, int index)
            {
                _owner = owner;
                _index = index;
                _thread = new Thread(Loop) { IsBackground = true, Name = "face mesh " + index };
                _thread.Start();
            }

            /// <summary>Its mesh is loaded (read under the owner's lock).</summary>
            public bool Ready;

            public void Join() => _thread.Join(TimeSpan.FromSeconds(5));

            void Loop()
            {
                var owner = _owner;
                IFaceMeshModel mesh;
                try
                {
                    mesh = owner._makeMesh!(); // helpers are made only with a mesh maker
                }
                catch (Exception e)
                {
                    // Never ready; the next picture reports it.
                    lock (owner._lock)
                    {
                        owner._loadError ??= e;
                        Monitor.PulseAll(owner._lock);
                    }
                    return;
                }
                int seen;
                lock (owner._lock)
                {
                    owner._meshes[_index] = mesh;
                    Ready = true;
                    seen = owner._round;
                    Monitor.PulseAll(owner._lock);
                }
                try
                {
                    while (true)
                    {
                        Action<int, int> work;
                        int count, round;
                        lock (owner._lock)
                        {
                            while (!owner._disposed && (owner._round == seen || owner._workers <= _index || owner._work == null)) Monitor.Wait(owner._lock);
                            if (owner._disposed) return;
                            seen = round = owner._round;
                            work = owner._work!; // the wait ends with a round's work set
                            count = owner._count;
                        }
                        owner.Run(round, count, work, _index);
                    }
                }
                finally
                {
                    (mesh as IDisposable)?.Dispose();
                }
            }
        }

        /// <summary>Ends the helpers, which dispose their meshes; the first mesh is left to its owner.</summary>
        public void Dispose()
        {
            List<Helper> helpers;
            lock (_lock)
            {
                if (_disposed) return;
                _disposed = true;
                helpers = new List<Helper>(_helpers);
                Monitor.PulseAll(_lock);
            }
            foreach (var h in helpers) h.Join();
        }
    }
}
