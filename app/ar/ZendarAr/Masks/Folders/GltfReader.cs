/*
 * Turns a glTF file into a LoadedModel, a tree of ModelNodes with meshes, morph data and
 * materials. Read parses the bytes, with Neighbour fetching the files the model names, and Convert
 * then checks the counts and walks the scene. Node recurses through the tree, and Primitive,
 * MaterialOf and TextureOf convert what hangs on it. Failures become entries in the shared
 * problems list, and the result is null. The caps must be checked before conversion, since that is
 * where vertex data is copied and pictures are decoded.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Platform.Render;
using SharpGLTF.Schema2;
using Material = Platform.Render.Material;
using Mesh = Platform.Render.Mesh;

namespace ZendarAr.Masks.Folders
{
    /// <summary>
    /// Reads a .glb or .gltf of a mask folder into the engine's meshes and materials: the default
    /// scene's nodes with their placements, triangle primitives with positions, normals, the first
    /// texture coordinates and morph targets, and materials from the base colour (factor and PNG
    /// texture), the alpha mode and the unlit extension. Every file the model names (buffers,
    /// pictures) is looked up through <see cref="MaskPaths"/> and <see cref="MaskBudget"/>, so it
    /// stays inside the folder and within the caps; the triangle and vertex counts are taken from
    /// the accessors before their data is read. Skins and animations are not played.
    /// </summary>
    public static class GltfReader
    {
        /// <summary>The model, or null with its problems added (file <paramref name="relative"/>).</summary>
        public static LoadedModel Read(string folder, string relative, MaskBudget budget, List<MaskProblem> problems, bool occluder)
        {
            var full = MaskPaths.Resolve(folder, relative, out var problem);
            if (full == null)
            {
                problems.Add(new MaskProblem(relative, "", problem));
                return null;
            }
            var bytes = budget.Read(full, MaskLimits.FILE_BYTES, out problem);
            if (bytes == null)
            {
                problems.Add(new MaskProblem(relative, "", problem));
                return null;
            }
            // Remembered so that the catch below can tell whether Neighbour has already reported
            // the cause.
            var before = problems.Count;
            // Names inside the model are relative to the model's own folder: "a/b/m.glb" gives
            // "a/b", and "m.glb" gives an empty string.
            var baseDir = Path.GetDirectoryName(relative.Replace('/', Path.DirectorySeparatorChar)) ?? "";
            ModelRoot root;
            try
            {
                // The reader calls back into Neighbour for each file it wants, so the model's
                // parts pass the same path check and budget as the model itself.
                var context = ReadContext.Create(uri => Neighbour(folder, baseDir, uri, relative, budget, problems));
                context = context.WithSettingsFrom(new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.TryFix });
                using var stream = new MemoryStream(bytes, false);
                root = context.ReadSchema2(stream);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A failed neighbour has added its own, more exact problem before throwing, so the
                // general one is left out then. Running out of memory is not caught: it says
                // nothing about the file.
                if (problems.Count == before) problems.Add(new MaskProblem(relative, "", "is not a readable glTF model (" + FirstLine(e.Message) + ")"));
                return null;
            }
            return Convert(root, relative, folder, baseDir, budget, problems, occluder);
        }

        // A buffer or picture the model names: inside the folder, beside the model, within the caps.
        static ArraySegment<byte> Neighbour(string folder, string baseDir, string uri, string model, MaskBudget budget, List<MaskProblem> problems)
        {
            // Decoded before the path is checked, so that Resolve sees the real name:
            // "my%20skin.png" becomes "my skin.png", and "%2e%2e" is seen as "..".
            var name = Uri.UnescapeDataString(uri ?? "");
            var relative = baseDir.Length == 0 ? name : baseDir.Replace(Path.DirectorySeparatorChar, '/') + "/" + name;
            var full = MaskPaths.Resolve(folder, relative, out var problem);
            byte[] bytes = null;
            if (full != null) bytes = budget.Read(full, MaskLimits.FILE_BYTES, out problem);
            if (bytes == null)
            {
                // Filed under the model, with the uri as the field, since the model is where the
                // bad name stands. The exception then stops the parse; Read catches it and returns
                // null.
                problems.Add(new MaskProblem(model, "uri \"" + name + "\"", problem));
                throw new IOException("\"" + name + "\" " + problem);
            }
            return new ArraySegment<byte>(bytes);
        }

        /// <summary>
        /// Checks the whole model against the limits, then converts its scene. Returns null if any
        /// check or any triangle primitive fails, so a caller never gets half a model.
        /// </summary>
        static LoadedModel Convert(ModelRoot root, string relative, string folder, string baseDir, MaskBudget budget, List<MaskProblem> problems, bool occluder)
        {
            // A file need not name a default scene; its first one is used then.
            var scene = root.DefaultScene ?? (root.LogicalScenes.Count > 0 ? root.LogicalScenes[0] : null);
            if (scene == null)
            {
                problems.Add(new MaskProblem(relative, "scenes", "the model has no scene"));
                return null;
            }
            if (root.LogicalNodes.Count > MaskLimits.NODES)
            {
                problems.Add(new MaskProblem(relative, "nodes", "has " + root.LogicalNodes.Count + " nodes; a model has at most " + MaskLimits.NODES));
                return null;
            }

            // Counted from the accessors before any data is read.
            long triangles = 0, vertices = 0;
            // Goes through all meshes of the file, whether or not the scene shows them, and counts
            // each once however many nodes use it. The totals are long, so that large counts do
            // not overflow before they are compared.
            foreach (var mesh in root.LogicalMeshes)
                foreach (var p in mesh.Primitives)
                {
                    if (p.DrawPrimitiveType != PrimitiveType.TRIANGLES) continue;
                    var positions = p.GetVertexAccessor("POSITION");
                    var count = positions?.Count ?? 0;
                    vertices += count;
                    // Without indices, every three vertices make a triangle. The division drops a
                    // remainder, as Primitive does: 7 indices count as 2 triangles.
                    triangles += (p.IndexAccessor?.Count ?? count) / 3;
                    if (p.MorphTargetsCount > MaskLimits.MORPH_TARGETS)
                    {
                        problems.Add(new MaskProblem(relative, "meshes[" + mesh.LogicalIndex + "].targets", "has " + p.MorphTargetsCount + " morph targets; a mesh has at most " + MaskLimits.MORPH_TARGETS));
                        return null;
                    }
                }
            if (vertices > MaskLimits.VERTICES)
            {
                problems.Add(new MaskProblem(relative, "meshes", "the model is too large: " + vertices + " vertices (at most " + MaskLimits.VERTICES + ")"));
                return null;
            }
            // The triangle allowance belongs to the mask as a whole, so it is asked for last: a
            // model refused by the checks above takes nothing from it.
            if (!budget.TakeTriangles(triangles))
            {
                problems.Add(new MaskProblem(relative, "meshes", "the model is too large: " + triangles + " triangles take the mask over " + MaskLimits.TRIANGLES));
                return null;
            }

            var model = new LoadedModel { Triangles = (int)triangles, Vertices = (int)vertices };
            // Keyed by the index in the file and shared by the whole walk, so a material or
            // picture used in several places is converted once.
            var materials = new Dictionary<int, Material>();
            var textures = new Dictionary<int, Texture2D>();
            // A failed primitive clears this flag but does not end the walk, so the problems of
            // the other primitives are listed in the same run.
            var ok = true;
            foreach (var node in scene.VisualChildren)
            {
                var converted = Node(node, relative, materials, textures, budget, problems, occluder, model, ref ok, 0);
                if (converted != null) model.Roots.Add(converted);
            }
            if (!ok) return null;
            // Nodes without primitives are kept in the tree, so a scene may convert well and still
            // show nothing. This comes after the ok test, so that it is not reported on top of a
            // real failure.
            var drawn = false;
            model.Walk(n => drawn |= n.Primitives.Count > 0);
            if (!drawn)
            {
                problems.Add(new MaskProblem(relative, "meshes", "the model's scene has no triangle mesh to show"));
                return null;
            }
            return model;
        }

        /// <summary>
        /// Converts a node and everything below it. It returns null only when the tree is too deep;
        /// a failed primitive is signalled through ok, while the node itself is still returned.
        /// </summary>
        static ModelNode Node(Node node, string file, Dictionary<int, Material> materials, Dictionary<int, Texture2D> textures,
            MaskBudget budget, List<MaskProblem> problems, bool occluder, LoadedModel model, ref bool ok, int depth)
        {
            // Roots come in at depth 0. The limit bounds the recursion, and so the use of the
            // stack.
            if (depth > 64)
            {
                problems.Add(new MaskProblem(file, "nodes", "the node tree is deeper than 64"));
                ok = false;
                return null;
            }
            var n = new ModelNode { Name = string.IsNullOrEmpty(node.Name) ? "node " + node.LogicalIndex : node.Name, Local = node.LocalMatrix };
            var mesh = node.Mesh;
            if (mesh != null)
            {
                var field = "meshes[" + mesh.LogicalIndex + "]";
                var targets = 0;
                // The weights belong to the node while targets belong to primitives, so the
                // largest count is taken for all. With primitives of 2 and 5 targets there are 5
                // weights, and Primitive pads the first one with zero deltas.
                foreach (var p in mesh.Primitives) targets = Math.Max(targets, p.MorphTargetsCount);
                n.MorphNames = MorphNames(mesh, targets);
                n.MorphWeights = new float[targets];
                // Weights on the node take the place of the mesh's own. If the list is short, the
                // remaining targets stay at 0.
                var weights = node.MorphWeights ?? mesh.MorphWeights;
                if (weights != null)
                    for (var i = 0; i < targets && i < weights.Count; i++) n.MorphWeights[i] = weights[i];
                foreach (var name in n.MorphNames) model.MorphNames.Add(name);
                var index = 0;
                foreach (var p in mesh.Primitives)
                {
                    // Counted before the mode is tested, so the number in a message is the
                    // primitive's place in the file even after skipped ones.
                    var at = field + ".primitives[" + index++ + "]";
                    if (p.DrawPrimitiveType != PrimitiveType.TRIANGLES)
                    {
                        // Lines and points are reported but leave ok alone: the rest of the model
                        // is still shown.
                        problems.Add(new MaskProblem(file, at + ".mode", "draws " + p.DrawPrimitiveType + "; only triangles are shown"));
                        continue;
                    }
                    var primitive = Primitive(p, file, at, materials, textures, budget, problems, occluder, targets);
                    if (primitive == null) ok = false;
                    else n.Primitives.Add(primitive);
                }
            }
            // Children are converted even under a node without a mesh, because that node's
            // placement still applies to them.
            foreach (var child in node.VisualChildren)
            {
                var c = Node(child, file, materials, textures, budget, problems, occluder, model, ref ok, depth + 1);
                if (c != null) n.Children.Add(c);
            }
            return n;
        }

        // The names exporters write as the mesh's extras "targetNames".
        static string[] MorphNames(SharpGLTF.Schema2.Mesh mesh, int count)
        {
            var names = new string[count];
            // Names start out empty, so a target with no name in the file still has an entry. One
            // that is not text ends the reading, and the earlier ones are kept: "smile", 3,
            // "blink" gives "smile" and two empty names.
            for (var i = 0; i < count; i++) names[i] = "";
            try
            {
                if (mesh.Extras?["targetNames"] is System.Text.Json.Nodes.JsonArray array)
                    for (var i = 0; i < count && i < array.Count; i++)
                        names[i] = array[i]?.GetValue<string>() ?? "";
            }
            catch (Exception e) when (e is InvalidOperationException || e is FormatException)
            {
                // Names that are not text are left out: the targets are still reached by number.
            }
            return names;
        }

        /// <summary>
        /// Converts one triangle primitive, or adds a problem and returns null. targets is the
        /// count for the whole mesh and may be larger than this primitive's own.
        /// </summary>
        static ModelPrimitive Primitive(MeshPrimitive p, string file, string at, Dictionary<int, Material> materials, Dictionary<int, Texture2D> textures,
            MaskBudget budget, List<MaskProblem> problems, bool occluder, int targets)
        {
            var positionAccessor = p.GetVertexAccessor("POSITION");
            if (positionAccessor == null)
            {
                problems.Add(new MaskProblem(file, at + ".attributes.POSITION", "is missing"));
                return null;
            }
            Vector3[] positions;
            int[] indices;
            Vector3[] normals = null;
            Vector2[] uvs = null;
            // The accessors give access to the raw buffers, so damaged data may show itself only
            // when it is copied here, well after the file has parsed.
            try
            {
                positions = Copy(positionAccessor.AsVector3Array());
                var normalAccessor = p.GetVertexAccessor("NORMAL");
                // Normals are used only if there is one for each vertex; otherwise they are worked
                // out from the triangles further down. Texture coordinates of the wrong count are
                // dropped too, and become zeros.
                if (normalAccessor != null && normalAccessor.Count == positions.Length) normals = Copy(normalAccessor.AsVector3Array());
                var uvAccessor = p.GetVertexAccessor("TEXCOORD_0");
                if (uvAccessor != null && uvAccessor.Count == positions.Length)
                {
                    var raw = uvAccessor.AsVector2Array();
                    uvs = new Vector2[raw.Count];
                    // glTF counts v from the top of the picture, the engine from the bottom.
                    for (var i = 0; i < uvs.Length; i++) uvs[i] = new Vector2(raw[i].X, 1f - raw[i].Y);
                }
                if (p.IndexAccessor != null)
                {
                    var raw = p.IndexAccessor.AsIndicesArray();
                    // Cut down to whole triangles: 7 indices become 6.
                    indices = new int[raw.Count - raw.Count % 3];
                    for (var i = 0; i < indices.Length; i++)
                    {
                        var v = raw[i];
                        // An index must name an existing vertex, or the mesh would point past its
                        // arrays.
                        if (v >= positions.Length)
                        {
                            problems.Add(new MaskProblem(file, at + ".indices", "names vertex " + v + " of " + positions.Length));
                            return null;
                        }
                        indices[i] = (int)v;
                    }
                }
                else
                {
                    // Without an index list, the vertices are taken in order, three to a triangle.
                    indices = new int[positions.Length - positions.Length % 3];
                    for (var i = 0; i < indices.Length; i++) indices[i] = i;
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                problems.Add(new MaskProblem(file, at, "its data cannot be read (" + FirstLine(e.Message) + ")"));
                return null;
            }
            // One NaN or infinity would spoil the bounds and the normals worked out below.
            foreach (var v in positions)
                if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
                {
                    problems.Add(new MaskProblem(file, at + ".attributes.POSITION", "holds a number that is not finite"));
                    return null;
                }

            var mesh = new Mesh { Name = file + " " + at, Vertices = positions, Triangles = indices, UV = uvs ?? new Vector2[positions.Length] };
            mesh.RecalculateBounds();
            if (normals != null) mesh.Normals = normals;
            else mesh.RecalculateNormals();

            // The base arrays are clones, so the mesh's vertices and normals can be overwritten
            // while the unmorphed shape stays intact.
            var primitive = new ModelPrimitive
            {
                Mesh = mesh,
                BasePositions = (Vector3[])positions.Clone(),
                BaseNormals = (Vector3[])mesh.Normals.Clone(),
                PositionDeltas = new Vector3[targets][],
                NormalDeltas = new Vector3[targets][],
            };
            // Each target gets an array of position deltas, all zeros where the file has none that
            // fit, so they can be added without a null test. Normal deltas stay null in that case,
            // and their reader has to allow for it.
            for (var t = 0; t < targets; t++)
            {
                if (t >= p.MorphTargetsCount)
                {
                    primitive.PositionDeltas[t] = new Vector3[positions.Length];
                    continue;
                }
                var accessors = p.GetMorphTargetAccessors(t);
                primitive.PositionDeltas[t] = accessors.TryGetValue("POSITION", out var dp) && dp.Count == positions.Length ? Copy(dp.AsVector3Array()) : new Vector3[positions.Length];
                if (accessors.TryGetValue("NORMAL", out var dn) && dn.Count == positions.Length) primitive.NormalDeltas[t] = Copy(dn.AsVector3Array());
            }

            // Null here means that the picture failed; TextureOf has already added the problem.
            var material = MaterialOf(p.Material, file, materials, textures, budget, problems, occluder);
            if (material == null) return null;
            primitive.Material = material;
            return primitive;
        }

        /// <summary>
        /// Makes a plain array that no longer depends on the accessor it was read from.
        /// </summary>
        static Vector3[] Copy(IList<Vector3> source)
        {
            var a = new Vector3[source.Count];
            source.CopyTo(a, 0);
            return a;
        }

        static Material MaterialOf(SharpGLTF.Schema2.Material m, string file, Dictionary<int, Material> materials, Dictionary<int, Texture2D> textures,
            MaskBudget budget, List<MaskProblem> problems, bool occluder)
        {
            // An occluder writes depth only, so the file's material is ignored and its pictures
            // are not decoded. This material is made anew for each primitive and kept out of the
            // cache.
            if (occluder) return new Material("occluder " + file, ShaderKind.DepthOnly) { RenderQueue = HeadOccluder.QUEUE };
            // Primitives without a material share the key -1, which no index in the file can take,
            // and get one plain lit default.
            var key = m?.LogicalIndex ?? -1;
            if (materials.TryGetValue(key, out var known)) return known;
            var material = new Material(m?.Name ?? "default", m != null && m.Unlit ? ShaderKind.Unlit : ShaderKind.Lit) { RenderQueue = DecorMaterials.OPAQUE_QUEUE };
            if (m != null)
            {
                var channel = m.FindChannel("BaseColor");
                if (channel.HasValue)
                {
                    var c = channel.Value.Color;
                    // The colour channels go from linear to shown values, so 0.5 becomes about
                    // 0.735. Alpha is coverage, not light, and is only clamped.
                    material.Color = new Color(ColourSpace.ToShown(c.X), ColourSpace.ToShown(c.Y), ColourSpace.ToShown(c.Z), Math.Clamp(c.W, 0f, 1f));
                    var image = channel.Value.Texture?.PrimaryImage;
                    if (image != null)
                    {
                        var texture = TextureOf(image, file, textures, problems);
                        if (texture == null) return null;
                        material.Texture = texture;
                    }
                }
                // Both modes are drawn as transparent; for MASK no cut-off value is read. The
                // queue is changed along with the flag, replacing the opaque one set above.
                if (m.Alpha == AlphaMode.BLEND || m.Alpha == AlphaMode.MASK)
                {
                    material.Transparent = true;
                    material.RenderQueue = DecorMaterials.TRANSPARENT_QUEUE;
                }
            }
            // Stored only once complete, so a material whose picture failed is never handed out
            // from the cache.
            materials[key] = material;
            return material;
        }

        /// <summary>
        /// Decodes a picture of the model once and shares the texture between the materials that
        /// use it. Returns null with a problem added if it is empty or cannot be decoded.
        /// </summary>
        static Texture2D TextureOf(Image image, string file, Dictionary<int, Texture2D> textures, List<MaskProblem> problems)
        {
            if (textures.TryGetValue(image.LogicalIndex, out var known)) return known;
            var field = "images[" + image.LogicalIndex + "]";
            var content = image.Content;
            if (content.IsEmpty)
            {
                problems.Add(new MaskProblem(file, field, "the picture is empty or missing"));
                return null;
            }
            var bytes = content.Content.ToArray();
            var texture = MaskPicture.Decode(bytes, file + " " + field, out var problem);
            if (texture == null)
            {
                problems.Add(new MaskProblem(file, field, problem));
                return null;
            }
            textures[image.LogicalIndex] = texture;
            return texture;
        }

        /// <summary>
        /// Library messages can run over several lines, while a problem is meant to be short: the
        /// first line is kept, up to 200 characters. Null gives an empty string.
        /// </summary>
        static string FirstLine(string message)
        {
            var line = (message ?? "").Split('\n')[0].Trim();
            return line.Length > 200 ? string.Concat(line.AsSpan(0, 200), "…") : line;
        }
    }
}
