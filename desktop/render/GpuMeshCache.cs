using System;
using System.Collections.Generic;
using Raylib_cs;
using EngineMesh = Platform.Render.Mesh;

namespace Desktop.Render
{
    /// <summary>
    /// GPU copies of engine meshes, re-uploaded when the mesh's <c>Version</c> changes. A face
    /// mesh changes every frame with the same triangles, so then only the vertex buffers are
    /// rewritten; a change of shape or triangles builds the buffers anew.
    /// </summary>
    internal sealed unsafe class GpuMeshCache : IDisposable
    {
        public const int EVICT_AFTER_FRAMES = 300;

        sealed class Entry
        {
            public Mesh Mesh;
            public bool Uploaded;
            public int Version;
            public long LastUsed;
            public ushort[] Indices;
            public int VertexCount;
        }

        readonly Dictionary<EngineMesh, Entry> _entries = new Dictionary<EngineMesh, Entry>(ReferenceEqualityComparer.Instance);
        readonly UnusedEviction<EngineMesh, Entry> _eviction;
        long _frame;

        public GpuMeshCache() =>
            _eviction = new UnusedEviction<EngineMesh, Entry>(_entries, EVICT_AFTER_FRAMES, static e => e.LastUsed, Release);

        public int Count => _entries.Count;

        /// <summary>The drawable copy of <paramref name="mesh"/>; false when it has nothing to draw.</summary>
        public bool TryGet(EngineMesh mesh, out Mesh gpu)
        {
            if (!_entries.TryGetValue(mesh, out var entry))
            {
                entry = new Entry { Version = mesh.Version - 1 };
                _entries.Add(mesh, entry);
            }
            entry.LastUsed = _frame;
            if (entry.Version != mesh.Version)
            {
                entry.Version = mesh.Version;
                Refresh(entry, mesh);
            }
            gpu = entry.Mesh;
            return entry.Uploaded;
        }

        // Writes straight into the GPU mesh's own buffers: an update with the same triangles allocates nothing.
        static void Refresh(Entry entry, EngineMesh source)
        {
            var shape = MeshData.Layout(source);
            if (shape.IsEmpty)
            {
                Release(entry);
                return;
            }
            var sameTopology = entry.Uploaded && entry.VertexCount == shape.VertexCount && MeshData.SameIndices(entry.Indices, shape);
            if (!sameTopology)
            {
                Release(entry);
                var fresh = new Mesh(shape.VertexCount, shape.TriangleCount);
                fresh.AllocVertices();
                fresh.AllocTexCoords();
                fresh.AllocNormals();
                if (!shape.Unrolled)
                {
                    fresh.AllocIndices();
                    MeshData.WriteIndices(shape, new Span<ushort>(fresh.Indices, shape.Triangles.Length));
                    entry.Indices = new ushort[shape.Triangles.Length];
                    MeshData.WriteIndices(shape, entry.Indices);
                }
                Write(source, shape, fresh);
                Raylib.UploadMesh(ref fresh, true);
                entry.Mesh = fresh;
                entry.Uploaded = true;
                entry.VertexCount = shape.VertexCount;
                return;
            }
            var m = entry.Mesh;
            Write(source, shape, m);
            Raylib.UpdateMeshBuffer(m, 0, m.Vertices, shape.VertexCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, shape.VertexCount * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(m, 2, m.Normals, shape.VertexCount * 3 * sizeof(float), 0);
        }

        static void Write(EngineMesh source, in MeshData.Shape shape, Mesh target) =>
            MeshData.WriteAttributes(source, shape,
                new Span<float>(target.Vertices, shape.VertexCount * 3),
                new Span<float>(target.Normals, shape.VertexCount * 3),
                new Span<float>(target.TexCoords, shape.VertexCount * 2));

        static void Release(Entry entry)
        {
            if (!entry.Uploaded) return;
            Raylib.UnloadMesh(entry.Mesh);
            entry.Mesh = default;
            entry.Uploaded = false;
            entry.Indices = null;
            entry.VertexCount = 0;
        }

        /// <summary>Ends a frame: meshes unused for <see cref="EVICT_AFTER_FRAMES"/> frames leave the GPU.</summary>
        public void EndFrame()
        {
            _frame++;
            _eviction.Evict(_frame);
        }

        public void Dispose()
        {
            foreach (var entry in _entries.Values) Release(entry);
            _entries.Clear();
        }
    }
}
