using System;
using System.Collections.Generic;
using System.Threading;

namespace Tracking.Tracker
{
    /// <summary>
    /// The per-face work of a picture spread over the tracking thread and helper threads: a worker for every few faces,
    /// up to a number set by the cores. Worker 0 is the calling thread with the first face mesh; each helper makes its own
    /// mesh on its own thread when it is first wanted (loading one takes a while, and the picture does not wait for it),
    /// and sleeps between pictures. Until a helper is ready, the workers that are share its faces.
    /// </summary>
    internal sealed class MeshWorkers : IDisposable
    {
        readonly object _lock = new object();
        readonly Func<IFaceMeshModel> _makeMesh;
        readonly int _facesPerWorker;
        readonly List<Helper> _helpers = new List<Helper>();
        readonly IFaceMeshModel[] _meshes;
        readonly EdgeFollower[] _edges;
        Action<int, int> _work;
        int _count;
        int _workers;
        long _round;
        int _pending;
        bool _disposed;
        Exception _error;
        Exception _loadError;

        /// <param name="first">The calling thread's mesh (its owner disposes it).</param>
        /// <param name="makeMesh">A mesh for a helper; null: no helpers.</param>
        /// <param name="maxWorkers">The calling thread included.</param>
        public MeshWorkers(IFaceMeshModel first, Func<IFaceMeshModel> makeMesh, int facesPerWorker, int maxWorkers)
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
        public int WorkersFor(int count) => Math.Clamp((count + _facesPerWorker - 1) / _facesPerWorker, 1, MaxWorkers);

        /// <summary>Helpers whose mesh is loaded.</summary>
        public int ReadyHelpers
        {
            get
            {
                lock (_lock)
                {
                    var ready = 0;
                    foreach (var h in _helpers) ready += h.Ready ? 1 : 0;
                    return ready;
                }
            }
        }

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
        /// Runs <paramref name="work"/>(item, worker) for items 0..count-1, item i on worker i mod the workers in use,
        /// and returns when all are done. A helper's exception is thrown here.
        /// </summary>
        public void For(int count, Action<int, int> work)
        {
            int workers;
            lock (_lock)
            {
                if (_disposed) throw new ObjectDisposedException(nameof(MeshWorkers));
                if (_loadError != null) throw new InvalidOperationException("A face mesh for a tracking worker could not be made: " + _loadError.Message, _loadError);
                var wanted = WorkersFor(count);
                // Helpers are numbered from 1 in the order they were started; only a run of ready ones from 1 is used,
                // so that worker w is always helper w.
                while (_helpers.Count < wanted - 1) _helpers.Add(new Helper(this, _helpers.Count + 1));
                workers = 1;
                while (workers < wanted && _helpers[workers - 1].Ready) workers++;
                if (workers > 1)
                {
                    _work = work;
                    _count = count;
                    _workers = workers;
                    _pending = workers - 1;
                    _round++;
                    Monitor.PulseAll(_lock);
                }
            }
            Exception mine = null;
            try
            {
                for (var i = 0; i < count; i += workers) work(i, 0);
            }
            catch (Exception e)
            {
                mine = e;
            }
            if (workers == 1)
            {
                if (mine != null) throw mine;
                return;
            }
            Exception theirs;
            lock (_lock)
            {
                while (_pending > 0) Monitor.Wait(_lock);
                theirs = _error;
                _error = null;
                _work = null;
            }
            if (mine != null) throw mine;
            if (theirs != null) throw new InvalidOperationException("A face tracking worker failed: " + theirs.Message, theirs);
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
                    mesh = owner._makeMesh();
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
                long seen;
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
                        int count, workers;
                        lock (owner._lock)
                        {
                            while (!owner._disposed && (owner._round == seen || owner._workers <= _index)) Monitor.Wait(owner._lock);
                            if (owner._disposed) return;
                            seen = owner._round;
                            work = owner._work;
                            count = owner._count;
                            workers = owner._workers;
                        }
                        Exception error = null;
                        try
                        {
                            for (var i = _index; i < count; i += workers) work(i, _index);
                        }
                        catch (Exception e)
                        {
                            error = e;
                        }
                        lock (owner._lock)
                        {
                            owner._error ??= error;
                            owner._pending--;
                            Monitor.PulseAll(owner._lock);
                        }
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
