using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.AR;
using Platform.Render;

namespace ZendarAr.Masks
{
    /// <summary>Things above the head that keep turned towards the camera: a halo, antennae.</summary>
    public static class CameraFacing
    {
        /// <summary>A golden ring above the head with a soft glow; it keeps turned towards the camera.</summary>
        public static DecorPart Halo()
        {
            var halo = DecorPart.Facing("halo", new Vector3(0f, 0.19f, -0.01f));
            var tilt = Matrix4x4.CreateRotationX(0.42f);
            halo.Add("ring", MeshBuilder.Make("halo ring", b => Solids.Torus(b, 0.07f, 0.0065f, 56, 14, tilt)), DecorMaterials.Glow("halo gold", "#ffd95a"));
            halo.Add("glow", MeshBuilder.Make("halo glow", b => Solids.Torus(b, 0.07f, 0.016f, 56, 14, tilt)), DecorMaterials.Glass("halo glow", "#fff1a840", ShaderKind.Unlit));
            return halo;
        }

        /// <summary>Two antennae with glittering tips on top of the head; they keep turned towards the camera.</summary>
        public static DecorPart Antennae()
        {
            var antennae = DecorPart.Facing("antennae", new Vector3(0, (HeadModel.TopAt(0, 0.01f) ?? 0.14f) - 0.012f, 0.01f));
            var stalks = new MeshBuilder();
            var tips = new MeshBuilder();
            foreach (var side in new[] { -1, 1 })
            {
                var root = new Vector3(side * 0.018f, 0, 0);
                var tip = new Vector3(side * 0.058f, 0.078f, 0.012f);
                Tube.Add(stalks, Tube.Bezier(root, root + new Vector3(side * 0.004f, 0.036f, 0), tip + new Vector3(-side * 0.028f, -0.008f, 0), tip, 18), t => 0.0026f - 0.0011f * t, 10, Vector3.UnitZ);
                Solids.Sphere(tips, tip + new Vector3(side * 0.004f, 0.006f, 0), 0.0105f, 14, 20);
            }
            antennae.Add("stalks", stalks.ToMesh("antenna stalks"), DecorMaterials.Lit("antenna", "#2a1838"));
            antennae.Add("tips", tips.ToMesh("antenna tips"), DecorMaterials.Glow("antenna glow", "#ff6fd8"));
            return antennae;
        }
    }
}
