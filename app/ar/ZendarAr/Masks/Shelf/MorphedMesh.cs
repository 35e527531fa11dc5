using Platform.Scene;
using ZendarAr.Masks.Folders;

namespace ZendarAr.Masks.Shelf
{
    /// <summary>Marks a mesh object of a model part with the node and primitive it came from, for the part's <see cref="PartDriver"/>.</summary>
    public sealed class MorphedMesh : Component
    {
        public ModelNode Node;
        public ModelPrimitive Primitive;
    }
}
