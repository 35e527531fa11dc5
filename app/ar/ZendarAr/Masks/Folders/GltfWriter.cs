/*
 * Flattens a tree of nodes into the numbered lists that glTF uses, then saves them as JSON, one
 * binary buffer and PNG textures. The work has two passes over shared instance lists: Add and
 * AddMesh first collect nodes, meshes, materials, textures and raw vertex bytes, then Save writes
 * everything out. An item's position in its list is its index in the JSON, so the lists only grow
 * and their order must not change between the passes. Write runs both passes on a new instance, so
 * indices start at 0 for each model.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using System.Text.Json;
using Platform.Media;
using Platform.Render;

namespace ZendarAr.Masks.Folders
{
    /// <summary>
    /// Writes a tree of meshes as a glTF 2.0 model: "NAME.gltf", its buffer "NAME.bin" and its textures
    /// as "NAME-N.png" beside it, in what <see cref="GltfReader"/> reads back the same: node placements,
    /// positions, normals, first texture coordinates, triangles, materials (base colour in linear light,
    /// texture, blend, unlit).
    /// </summary>
    public sealed class GltfWriter
    {
        /// <summary>One node: its placement, its mesh and material (both or neither) and its children.</summary>
        public sealed class Node
        {
            public string Name = "node";
            public Vector3 Translation;
            public Quaternion Rotation = Quaternion.Identity;
            public Vector3 Scale = Vector3.One;
            /// <summary>
            /// Written only when Material is also set and the mesh has at least one vertex;
            /// otherwise the node is saved as a bare placement that still carries its children.
            /// </summary>
            public Mesh Mesh;
            public Material Material;
            public List<Node> Children = new List<Node>();
        }

        /// <summary>
        /// Contents of the .bin file: each accessor's bytes back to back, in the order Accessor was
        /// called.
        /// </summary>
        readonly System.Buffers.ArrayBufferWriter<byte> _buffer = new System.Buffers.ArrayBufferWriter<byte>();
        /// <summary>
        /// Deferred JSON for each accessor, run by Save because no JSON writer exists while meshes
        /// are being collected. Each Accessor call adds one entry here and one to _views, so both
        /// lists share the same numbering.
        /// </summary>
        readonly List<Action<Utf8JsonWriter>> _accessors = new List<Action<Utf8JsonWriter>>();
        readonly List<(int Offset, int Length, int Target)> _views = new List<(int, int, int)>();
        readonly List<Material> _materials = new List<Material>();
        readonly List<Texture2D> _textures = new List<Texture2D>();
        /// <summary>
        /// Nodes in parent-first order; Mesh is an index into _meshes, or -1 for a node that draws
        /// nothing.
        /// </summary>
        readonly List<(Node Node, int Mesh)> _nodes = new List<(Node, int)>();
        /// <summary>
        /// Position, Normal, Uv and Indices are accessor numbers; Material is an index into
        /// _materials.
        /// </summary>
        readonly List<(string Name, int Position, int Normal, int Uv, int Indices, int Material)> _meshes = new List<(string, int, int, int, int, int)>();
        /// <summary>
        /// Set once a collected material is unlit. It has to be known before the materials are
        /// written, because Save puts the extension list near the top of the JSON.
        /// </summary>
        bool _unlit;

        /// <summary>Writes <paramref name="roots"/> as model <paramref name="name"/> in <paramref name="folder"/>; the files written, the .gltf first.</summary>
        public static List<string> Write(string folder, string name, IReadOnlyList<Node> roots)
        {
            var w = new GltfWriter();
            var rootIndices = new List<int>();
            // All the roots are collected before Save, which needs the complete lists to resolve
            // indices.
            foreach (var r in roots) rootIndices.Add(w.Add(r));
            return w.Save(folder, name, rootIndices);
        }

        /// <summary>
        /// Registers a node and its whole subtree and returns the node's index. The index is taken
        /// before the children are visited: a root with children A and B, where A has a child C,
        /// gives root 0, A 1, C 2, B 3.
        /// </summary>
        int Add(Node node)
        {
            var mesh = -1;
            if (node.Mesh != null && node.Material != null && node.Mesh.Vertices.Length > 0) mesh = AddMesh(node.Name, node.Mesh, node.Material);
            var index = _nodes.Count;
            _nodes.Add((node, mesh));
            foreach (var c in node.Children) Add(c);
            return index;
        }

        /// <summary>
        /// Turns one mesh into four accessors and a _meshes entry. Geometry is written again for
        /// each node that uses it, while materials and textures are looked up first and shared.
        /// </summary>
        int AddMesh(string name, Mesh mesh, Material material)
        {
            var v = mesh.Vertices;
            // glTF requires the bounds for positions, so this is the one accessor that passes min
            // and max. 34962 marks vertex data and 34963, used below, marks indices.
            var position = Accessor(Floats(v), v.Length, "VEC3", 34962, Min(v), Max(v));
            // Attributes of a primitive must have equal counts, so normals that don't match the
            // vertices one to one are replaced by zero vectors.
            var normals = mesh.Normals.Length == v.Length ? mesh.Normals : new Vector3[v.Length];
            var normal = Accessor(Floats(normals), v.Length, "VEC3", 34962, null, null);
            var uvs = new float[v.Length * 2];
            for (var i = 0; i < v.Length; i++)
            {
                // Vertices beyond the end of the UV array get (0, 0), which the flip below stores
                // as (0, 1).
                var uv = i < mesh.UV.Length ? mesh.UV[i] : Vector2.Zero;
                uvs[i * 2] = uv.X;
                // glTF counts v from the top of the picture.
                uvs[i * 2 + 1] = 1f - uv.Y;
            }
            var uvAccessor = Accessor(Bytes(uvs), v.Length, "VEC2", 34962, null, null);
            var indices = new byte[mesh.Triangles.Length * 4];
            Buffer.BlockCopy(mesh.Triangles, 0, indices, 0, indices.Length);
            // 5125 is glTF's unsigned 32-bit integer, matching the four bytes copied per index;
            // the default, 5126, is a 32-bit float.
            var index = Accessor(indices, mesh.Triangles.Length, "SCALAR", 34963, null, null, 5125);
            var m = _materials.IndexOf(material);
            if (m < 0)
            {
                m = _materials.Count;
                _materials.Add(material);
                // Reached only for a material not seen before, so Save finds the texture of every
                // listed material in _textures.
                if (material.Texture != null && !_textures.Contains(material.Texture)) _textures.Add(material.Texture);
                _unlit |= material.Shader == ShaderKind.Unlit;
            }
            _meshes.Add((name, position, normal, uvAccessor, index, m));
            return _meshes.Count - 1;
        }

        static byte[] Floats(Vector3[] v)
        {
            var f = new float[v.Length * 3];
            for (var i = 0; i < v.Length; i++)
            {
                f[i * 3] = v[i].X;
                f[i * 3 + 1] = v[i].Y;
                f[i * 3 + 2] = v[i].Z;
            }
            return Bytes(f);
        }

        static byte[] Bytes(float[] f)
        {
            // Four bytes per float; BlockCopy counts in bytes, not elements, and keeps the
            // machine's byte order.
            var b = new byte[f.Length * 4];
            Buffer.BlockCopy(f, 0, b, 0, b.Length);
            return b;
        }

        static Vector3 Min(Vector3[] v)
        {
            // Starts above any finite coordinate so that the first vertex replaces it; AddMesh is
            // called only for meshes with vertices, so this start value isn't left as the result.
            var m = new Vector3(float.MaxValue);
            foreach (var p in v) m = Vector3.Min(m, p);
            return m;
        }

        static Vector3 Max(Vector3[] v)
        {
            // float.MinValue is the most negative float, not the smallest positive one, so
            // negative coordinates also replace it.
            var m = new Vector3(float.MinValue);
            foreach (var p in v) m = Vector3.Max(m, p);
            return m;
        }

        /// <summary>
        /// Appends data to the buffer and returns the new accessor's index. For a first mesh of 3
        /// vertices and 1 triangle, positions take 36 bytes at offset 0, normals 36 at 36, UVs 24
        /// at 72 and indices 12 at 96, 108 bytes in all.
        /// </summary>
        int Accessor(byte[] data, int count, string type, int target, Vector3? min, Vector3? max, int component = 5126)
        {
            while (_buffer.WrittenCount % 4 != 0) System.Buffers.BuffersExtensions.Write(_buffer, (ReadOnlySpan<byte>)new byte[1]);
            // Taken after the padding, so the offset is a multiple of 4, as glTF asks for 4-byte
            // components.
            var offset = _buffer.WrittenCount;
            System.Buffers.BuffersExtensions.Write(_buffer, (ReadOnlySpan<byte>)data);
            _views.Add((offset, data.Length, target));
            var view = _views.Count - 1;
            _accessors.Add(w =>
            {
                w.WriteStartObject();
                w.WriteNumber("bufferView", view);
                w.WriteNumber("componentType", component);
                w.WriteNumber("count", count);
                w.WriteString("type", type);
                if (min.HasValue && max.HasValue)
                {
                    Vector(w, "min", min.Value);
                    Vector(w, "max", max.Value);
                }
                w.WriteEndObject();
            });
            return _accessors.Count - 1;
        }

        static void Vector(Utf8JsonWriter w, string name, Vector3 v)
        {
            w.WriteStartArray(name);
            w.WriteNumberValue(v.X);
            w.WriteNumberValue(v.Y);
            w.WriteNumberValue(v.Z);
            w.WriteEndArray();
        }

        List<string> Save(string folder, string name, List<int> roots)
        {
            Directory.CreateDirectory(folder);
            // Bare file names, not paths; texture names are appended as they are written.
            var files = new List<string> { name + ".gltf", name + ".bin" };
            using var json = new MemoryStream();
            using (var w = new Utf8JsonWriter(json, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteStartObject("asset");
                w.WriteString("version", "2.0");
                w.WriteString("generator", "mofeo --export-mask");
                w.WriteEndObject();
                if (_unlit)
                {
                    w.WriteStartArray("extensionsUsed");
                    w.WriteStringValue("KHR_materials_unlit");
                    w.WriteEndArray();
                }
                w.WriteNumber("scene", 0);
                w.WriteStartArray("scenes");
                w.WriteStartObject();
                w.WriteStartArray("nodes");
                foreach (var r in roots) w.WriteNumberValue(r);
                w.WriteEndArray();
                w.WriteEndObject();
                w.WriteEndArray();

                w.WriteStartArray("nodes");
                foreach (var (node, mesh) in _nodes)
                {
                    w.WriteStartObject();
                    w.WriteString("name", node.Name);
                    if (mesh >= 0) w.WriteNumber("mesh", mesh);
                    Vector(w, "translation", node.Translation);
                    // glTF accepts only unit quaternions, so callers may pass a rotation of
                    // another length.
                    var q = Quaternion.Normalize(node.Rotation);
                    w.WriteStartArray("rotation");
                    w.WriteNumberValue(q.X);
                    w.WriteNumberValue(q.Y);
                    w.WriteNumberValue(q.Z);
                    w.WriteNumberValue(q.W);
                    w.WriteEndArray();
                    Vector(w, "scale", node.Scale);
                    if (node.Children.Count > 0)
                    {
                        w.WriteStartArray("children");
                        // Children are stored as objects, so their indices are searched for by
                        // reference; Add has already registered each one.
                        foreach (var c in node.Children) w.WriteNumberValue(_nodes.FindIndex(n => ReferenceEquals(n.Node, c)));
                        w.WriteEndArray();
                    }
                    w.WriteEndObject();
                }
                w.WriteEndArray();

                w.WriteStartArray("meshes");
                foreach (var m in _meshes)
                {
                    w.WriteStartObject();
                    w.WriteString("name", m.Name);
                    w.WriteStartArray("primitives");
                    w.WriteStartObject();
                    w.WriteStartObject("attributes");
                    w.WriteNumber("POSITION", m.Position);
                    w.WriteNumber("NORMAL", m.Normal);
                    w.WriteNumber("TEXCOORD_0", m.Uv);
                    w.WriteEndObject();
                    w.WriteNumber("indices", m.Indices);
                    w.WriteNumber("material", m.Material);
                    w.WriteEndObject();
                    w.WriteEndArray();
                    w.WriteEndObject();
                }
                w.WriteEndArray();

                w.WriteStartArray("materials");
                foreach (var m in _materials)
                {
                    w.WriteStartObject();
                    w.WriteString("name", m.Name ?? "material");
                    w.WriteStartObject("pbrMetallicRoughness");
                    w.WriteStartArray("baseColorFactor");
                    // glTF takes the base colour in linear light. Alpha isn't a light value, so it
                    // is only clamped to 0 to 1.
                    w.WriteNumberValue(ColourSpace.ToLinear(m.Color.R));
                    w.WriteNumberValue(ColourSpace.ToLinear(m.Color.G));
                    w.WriteNumberValue(ColourSpace.ToLinear(m.Color.B));
                    w.WriteNumberValue(Math.Clamp(m.Color.A, 0f, 1f));
                    w.WriteEndArray();
                    if (m.Texture != null)
                    {
                        w.WriteStartObject("baseColorTexture");
                        // Works as a texture number because textures, images and _textures share
                        // one order.
                        w.WriteNumber("index", _textures.IndexOf(m.Texture));
                        w.WriteEndObject();
                    }
                    // Written out because glTF assumes fully metallic when this is absent.
                    w.WriteNumber("metallicFactor", 0);
                    w.WriteNumber("roughnessFactor", 1);
                    w.WriteEndObject();
                    // Left out for other materials, which glTF then treats as opaque.
                    if (m.Transparent) w.WriteString("alphaMode", "BLEND");
                    if (m.Shader == ShaderKind.Unlit)
                    {
                        w.WriteStartObject("extensions");
                        w.WriteStartObject("KHR_materials_unlit");
                        w.WriteEndObject();
                        w.WriteEndObject();
                    }
                    w.WriteEndObject();
                }
                w.WriteEndArray();

                // glTF doesn't allow empty arrays, so both sections are skipped when there are no
                // textures.
                if (_textures.Count > 0)
                {
                    w.WriteStartArray("textures");
                    for (var i = 0; i < _textures.Count; i++)
                    {
                        w.WriteStartObject();
                        w.WriteNumber("source", i);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                    w.WriteStartArray("images");
                    for (var i = 0; i < _textures.Count; i++)
                    {
                        var file = name + "-" + i + ".png";
                        // The pictures reach the disk while the JSON is still being built in
                        // memory, so they exist before the .gltf that names them.
                        File.WriteAllBytes(Path.Combine(folder, file), PngEncoder.Encode(_textures[i]));
                        files.Add(file);
                        w.WriteStartObject();
                        w.WriteString("uri", file);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                }

                w.WriteStartArray("accessors");
                foreach (var a in _accessors) a(w);
                w.WriteEndArray();
                w.WriteStartArray("bufferViews");
                foreach (var (offset, length, target) in _views)
                {
                    w.WriteStartObject();
                    w.WriteNumber("buffer", 0);
                    w.WriteNumber("byteOffset", offset);
                    w.WriteNumber("byteLength", length);
                    w.WriteNumber("target", target);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteStartArray("buffers");
                w.WriteStartObject();
                w.WriteString("uri", name + ".bin");
                // Final only because all the accessors were added before Save; nothing may be
                // appended to the buffer after this.
                w.WriteNumber("byteLength", _buffer.WrittenCount);
                w.WriteEndObject();
                w.WriteEndArray();
                w.WriteEndObject();
            }
            // Must come after the block above, since disposing the JSON writer flushes its last
            // bytes into the memory stream.
            File.WriteAllBytes(Path.Combine(folder, name + ".gltf"), json.ToArray());
            File.WriteAllBytes(Path.Combine(folder, name + ".bin"), _buffer.WrittenSpan.ToArray());
            return files;
        }
    }
}
