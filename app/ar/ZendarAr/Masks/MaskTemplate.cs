using System.Numerics;
using Platform.Render;
using Platform.Scene;

namespace ZendarAr.Masks
{
    /// <summary>
    /// Turns a mask's decoration into the scene object the face visualizer instantiates under
    /// each face: a root at the face's origin with one child object per part. Pinned parts get a
    /// <see cref="FaceBinding"/>, camera-facing parts a <see cref="Neck"/>.
    /// </summary>
    public static class MaskTemplate
    {
        public static SceneObject Build(MaskDesign design, DecorPart decoration, SceneObject parent)
        {
            var root = new SceneObject("Mask " + design.Id + " " + design.Name, parent);
            root.SetActive(false);
            if (IsPlainGroup(decoration))
                foreach (var child in decoration.Children) Add(child, root);
            else Add(decoration, root);
            return root;
        }

        // A group that only gathers parts: its children can sit straight under the root.
        static bool IsPlainGroup(DecorPart part) =>
            part.Mesh == null && part.PinnedVertex < 0 && !part.FacesCamera && part.Position == Vector3.Zero &&
            part.Rotation == Quaternion.Identity && part.Scale == Vector3.One;

        static void Add(DecorPart part, SceneObject parent)
        {
            var o = new SceneObject(part.Name, parent);
            o.Transform.LocalPosition = part.Position;
            o.Transform.LocalRotation = part.Rotation;
            o.Transform.LocalScale = part.Scale;
            if (part.Mesh != null)
            {
                o.AddComponent<MeshFilter>().Mesh = part.Mesh;
                o.AddComponent<MeshRenderer>().Materials = new[] { part.Material };
            }
            if (part.PinnedVertex >= 0)
            {
                var binding = o.AddComponent<FaceBinding>();
                binding.androidVertexId = part.PinnedVertex;
                binding.iOSVertexId = part.PinnedVertex;
            }
            if (part.FacesCamera) o.AddComponent<Neck>();
            foreach (var child in part.Children) Add(child, o);
        }
    }
}
