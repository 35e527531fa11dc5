using System.Collections.Generic;
using System.Numerics;
using Platform.Render;

namespace ZendarAr.Masks.Folders
{
    /// <summary>A glTF model read into the engine's meshes and materials: its scene's node tree.</summary>
    public sealed class LoadedModel
    {
        public List<ModelNode> Roots = new List<ModelNode>();
        public int Triangles;
        public int Vertices;

        /// <summary>The names of the morph targets of every mesh, in the order they come (a name may repeat across meshes).</summary>
        public List<string> MorphNames = new List<string>();

        /// <summary>Whether any mesh has morph target number <paramref name="index"/>, or one named <paramref name="name"/>.</summary>
        public bool HasMorph(string name)
        {
            var found = false;
            Walk(n =>
            {
                if (n.MorphIndex(name) >= 0) found = true;
            });
            return found;
        }

        public void Walk(System.Action<ModelNode> visit)
        {
            foreach (var r in Roots) r.Walk(visit);
        }
    }

    /// <summary>One node: its placement in its parent's space, its mesh's primitives (with their morph targets) and its children.</summary>
    public sealed class ModelNode
    {
        public string Name = "node";
        public Matrix4x4 Local = Matrix4x4.Identity;
        public List<ModelPrimitive> Primitives = new List<ModelPrimitive>();
        public List<ModelNode> Children = new List<ModelNode>();

        /// <summary>Names of the mesh's morph targets (empty text where the file names none).</summary>
        public string[] MorphNames = System.Array.Empty<string>();

        /// <summary>The weights the file starts the mesh with.</summary>
        public float[] MorphWeights = System.Array.Empty<float>();

        /// <summary>The morph target a binding names: by name, or by its number as text; -1 when there is none.</summary>
        public int MorphIndex(string nameOrNumber)
        {
            if (nameOrNumber == null) return -1;
            for (var i = 0; i < MorphNames.Length; i++)
                if (MorphNames[i] == nameOrNumber) return i;
            if (int.TryParse(nameOrNumber, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n < MorphNames.Length) return n;
            return -1;
        }

        public void Walk(System.Action<ModelNode> visit)
        {
            visit(this);
            foreach (var c in Children) c.Walk(visit);
        }
    }

    /// <summary>A mesh with one material, and for each morph target what it adds to the positions and normals.</summary>
    public sealed class ModelPrimitive
    {
        public Mesh Mesh;
        public Material Material;

        /// <summary>Per morph target, per vertex: the position offset at weight 1.</summary>
        public Vector3[][] PositionDeltas = System.Array.Empty<Vector3[]>();

        /// <summary>Per morph target, per vertex: the normal offset at weight 1 (null where the file gives none).</summary>
        public Vector3[][] NormalDeltas = System.Array.Empty<Vector3[]>();

        /// <summary>The positions and normals at all weights 0.</summary>
        public Vector3[] BasePositions = System.Array.Empty<Vector3>();
        public Vector3[] BaseNormals = System.Array.Empty<Vector3>();
    }
}
