/*
 * Builds what the scene needs from a LoadedMask: an inactive template tree, two face materials and
 * a carousel sprite, returned together as Built. Build calls AddPart for each part, which nests
 * anchor, placement and content and fills content through AddNode for a model or AddSticker for a
 * picture. Without an icon, the sprite is rendered from the UserMaskDecor tree over colours that
 * Design picks from the name. UserMaskShelf.Apply calls Build, and passes the result to
 * GameConfig.Put.
 */
using System.Numerics;
using Platform.AR;
using Platform.Render;
using Platform.Scene;
using ZendarAr.Masks.Folders;

namespace ZendarAr.Masks.Shelf
{
    /// <summary>
    /// Makes the scene side of a read mask folder, on the main thread: the template object the face
    /// visualizer clones under each face (one anchor per part, pinned to its face point; under it the
    /// part's placement with its <see cref="PartDriver"/>; under that the part's meshes), the two
    /// face materials and the carousel picture.
    /// </summary>
    public static class UserMaskTemplate
    {
        /// <summary>
        /// UserMaskShelf keeps this with its entry and destroys Template when a reload replaces it
        /// or the folder is gone.
        /// </summary>
        public sealed class Built
        {
            public SceneObject Template;
            public Material Blur;
            public Material Paint;
            public Sprite Sprite;
        }

        /// <summary>
        /// An exception thrown here is caught by UserMaskShelf.Apply, which reports the mask as
        /// refused. Apply destroys the previous template only after this returns, so a failed build
        /// leaves the shown version in place.
        /// </summary>
        public static Built Build(LoadedMask mask, int maskId, SceneObject parent)
        {
            var root = new SceneObject("Mask " + maskId + " " + mask.Name, parent);
            // Switched off before any part is added, so the whole tree is assembled under an
            // inactive object.
            root.SetActive(false);
            foreach (var part in mask.Parts) AddPart(part, root);
            // Worn, the mask passes the whole picture through its colour table.
            if (mask.ColourTable != null) root.AddComponent(new ColorGrade { Table = mask.ColourTable });
            return new Built
            {
                Template = root,
                Blur = mask.Manifest.Smoothing
                    ? FaceMaterials.Blur(maskId)
                    // The face still hides what is behind it; the camera picture shows through it unsmoothed.
                    : new Material("face depth " + maskId, ShaderKind.DepthOnly) { RenderQueue = DecorMaterials.OPAQUE_QUEUE },
                Paint = mask.Paint != null
                    ? FaceMaterials.Paint(maskId, mask.Paint)
                    : new Material("face paint " + maskId + " (none)", ShaderKind.Unlit) { Color = new Color(1, 1, 1, 0), Transparent = true, RenderQueue = DecorMaterials.TRANSPARENT_QUEUE },
                Sprite = mask.Icon != null ? new Sprite(mask.Icon, "mask " + maskId) : MaskIcon.Render(Design(mask, maskId), UserMaskDecor.Build(mask), mask.Paint ?? Blank()),
            };
        }

        /// <summary>
        /// Design picks an entry by hash modulo the length, so adding, removing or reordering
        /// entries changes the colours of existing masks.
        /// </summary>
        static readonly (string Middle, string Rim)[] BACKDROPS =
        {
            ("#e0f4ff", "#2f8fd8"), ("#ffe8d6", "#e0702a"), ("#eaf7df", "#4ea84a"), ("#f5e6ff", "#9a5ad8"), ("#fff3c4", "#d0a020"), ("#ffe0e6", "#d84a6a"),
        };

        /// <summary>The carousel picture's colours for a mask that brings no icon: from its name, so each mask keeps its own.</summary>
        static MaskDesign Design(LoadedMask mask, int maskId)
        {
            // Depends on the name alone, so a different maskId does not change the colours. The
            // unsigned sum wraps on overflow and the index stays in range. For "AB": 65, then 65 *
            // 31 + 66 = 2081, and 2081 % 6 = 5 picks the last pair. Two names can share a pair.
            var hash = 0u;
            foreach (var c in mask.Name) hash = hash * 31 + c;
            var (middle, rim) = BACKDROPS[hash % BACKDROPS.Length];
            return new MaskDesign(maskId, mask.Name, null, null, middle, rim);
        }

        /// <summary>
        /// Four zero bytes make one fully transparent texel, which stands in for the paint when the
        /// mask has none.
        /// </summary>
        static Texture2D Blank()
        {
            var t = new Texture2D(1, 1, "no paint");
            t.SetPixels(1, 1, new byte[4]);
            return t;
        }

