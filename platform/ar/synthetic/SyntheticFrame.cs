using System;
using System.Numerics;

namespace Platform.AR.Synthetic
{
    /// <summary>One picture of the synthetic camera with what its tracker saw; frames are reused, never reallocated per picture.</summary>
    internal sealed class SyntheticFrame
    {
        public const int MAX_PEOPLE = 2;

        public SyntheticFrame()
        {
            for (var i = 0; i < MAX_PEOPLE; i++)
                Faces[i] = new FaceObservation { Vertices = new Vector3[CanonicalFace.VertexCount] };
        }

        public byte[] Pixels = Array.Empty<byte>();
        public int Width;
        public int Height;

        public float Time;
        public LightEstimate Light;

        /// <summary>Pose of every person in the picture, seen or not.</summary>
        public readonly PersonPose[] Poses = new PersonPose[MAX_PEOPLE];
        public int People;

        /// <summary>The faces the tracker reports, the first <see cref="FaceCount"/> of them.</summary>
        public readonly FaceObservation[] Faces = new FaceObservation[MAX_PEOPLE];
        public int FaceCount;

        /// <summary>Which person each reported face belongs to.</summary>
        public readonly int[] FacePerson = new int[MAX_PEOPLE];

        public void EnsureSize(int width, int height)
        {
            if (Width == width && Height == height && Pixels.Length == width * height * 4) return;
            Width = width;
            Height = height;
            Pixels = new byte[width * height * 4];
        }
    }
}
