using Platform.Scene;

namespace Platform.Render
{
    /// <summary>Holds the mesh an object draws.</summary>
    public sealed class MeshFilter : Component
    {
        public Mesh Mesh { get; set; }

        // A cloned object gets its own mesh, so that changing one face does not change the template.
        protected override Component CloneComponent()
        {
            var copy = (MeshFilter)base.CloneComponent();
            if (Mesh != null)
            {
                copy.Mesh = new Mesh
                {
                    Name = Mesh.Name,
                    Vertices = (System.Numerics.Vector3[])Mesh.Vertices.Clone(),
                    Triangles = (int[])Mesh.Triangles.Clone(),
                    Normals = (System.Numerics.Vector3[])Mesh.Normals.Clone(),
                    UV = (System.Numerics.Vector2[])Mesh.UV.Clone(),
                };
                copy.Mesh.RecalculateBounds();
            }
            return copy;
        }
    }

    /// <summary>A mesh used for hit tests; it can share the drawn mesh.</summary>
    public sealed class MeshCollider : Component
    {
        public Mesh SharedMesh { get; set; }

        protected override void RemapReferences(CloneMap map) { }
    }
}
