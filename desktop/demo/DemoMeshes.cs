using System;
using System.Numerics;
using Platform.Render;

namespace Desktop.Demo
{
    /// <summary>Simple meshes for the demo scene.</summary>
    internal static class DemoMeshes
    {
        /// <summary>A UV sphere: u runs once around, v from the bottom pole (0) to the top (1).</summary>
        public static Mesh Sphere(float radius, int rings, int segments)
        {
            var vertices = new Vector3[(rings + 1) * (segments + 1)];
            var normals = new Vector3[vertices.Length];
            var uv = new Vector2[vertices.Length];
            var i = 0;
            for (var r = 0; r <= rings; r++)
            {
                var v = (float)r / rings;
                var phi = MathF.PI * (v - 0.5f);
                for (var s = 0; s <= segments; s++, i++)
                {
                    var u = (float)s / segments;
                    var theta = 2f * MathF.PI * u;
                    var n = new Vector3(MathF.Cos(phi) * MathF.Sin(theta), MathF.Sin(phi), -MathF.Cos(phi) * MathF.Cos(theta));
                    normals[i] = n;
                    vertices[i] = n * radius;
                    uv[i] = new Vector2(u, v);
                }
            }
            var triangles = new int[rings * segments * 6];
            var t = 0;
            for (var r = 0; r < rings; r++)
            {
                for (var s = 0; s < segments; s++)
                {
                    var a = r * (segments + 1) + s;
                    var b = a + segments + 1;
                    triangles[t++] = a; triangles[t++] = b; triangles[t++] = a + 1;
                    triangles[t++] = a + 1; triangles[t++] = b; triangles[t++] = b + 1;
                }
            }
            var mesh = new Mesh { Name = "sphere", Vertices = vertices, Triangles = triangles, Normals = normals, UV = uv };
            mesh.RecalculateBounds();
            return mesh;
        }

        /// <summary>A rectangle in the XY plane facing −Z (towards a camera that looks along +Z).</summary>
        public static Mesh Quad(float width, float height)
        {
            var w = width * 0.5f;
            var h = height * 0.5f;
            var mesh = new Mesh
            {
                Name = "quad",
                Vertices = new[] { new Vector3(-w, -h, 0), new Vector3(w, -h, 0), new Vector3(w, h, 0), new Vector3(-w, h, 0) },
                Triangles = new[] { 0, 2, 1, 0, 3, 2 },
                Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
                UV = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            };
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
