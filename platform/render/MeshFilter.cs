using Platform.Scene;

namespace Platform.Render
{
    /// <summary>
    /// Holds the mesh an object draws. A clone draws the same mesh as its original: meshes are
    /// shared, and whoever changes the geometry of one object gives it a mesh of its own (the
    /// face mesh visualizer makes its own when it wakes). A tracked face, cloned from its template
    /// with every mask, then costs no copy of the mask geometry, here or on the GPU.
    /// </summary>
    public sealed class MeshFilter : Component
    {
        public Mesh Mesh { get; set; }
    }

    /// <summary>A mesh used for hit tests; it can share the drawn mesh.</summary>
    public sealed class MeshCollider : Component
    {
        public Mesh SharedMesh { get; set; }

        protected override void RemapReferences(CloneMap map) { }
    }
}
