using System;
using System.Collections.Generic;
using System.Numerics;

namespace ZendarAr.Masks
{
    /// <summary>Ellipsoids, tori, cones and capsules built on <see cref="Lathe"/>.</summary>
    public static class Solids
    {
        /// <summary>An ellipsoid with the given semi-axes, turned by <paramref name="rotation"/> and moved to <paramref name="centre"/>.</summary>
        public static void Ellipsoid(MeshBuilder b, Vector3 centre, Vector3 radii, int rings = 16, int segments = 24, Quaternion? rotation = null)
        {
            var first = b.VertexCount;
            var profile = Lathe.Sample(t =>
            {
                var (sin, cos) = MathF.SinCos(MathF.PI * t);
                return new Vector2(sin, -cos);
            }, rings);
            Lathe.Add(b, profile, segments);
            var m = Matrix4x4.CreateScale(radii) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(centre);
            b.Transform(m, first);
        }

        public static void Sphere(MeshBuilder b, Vector3 centre, float radius, int rings = 12, int segments = 18) =>
            Ellipsoid(b, centre, new Vector3(radius), rings, segments);

        /// <summary>A torus about the Y axis (before <paramref name="place"/>): ring radius <paramref name="major"/>, tube radius <paramref name="minor"/>.</summary>
        public static void Torus(MeshBuilder b, float major, float minor, int ringSegments, int tubeSegments, Matrix4x4 place, float squashY = 1f)
        {
            var profile = new List<Vector2>(tubeSegments + 1);
            var normals = new List<Vector2>(tubeSegments + 1);
            for (var i = 0; i <= tubeSegments; i++)
            {
                var a = -MathF.PI / 2 + MathF.Tau * i / tubeSegments;
                var (sin, cos) = MathF.SinCos(a);
                profile.Add(new Vector2(major + minor * cos, minor * squashY * sin));
                normals.Add(new Vector2(cos * squashY, sin));
            }
            Lathe.Add(b, profile, ringSegments, place, normals);
        }

        /// <summary>A cone standing on the XZ plane, its tip at <paramref name="height"/>; the base is closed.</summary>
        public static void Cone(MeshBuilder b, float radius, float height, int segments, Matrix4x4 place, float roundTip = 0f)
        {
            var profile = new List<Vector2> { new Vector2(0, 0), new Vector2(radius, 0), new Vector2(radius, 0) };
            const int STEPS = 8;
            for (var i = 1; i <= STEPS; i++)
            {
                var t = (float)i / STEPS;
                // A slightly bulging flank, rounded at the tip when asked.
                var r = radius * (1 - t) * (1 + 0.15f * t * (1 - t) * 4);
                if (roundTip > 0 && i == STEPS) r = 0;
                profile.Add(new Vector2(r, height * t));
            }
            Lathe.Add(b, profile, segments, place);
        }

        /// <summary>A closed cylinder of the given radius between heights 0 and <paramref name="height"/>, with creased rims.</summary>
        public static void Cylinder(MeshBuilder b, float radius, float height, int segments, Matrix4x4 place, float topRadius = -1f)
        {
            var top = topRadius < 0 ? radius : topRadius;
            var profile = new List<Vector2>
            {
                new Vector2(0, 0), new Vector2(radius, 0), new Vector2(radius, 0),
                new Vector2(top, height), new Vector2(top, height), new Vector2(0, height),
            };
            Lathe.Add(b, profile, segments, place);
        }
    }
}