        static void AddPart(LoadedPart loaded, SceneObject root)
        {
            var part = loaded.Part;
            var anchor = new SceneObject("Part " + loaded.Index + " " + part.Label, root);
            // A negative AnchorVertex means no face point: the anchor stays at the root's origin
            // and gets no FaceBinding.
            if (loaded.AnchorVertex >= 0)
            {
                anchor.Transform.LocalPosition = CanonicalFace.Vertices[loaded.AnchorVertex];
                var binding = anchor.AddComponent<FaceBinding>();
                binding.androidVertexId = loaded.AnchorVertex;
                binding.iOSVertexId = loaded.AnchorVertex;
            }
            var placement = new SceneObject("placement", anchor);
            placement.Transform.LocalPosition = part.Offset;
            placement.Transform.LocalRotation = Rotation(part.Rotation);
            placement.Transform.LocalScale = part.Scale;
            // Upright counts only for stickers, while FacesCamera counts for every kind of part.
            if (part.FacesCamera || (part.Kind == MaskPartKind.Sticker && part.Upright)) placement.AddComponent<Neck>();
            var content = new SceneObject("content", placement);
            // A model wins over a picture when a part has both; with neither, content stays empty.
            if (loaded.Model != null)
                foreach (var node in loaded.Model.Roots) AddNode(node, content, part);
            else if (loaded.Picture != null) AddSticker(loaded.Picture, part, content);
            // Sits on the placement, not the anchor, so it is apart from the FaceBinding. Parts
            // without bindings get no driver.
            if (part.Bindings.Count > 0) placement.AddComponent(new PartDriver { Part = part });
        }

        /// <summary>Degrees about x, then y, then z.</summary>
        public static Quaternion Rotation(Vector3 degrees)
        {
            const float toRad = System.MathF.PI / 180f;
            // The right-hand factor acts on a vector first: z, y, x about fixed axes, which equals
            // x, y, z about the turning axes. For (90, 0, 90), unit X goes to Y by the z turn,
            // then to Z by the x turn.
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * toRad)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * toRad)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * toRad);
        }

        static void AddNode(ModelNode node, SceneObject parent, MaskPart part)
        {
            var o = new SceneObject(node.Name, parent);
            if (Matrix4x4.Decompose(node.Local, out var scale, out var rotation, out var translation))
            {
                o.Transform.LocalPosition = translation;
                o.Transform.LocalRotation = rotation;
                o.Transform.LocalScale = scale;
            }
            for (var i = 0; i < node.Primitives.Count; i++)
            {
                var p = node.Primitives[i];
                // Each primitive needs its own MeshFilter and material. A lone one sits on the
                // node's object; two under "hat" become children "hat 0" and "hat 1", which follow
                // the node's transform.
                var holder = node.Primitives.Count == 1 ? o : new SceneObject(node.Name + " " + i, o);
                holder.AddComponent<MeshFilter>().Mesh = p.Mesh;
                holder.AddComponent<MeshRenderer>().Materials = new[] { Lit(p.Material, part) };
                if (node.MorphNames.Length > 0) holder.AddComponent(new MorphedMesh { Node = node, Primitive = p });
            }
            foreach (var child in node.Children) AddNode(child, o, part);
        }

        // "lit" in the manifest overrides what the file's materials say (an occluder draws nothing either way).
        static Material Lit(Material m, MaskPart part)
        {
            // A null Lit keeps the file's choice.
            if (part.Lit == null || m.Shader == ShaderKind.DepthOnly) return m;
            var shader = part.Lit.Value ? ShaderKind.Lit : ShaderKind.Unlit;
            if (m.Shader == shader) return m;
            // Copied because the material belongs to the loaded model, which UserMaskDecor also
            // reads and other primitives may share.
            var copy = m.Copy();
            copy.Shader = shader;
            return copy;
        }

        static void AddSticker(Texture2D picture, MaskPart part, SceneObject parent)
        {
            var w = part.Size;
            // Size is the width, and the height follows the picture's proportions: size 0.1 with a
            // 200 by 100 picture gives 0.05.
            var h = part.Size * picture.Height / picture.Width;
            var mesh = StickerMesh("sticker " + part.Label, w, h);
            parent.AddComponent<MeshFilter>().Mesh = mesh;
            parent.AddComponent<MeshRenderer>().Materials = new[]
            {
                new Material("sticker " + part.Label, ShaderKind.Unlit) { Texture = picture, Transparent = true, RenderQueue = DecorMaterials.TRANSPARENT_QUEUE },
            };
        }

        /// <summary>A flat picture <paramref name="w"/> by <paramref name="h"/> metres, centred, facing +z.</summary>
        public static Mesh StickerMesh(string name, float w, float h)
        {
            // Corners run counterclockwise from the bottom left as seen from +z, and both
            // triangles share the diagonal 0 to 2. UV v = 0 is at the bottom edge, as
            // SoftRaster.Sample expects.
            var mesh = new Mesh
            {
                Name = name,
                Vertices = new[] { new Vector3(-w / 2, -h / 2, 0), new Vector3(w / 2, -h / 2, 0), new Vector3(w / 2, h / 2, 0), new Vector3(-w / 2, h / 2, 0) },
                Normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
                UV = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
                Triangles = new[] { 0, 1, 2, 0, 2, 3 },
            };
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
