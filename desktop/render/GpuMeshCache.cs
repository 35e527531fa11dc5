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
                Refresh(entry, MeshData.From(mesh));
            }
            gpu = entry.Mesh;
            return entry.Uploaded;
        }

        static void Refresh(Entry entry, MeshData data)
        {
            if (data.IsEmpty)
            {
                Release(entry);
                return;
            }
            if (entry.Uploaded && entry.VertexCount == data.VertexCount && SameIndices(entry.Indices, data.Indices))
            {
                var m = entry.Mesh;
                Copy(data.Positions, m.Vertices);
                Copy(data.TexCoords, m.TexCoords);
                Copy(data.Normals, m.Normals);
                Raylib.UpdateMeshBuffer(m, 0, m.Vertices, data.Positions.Length * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, data.TexCoords.Length * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(m, 2, m.Normals, data.Normals.Length * sizeof(float), 0);
                return;
            }
            Release(entry);
            var mesh = new Mesh(data.VertexCount, data.TriangleCount);
            mesh.AllocVertices();
            mesh.AllocTexCoords();
            mesh.AllocNormals();
            Copy(data.Positions, mesh.Vertices);
            Copy(data.TexCoords, mesh.TexCoords);
            Copy(data.Normals, mesh.Normals);
            if (data.Indices != null)
            {
                mesh.AllocIndices();
                fixed (ushort* src = data.Indices)
                    Buffer.MemoryCopy(src, mesh.Indices, data.Indices.Length * sizeof(ushort), data.Indices.Length * sizeof(ushort));
            }
            Raylib.UploadMesh(ref mesh, true);
            entry.Mesh = mesh;
            entry.Uploaded = true;
            entry.Indices = data.Indices;
            entry.VertexCount = data.VertexCount;
        }

        static bool SameIndices(ushort[] a, ushort[] b)
        {
            if (a == null || b == null) return a == b;
            return a.AsSpan().SequenceEqual(b);
        }

        static void Copy(float[] source, float* target)
        {
            fixed (float* src = source)
                Buffer.MemoryCopy(src, target, source.Length * sizeof(float), source.Length * sizeof(float));
        }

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
