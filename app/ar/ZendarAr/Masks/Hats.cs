/*
 * Builds three hats as DecorPart objects, each modelled upright around its own y axis and set on
 * the head by the offset and tilt given to At. The pieces of a hat share that local space, so
 * their radii and heights must agree with each other, and moving the whole hat takes only a change
 * to At. Round pieces are outlines of (radius, height) points turned by Lathe or simple solids,
 * one mesh per material. The methods share no state; only Crown uses SpikePlace, which keeps its
 * spikes and pearls together.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.AR;
using Platform.Render;

namespace ZendarAr.Masks
{
    /// <summary>Hats and crowns: top hat, party hat, king's crown.</summary>
    public static class Hats
    {
        public static DecorPart TopHat()
        {
            // Worn low: the crown holds the top of the head, the brim sits above the brows.
            var hat = new DecorPart("top hat").At(new Vector3(0.004f, 0.094f, -0.014f), Placement.Tilt(-0.14f, -0.08f));
            // Felt and band are both sized from R, which is 8 mm more than the head's greatest
            // half-width of 0.080.
            const float R = 0.088f;
            var felt = MeshBuilder.Make("hat felt", b =>
            {
                // Brim (curled up at the sides), then the crown, flaring a little to the top.
                var profile = new List<Vector2>
                {
                    new Vector2(0f, -0.003f), new Vector2(R + 0.042f, -0.003f), new Vector2(R + 0.042f, -0.003f),
                    new Vector2(R + 0.05f, 0.004f), new Vector2(R + 0.048f, 0.009f), new Vector2(R + 0.048f, 0.009f),
                    new Vector2(R + 0.036f, 0.006f), new Vector2(R + 0.002f, 0.004f), new Vector2(R + 0.002f, 0.004f),
                    new Vector2(R - 0.001f, 0.04f), new Vector2(R, 0.1f), new Vector2(R + 0.005f, 0.15f), new Vector2(R + 0.005f, 0.15f),
                    new Vector2(R + 0.004f, 0.154f), new Vector2(R - 0.002f, 0.156f), new Vector2(R - 0.002f, 0.156f), new Vector2(0f, 0.156f),
                };
                // The outline starts and ends at radius 0, so the hat is closed below and on top.
                // The brim reaches 0.138 and the crown widens from 0.087 to 0.093.
                Lathe.Add(b, profile, 48);
            });
            hat.Add("felt", felt, DecorMaterials.Lit("black felt", "#24222a"));
            // At 1.5 mm over R the band shows outside the felt, which narrows to R - 0.001 at
            // height 0.04.
            var band = MeshBuilder.Make("hat band", b => Solids.Cylinder(b, R + 0.0015f, 0.028f, 48, Matrix4x4.CreateTranslation(0, 0.006f, 0)));
            hat.Add("band", band, DecorMaterials.Lit("red satin", "#b3122e"));
            return hat;
        }

        public static DecorPart PartyHat()
        {
            var hat = new DecorPart("party hat").At(new Vector3(0.026f, 0.128f, -0.01f), Placement.Tilt(-0.08f, -0.38f));
            hat.Add("cone", MeshBuilder.Make("party cone", b => Solids.Cone(b, 0.048f, 0.125f, 40, Matrix4x4.Identity)),
                DecorMaterials.Lit("party stripes", DecorTextures.Stripes("party stripes", "#ff4fa0", "#ffd23a", 8)));
            // The centre is 3 mm above the cone's height of 0.125 and the radius 16 mm, so the
            // ball swallows the tip.
            hat.Add("pompom", MeshBuilder.Make("pompom", b => Solids.Sphere(b, new Vector3(0, 0.128f, 0), 0.016f, 14, 20)), DecorMaterials.Lit("pompom", "#35c8ff"));
            hat.Add("trim", MeshBuilder.Make("hat trim", b => Solids.Torus(b, 0.047f, 0.006f, 40, 12, Matrix4x4.CreateTranslation(0, 0.004f, 0))), DecorMaterials.Lit("trim", "#35c8ff"));
            return hat;
        }

        public static DecorPart Crown()
        {
            var crown = new DecorPart("crown").At(new Vector3(0f, 0.104f, -0.012f), Placement.Tilt(-0.12f, 0.05f));
            var gold = DecorMaterials.Lit("gold", "#f3c23c");
            const int POINTS = 8;
            const float R = 0.079f;
            // Band and spikes go into one mesh because they share the gold.
            crown.Add("band", MeshBuilder.Make("crown band", b =>
            {
                // Runs up the outside and back down the inside without reaching the axis, which
                // leaves an open ring for the velvet to fill.
                var profile = new List<Vector2>
                {
                    new Vector2(R - 0.004f, 0f), new Vector2(R + 0.002f, 0f), new Vector2(R + 0.002f, 0f),
                    new Vector2(R + 0.004f, 0.006f), new Vector2(R + 0.003f, 0.012f), new Vector2(R + 0.003f, 0.012f),
                    new Vector2(R + 0.005f, 0.032f), new Vector2(R + 0.005f, 0.032f), new Vector2(R - 0.003f, 0.032f), new Vector2(R - 0.003f, 0.032f), new Vector2(R - 0.006f, 0f),
                };
                Lathe.Add(b, profile, 56);
                // Spikes stand 45° apart with their feet at height 0.03, 2 mm below the rim's top,
                // so no gap shows. SpikePlace multiplies in row-vector order: lean first, then
                // move out to the rim, then turn about the crown's axis.
                for (var k = 0; k < POINTS; k++)
                    Solids.Cone(b, 0.0115f, 0.03f, 20, SpikePlace(k, POINTS, R));
            }), gold);
            crown.Add("pearls", MeshBuilder.Make("crown pearls", b =>
            {
                for (var k = 0; k < POINTS; k++)
                {
                    // The 0.03 is the spike's height put through the spike's own matrix, so the
                    // pearl sits on the leaning tip, at about (0, 0.060, 0.084) for k = 0. Change
                    // both heights together.
                    var p = Vector3.Transform(new Vector3(0, 0.03f, 0), SpikePlace(k, POINTS, R));
                    Solids.Sphere(b, p, 0.0058f, 8, 12);
                }
            }), DecorMaterials.Lit("pearl", "#fff8ee"));
            var jewels = new[] { ("ruby", "#e0193a"), ("emerald", "#19b35a"), ("sapphire", "#2257e0") };
            for (var j = 0; j < jewels.Length; j++)
            {
                var (name, hex) = jewels[j];
                // The lambda reads j when it runs, and a for loop has one j for all its turns, so
                // it must run before the loop moves on.
                crown.Add(name, MeshBuilder.Make(name, b =>
                {
                    // Steps of 3 interleave the colours over 16 places: rubies take 0, 3 … 15
                    // (six), emeralds and sapphires five each. Places 15 and 0 are neighbours, so
                    // two rubies meet there.
                    for (var k = j; k < POINTS * 2; k += 3)
                    {
                        // Works out to k × 22.5°: even places lie below a spike, odd ones between
                        // two.
                        var a = MathF.Tau * (k + 0.5f) / (POINTS * 2) - MathF.PI / POINTS * 0.5f;
                        var place = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
                        // The band's outer face is at R + 0.0035 at this height, so a jewel 3 mm
                        // deep either way sits 1 mm into the gold.
                        var p = Vector3.Transform(new Vector3(0, 0.017f, R + 0.0055f), place);
                        Solids.Ellipsoid(b, p, new Vector3(0.0065f, 0.0075f, 0.003f), 8, 12, place);
                    }
                }), DecorMaterials.Lit(name, hex));
            }
            crown.Add("velvet", MeshBuilder.Make("crown velvet", b =>
            {
                // A quarter ellipse from radius 0.075 at height 0.006, where its edge is buried in
                // the band, to the axis at 0.051, above the rim but below the spike tips.
                var profile = Lathe.Sample(t => new Vector2((R - 0.004f) * MathF.Cos(t * MathF.PI / 2), 0.006f + 0.045f * MathF.Sin(t * MathF.PI / 2)), 10);
                Lathe.Add(b, profile, 40);
            }), DecorMaterials.Lit("red velvet", "#9c1030"));
            return crown;
        }

        // A spike standing on the crown's rim, leaning out a little.
        static Matrix4x4 SpikePlace(int k, int count, float radius) =>
            Matrix4x4.CreateRotationX(0.14f) * Matrix4x4.CreateTranslation(0, 0.03f, radius + 0.001f) * Matrix4x4.CreateRotationY(MathF.Tau * k / count);
    }
}
