using System.Collections.Generic;
using System.Numerics;
using Platform.AR;
using Platform.Render;

namespace ZendarAr.Masks
{
    /// <summary>
    /// One piece of a mask's 3D decoration before it becomes a scene object: a placement in its
    /// parent's space (the mask root is face space), optionally a mesh with its material, and
    /// how it moves: pinned to a face vertex, or turned towards the camera.
    /// </summary>
    public sealed class DecorPart
    {
        public DecorPart(string name, Mesh mesh = null, Material material = null)
        {
            Name = name;
            Mesh = mesh;
            Material = material;
        }

        public string Name { get; }
        public Mesh Mesh { get; }
        public Material Material { get; }
        public Vector3 Position { get; set; }
        public Quaternion Rotation { get; set; } = Quaternion.Identity;
        public Vector3 Scale { get; set; } = Vector3.One;

        /// <summary>The face vertex this part follows, or -1.</summary>
        public int PinnedVertex { get; private set; } = -1;

        /// <summary>The part keeps turned towards the AR camera.</summary>
        public bool FacesCamera { get; set; }

        public List<DecorPart> Children { get; } = new List<DecorPart>();

        public Matrix4x4 LocalMatrix =>
            Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

        public DecorPart Add(DecorPart child)
        {
            Children.Add(child);
            return child;
        }

        public DecorPart Add(string name, Mesh mesh, Material material) => Add(new DecorPart(name, mesh, material));

        public DecorPart At(Vector3 position, Quaternion? rotation = null)
        {
            Position = position;
            if (rotation.HasValue) Rotation = rotation.Value;
            return this;
        }

        /// <summary>A part that follows vertex <paramref name="vertex"/> of the face mesh; it starts where the neutral face has it.</summary>
        public static DecorPart Pinned(string name, int vertex)
        {
            var part = new DecorPart(name) { PinnedVertex = vertex };
            part.Position = CanonicalFace.Vertices[vertex];
            return part;
        }

        /// <summary>A part that keeps turned towards the camera, at <paramref name="position"/>.</summary>
        public static DecorPart Facing(string name, Vector3 position) => new DecorPart(name) { Position = position, FacesCamera = true };
    }
}
