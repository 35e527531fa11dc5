using System;
using System.Collections.Generic;
using Raylib_cs;
using EngineMesh = Platform.Render.Mesh;

namespace Desktop.Render
{
    /// <summary>
    /// GPU copies of engine meshes, re-uploaded when the mesh's <c>Version</c> changes. A face
    /// mesh changes every frame with the same triangles, so then only the vertex buffers are
    /// rewritten; a change of shape or triangles builds the buffers anew. Entries whose mesh is
    /// gone are kept for new meshes, and the triangle lists kept to compare with are shared by the
    /// meshes that have the same ones (every face mesh has the face's), so a face that appears
    /// allocates nothing here once one did.
    /// </summary>
    internal sealed unsafe class GpuMeshCache : IDisposable
    {
        public const int EVICT_AFTER_FRAMES = 300;

        sealed class Entry
        {
            public Mesh Mesh;
            public bool Uploaded;
            public int Version;
            public ushort[]? Indices;
            public int VertexCount;
        }

        /// <summary>Triangle lists kept, at most.</summary>
        const int SHARED_INDICES = 8;

        readonly FrameCache<EngineMesh, Entry> _entries;
        readonly Stack<Entry> _spare = new Stack<Entry>();
        readonly List<ushort[]> _indices = new List<ushort[]>();

        public GpuMeshCache()
        {
            _entries = new FrameCache<EngineMesh, Entry>(EVICT_AFTER_FRAMES, Evict, ReferenceEqualityComparer.Instance);
        }

        public int Count => _entries.Count;

        /// <summary>The drawable copy of <paramref name="mesh"/>; false when it has nothing to draw.</summary>
        public bool TryGet(EngineMesh mesh, out Mesh gpu)
        {
            if (!_entries.TryUse(mesh, out var entry))
            {
                entry = _spare.Count > 0 ? _spare.Pop() : new Entry();
                entry.Version = mesh.Version - 1;
                _entries.Add(mesh, entry);
            }
            if (entry.Version != mesh.Version)
            {
                entry.Version = mesh.Version;
                Refresh(entry, mesh);
            }
            gpu = entry.Mesh;
            return entry.Uploaded;
        }

        // Writes straight into the GPU mesh's own buffers: an update with the same triangles allocates nothing.
        void Refresh(Entry entry, EngineMesh source)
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
                    entry.Indices = SharedIndices(shape);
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

        // The kept list with the shape's triangles, made when there is none.
        ushort[] SharedIndices(in MeshData.Shape shape)
        {
            for (var i = 0; i < _indices.Count; i++)
                if (MeshData.SameIndices(_indices[i], shape)) return _indices[i];
            var indices = new ushort[shape.Triangles.Length];
            MeshData.WriteIndices(shape, indices);
            if (_indices.Count == SHARED_INDICES) _indices.RemoveAt(0);
            _indices.Add(indices);
            return indices;
        }

        void Evict(Entry entry)
        {
            Release(entry);
            _spare.Push(entry);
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
            _entries.EndFrame();
        }

        public void Dispose()
        {
            _entries.Dispose();
            _spare.Clear();
        }
    }
}
