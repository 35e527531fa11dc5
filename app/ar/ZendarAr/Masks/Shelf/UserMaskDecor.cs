/*
 * Turns a loaded mask into a tree of DecorPart nodes, which UserMaskTemplate.Build hands to
 * MaskIcon.Render when the mask brings no icon. Build makes an anchor and a placement for each
 * part it keeps, and Add then copies the model's nodes below them recursively. The nesting follows
 * the scene template's, so a change to placement in one is needed in the other.
 */
using System.Numerics;
using Platform.AR;
using ZendarAr.Masks.Folders;

namespace ZendarAr.Masks.Shelf
{
    /// <summary>A read mask's models as a decoration at rest (morph weights as the files start them), for drawing its carousel picture.</summary>
    public static class UserMaskDecor
    {
        public static DecorPart Build(LoadedMask mask)
        {
            var root = new DecorPart(mask.Name);
            foreach (var loaded in mask.Parts)
            {
                var part = loaded.Part;
                // A part that has only a picture has no model and adds nothing here.
                if (part.Kind == MaskPartKind.Occluder || loaded.Model == null) continue;
                var anchor = root.Add(new DecorPart("part " + loaded.Index));
                if (loaded.AnchorVertex >= 0) anchor.Position = CanonicalFace.Vertices[loaded.AnchorVertex];
                var placement = anchor.Add(new DecorPart("placement"));
                placement.Position = part.Offset;
                placement.Rotation = UserMaskTemplate.Rotation(part.Rotation);
                placement.Scale = part.Scale;
                foreach (var node in loaded.Model.Roots) Add(node, placement);
            }
            return root;
        }

        static void Add(ModelNode node, DecorPart parent)
        {
            var d = parent.Add(new DecorPart(node.Name));
            // A matrix that cannot be decomposed leaves the node's transform at its defaults;
            // meshes and children are still added.
            if (Matrix4x4.Decompose(node.Local, out var scale, out var rotation, out var translation))
            {
                d.Position = translation;
                d.Rotation = rotation;
                d.Scale = scale;
            }
            foreach (var p in node.Primitives)
                if (p.Material != null && p.Material.Shader != Platform.Render.ShaderKind.DepthOnly) d.Add(node.Name, p.Mesh, p.Material);
            foreach (var child in node.Children) Add(child, d);
        }
    }
}
