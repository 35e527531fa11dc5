/*
 * Paints a mask's button picture in software, on a raster twice the final size. Render flattens
 * the decoration tree into meshes, lets Fit choose the raster's scale and centre, draws the
 * portrait, then the decorations, then the badge's rim and cut-out, and finally scales the result
 * down. Fit has to come before DrawPortrait, which turns pixels into head coordinates through that
 * scale and centre. The portrait also writes depth, so that decorations drawn afterwards can pass
 * behind the head. Its shapes are signed distances in head units, negative inside, which Cover
 * turns into soft-edged coverage.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.AR;
using Platform.Render;

namespace ZendarAr.Masks
{
    /// <summary>
    /// The button picture of a mask: a round badge with a head and shoulders seen from the front,
    /// the mask's paint on the face and its decorations drawn in 3D over it.
    /// </summary>
    public static class MaskIcon
    {
        public const int SIZE = 256;
        const int SUPERSAMPLE = 2;

        // From under the chin to the top of the hair.
        const float HEAD_HEIGHT = 0.29f;

        static readonly Color SKIN = Color.FromHex("#f3c9a5");
        static readonly Color SKIN_SHADE = Color.FromHex("#d99a78");
        static readonly Color HAIR = Color.FromHex("#4a2e1f");
        static readonly Color HAIR_SHINE = Color.FromHex("#7a5038");
        static readonly Color LIPS = Color.FromHex("#d9676f");
        static readonly Color IRIS = Color.FromHex("#5a3a22");
        static readonly Color BROW = Color.FromHex("#5a3a28");
        static readonly Color EYE_WHITE = Color.FromHex("#fbf7f2");
        static readonly Color LASH = Color.FromHex("#2a1a14");
        static readonly Color LIP_LINE = Color.FromHex("#8a2e36");

        public static Sprite Render(MaskDesign design, DecorPart decoration, Texture2D paint, int size = SIZE)
        {
            // With the default size the raster is 512 by 512, so each final pixel gathers 2 by 2
            // samples.
            var n = size * SUPERSAMPLE;
            var raster = new SoftRaster(n, n);
            var parts = new List<(Mesh mesh, Material material, Matrix4x4 world)>();
            Collect(decoration, Matrix4x4.Identity, parts);
            Fit(raster, parts, n);

            var radius = n * 0.48f;
            var centre = new Vector2(n * 0.5f);
            DrawPortrait(raster, design, paint, radius, centre);
            // Opaque parts go first so that transparent ones blend over finished colours. Within
            // each pass the order is that of the decoration tree, with no sorting by depth.
            foreach (var (mesh, material, world) in parts)
                if (!material.Transparent) raster.Draw(mesh, world, material);
            foreach (var (mesh, material, world) in parts)
                if (material.Transparent) raster.Draw(mesh, world, material);
            Badge(raster, design, radius, centre);

            var bytes = raster.Downsample(SUPERSAMPLE, out var w, out var h);
            var texture = new Texture2D(w, h, "mask " + design.Id + " button");
            texture.SetPixels(w, h, bytes);
            return new Sprite(texture, "mask " + design.Id);
        }

        /// <summary>The parts of a decoration with their meshes, in the decoration root's space.</summary>
        public static void Collect(DecorPart part, Matrix4x4 parent, List<(Mesh, Material, Matrix4x4)> into)
        {
            // System.Numerics multiplies row vectors from the left, so the part's own matrix comes
            // first and its parent's second. A part without mesh or material is not drawn but
            // still passes its matrix on to its children.
            var world = part.LocalMatrix * parent;
            if (part.Mesh != null && part.Material != null) into.Add((part.Mesh, part.Material, world));
            foreach (var child in part.Children) Collect(child, world, into);
        }

        // Frames the head with its decorations: big enough to read, small enough that tall
        // decorations still mostly fit the disc.
        static void Fit(SoftRaster raster, List<(Mesh mesh, Material material, Matrix4x4 world)> parts, int n)
        {
            // The box starts as that of the bare head, so a mask with small decorations is framed
            // by the head, and decorations can only enlarge it.
            var min = new Vector2(-0.088f, -0.135f);
            var max = new Vector2(0.088f, HeadModel.TOP + 0.008f);
            foreach (var (mesh, _, world) in parts)
                foreach (var v in mesh.Vertices)
                {
                    var p = Vector3.Transform(v, world);
                    min = Vector2.Min(min, new Vector2(p.X, p.Y));
                    max = Vector2.Max(max, new Vector2(p.X, p.Y));
                }
            var size = max - min;
            // Tall or wide decorations may be cut by the rim a little; the face may not shrink much.
            var fit = MathF.Min(n * 0.98f / size.X, n * 0.98f / size.Y);
            // For n = 512 the scale stays between about 1095 and 1589 pixels per unit. A box 0.4
            // high asks for 1254 and gets it; one 0.6 high asks for 836, is raised to 1095 and so
            // loses its ends at the rim.
            raster.Scale = Math.Clamp(fit, n * 0.62f / HEAD_HEIGHT, n * 0.9f / HEAD_HEIGHT);
            var middle = (min + max) * 0.5f;
            // Keep the face near the middle even when a decoration reaches far to one side.
            middle.X = Math.Clamp(middle.X, -0.02f, 0.02f);
            // Limited from above only: a tall hat would otherwise pull the frame up and push the
            // face towards the bottom of the disc.
            middle.Y = MathF.Min(middle.Y, 0.085f);
            // The signs differ because image rows grow downwards while Y grows upwards. With a
            // scale of 1200 and middle.Y = 0.05 the head's origin lands 60 pixels below the
            // centre, which puts the middle of the box on it.
            raster.Centre = new Vector2(n * 0.5f - middle.X * raster.Scale, n * 0.5f + middle.Y * raster.Scale);
        }

        /// <summary>
        /// Paints each pixel from back to front: backdrop, shoulders, neck, back hair, ears, head,
        /// mask paint, top hair. Each layer blends over the one before, so their order is what
        /// hides one behind another. The raster must be square, as its width serves for both
        /// directions.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static void DrawPortrait(SoftRaster r, MaskDesign design, Texture2D paint, float radius, Vector2 centre)
        {
            var n = r.Width;
            // The size of one raster pixel in head units, which keeps soft edges one pixel wide at
            // whatever scale Fit chose.
            var px = 1f / r.Scale;
            var shirt = Color.Lerp(design.BackdropEdge, Color.Black, 0.25f);
            var eyeHalf = FaceMap.EYE_HALF / PaintCanvas.MM;
            var mouthHalf = FaceMap.MOUTH_HALF / PaintCanvas.MM;
            for (var y = 0; y < n; y++)
            {
                // What depends on the height alone.
                var rowY = r.ToView(0, y).Y;
                var hw = HeadModel.HalfWidth(rowY);
                var frontDepth = HeadModel.FrontDepth(rowY);
                // The lower limit on hw also protects the division by hw further down, near the
                // top and bottom of the head where the outline narrows to nothing.
                var inHead = rowY > HeadModel.BOTTOM && rowY < HeadModel.TOP && hw > 1e-5f;
                for (var x = 0; x < n; x++)
                {
                    var k = y * n + x;
                    var p = r.ToView(x, y);
                    var fromCentre = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) / radius;
                    var back = Color.Lerp(design.Backdrop, Color.Lerp(design.Backdrop, design.BackdropEdge, 0.55f), Noise.SmoothStep(0.2f, 1.05f, fromCentre));
                    r.Blend(k, back, 1f);

                    // Shoulders and neck.
                    var shoulders = p.Y < -0.16f ? Cover(Ellipse(p, new Vector2(0, -0.265f), new Vector2(0.165f, 0.1f)), px) : 0f;
                    if (shoulders > 0)
                    {
                        r.Blend(k, Color.Lerp(shirt, shirt * 1.2f, Noise.SmoothStep(-0.2f, -0.15f, p.Y)), shoulders);
                        r.Depth[k] = 0.02f;
                    }
                    var neck = p.Y < -0.05f && p.Y > -0.21f ? Cover(MathF.Abs(p.X) - 0.04f, px) : 0f;
                    if (neck > 0)
                    {
                        var t = MathF.Abs(p.X) / 0.04f;
                        // The mix towards the shade is 0.35 in the middle of the neck and 0.85 at
                        // its sides, with up to 0.4 more just under the chin, as if the head cast
                        // a shadow there.
                        r.Blend(k, Color.Lerp(SKIN * 0.9f, SKIN_SHADE, 0.35f + 0.5f * t * t + 0.4f * Noise.SmoothStep(-0.09f, -0.06f, p.Y)), neck);
                        r.Depth[k] = HeadModel.CORE_Z + 0.035f;
                    }

                    // Hair behind the head and the ears.
                    var hairBack = p.Y > -0.005f ? Cover(Ellipse(p, new Vector2(0, 0.045f), new Vector2(0.087f, 0.118f)), px) : 0f;
                    // Only colour is written here, no depth, so this hair does not hold back
                    // decorations drawn later.
                    if (hairBack > 0) r.Blend(k, HAIR * 0.85f, hairBack);
                    for (var side = -1f; side <= 1f; side += 2f)
                    {
                        // A cheap box test before the costlier ellipse. It is 0.002 larger than
                        // the ear each way, which leaves room for the soft edge.
                        if (MathF.Abs(p.X - side * 0.078f) > 0.014f || MathF.Abs(p.Y - 0.008f) > 0.023f) continue;
                        var ear = Cover(Ellipse(p, new Vector2(side * 0.078f, 0.008f), new Vector2(0.012f, 0.021f)), px);
                        if (ear <= 0) continue;
                        var d = Ellipse(p, new Vector2(side * 0.08f, 0.008f), new Vector2(0.006f, 0.013f));
                        r.Blend(k, d < 0 ? SKIN_SHADE : Color.Lerp(SKIN, SKIN_SHADE, 0.35f), ear);
                        // Keeps the larger, nearer depth where the neck has already written one.
                        r.Depth[k] = MathF.Max(r.Depth[k], HeadModel.CORE_Z);
                    }

                    if (!inHead) continue;
                    var head = Cover(MathF.Abs(p.X) - hw, px);
                    if (head <= 0) continue;
                    // Soft-edge pixels lie slightly outside hw; without the limit the square root
                    // below would get a negative number and give NaN.
                    var across = MathF.Min(MathF.Abs(p.X) / hw, 1f);
                    var round = MathF.Sqrt(1f - across * across);
                    // Treats each height of the head as a half ellipse. At 0.6 of the way out,
                    // round is 0.8, so the surface stands at 0.8 of the front depth and the skin
                    // is about 93% of the way from shade to full colour.
                    r.Depth[k] = HeadModel.CORE_Z + frontDepth * round;
                    var skin = Color.Lerp(SKIN_SHADE, SKIN, 0.35f + 0.65f * MathF.Sqrt(round));
                    skin = Face(p, skin, eyeHalf, mouthHalf, px);
                    r.Blend(k, skin, head);

                    if (paint != null)
                    {
                        // The paint is laid out flat: find where this point of the face seen from the front is in it.
                        var mm = PaintCanvas.FromLaid(CanonicalFaceLayout.Lay(p));
                        if (FaceMap.Covers(mm))
                        {
                            var c = SoftRaster.Sample(paint, PaintCanvas.ToUv(mm));
                            // Multiplied by head so that the paint fades out with the outline
                            // instead of spilling onto the backdrop.
                            if (c.A > 0) r.Blend(k, c, c.A * head);
                        }
                    }

                    // Hair on top, from a hairline that dips towards the temples.
                    var hairline = 0.104f - 0.09f * across * across * across;
                    // The hairline is at 0.104 in the middle, about 0.093 halfway out and 0.014 at
                    // the outline. The distance is negative above it, so hair covers everything
                    // higher, and the factor head keeps it within the skull.
                    var hair = Cover(hairline - p.Y, px * 1.5f) * head;
                    if (hair > 0)
                    {
                        // A bright band along the slanted line y = 0.135 - 0.25x, strongest at 0.6
                        // and fading within some 0.006 to either side.
                        var shine = MathF.Exp(-MathF.Pow((p.Y - 0.135f + 0.25f * p.X) / 0.006f, 2)) * 0.6f;
                        r.Blend(k, Color.Lerp(HAIR, HAIR_SHINE, shine), hair);
                    }
                }
            }
        }

        // Eyes, brows, nose and lips of the bare face; the paint goes over them.
        static Color Face(Vector2 p, Color skin, Vector2 eyeHalf, Vector2 mouthHalf, float px)
        {
            for (var side = -1; side <= 1; side += 2)
            {
                var eye = FaceMap.Eye(side) / PaintCanvas.MM;
                // Skips pixels that neither eye nor brow can reach. The 0.02 above the eye leaves
                // room for the brow, whose top edge is about 0.0152 above the eye's centre.
                if (MathF.Abs(p.X - eye.X) > eyeHalf.X * 1.3f || p.Y < eye.Y - eyeHalf.Y * 1.2f || p.Y > eye.Y + 0.02f) continue;
                var brow = Cover(Arc(p, eye + new Vector2(0, 0.004f), new Vector2(eyeHalf.X * 1.15f, 0.016f), 0.0016f, 0.2f), px);
                if (brow > 0) skin = Color.Lerp(skin, BROW, brow * 0.85f);
                var lid = Ellipse(p, eye, eyeHalf * new Vector2(0.95f, 0.85f));
                if (lid < px)
                {
                    var white = Cover(lid, px);
                    var iris = Cover(Vector2.Distance(p, eye + new Vector2(0, -0.0005f)) - eyeHalf.Y * 0.78f, px);
                    var shine = Cover(Vector2.Distance(p, eye + new Vector2(-0.0015f, 0.0012f)) - eyeHalf.Y * 0.22f, px);
                    // The eye is mixed in full first and laid on the skin last through the lid's
                    // coverage, so the lids cut off an iris that is taller than the opening.
                    var c = Color.Lerp(EYE_WHITE, IRIS, iris);
                    c = Color.Lerp(c, Color.White, shine);
                    // Upper lash line.
                    var lash = Cover(MathF.Abs(lid + 0.0006f) - 0.0007f, px) * (p.Y > eye.Y ? 1f : 0.3f);
                    c = Color.Lerp(c, LASH, lash);
                    skin = Color.Lerp(skin, c, white);
                }
            }
            // Leaves early for pixels outside the strip that holds nose and lips.
            if (MathF.Abs(p.X) > 0.03f || p.Y > FaceMap.NOSE_TIP.Y / PaintCanvas.MM + 0.01f || p.Y < FaceMap.MOUTH.Y / PaintCanvas.MM - 0.012f) return skin;
            var noseShade = Cover(Ellipse(p, FaceMap.NOSE_TIP / PaintCanvas.MM + new Vector2(0, -0.004f), new Vector2(0.007f, 0.0025f)), px);
            skin = Color.Lerp(skin, SKIN_SHADE, noseShade * 0.55f);
            var mouth = FaceMap.MOUTH / PaintCanvas.MM;
            var lips = Cover(Ellipse(p, mouth + new Vector2(0, -0.001f), mouthHalf * new Vector2(0.85f, 0.8f)), px);
            if (lips > 0)
            {
                // The negative bend makes the line sag: it lies 0.0018 above the mouth's centre in
                // the middle and 0.006 above at its ends, which reads as a smile.
                var line = Cover(Arc(p, mouth + new Vector2(0, 0.006f), new Vector2(mouthHalf.X * 0.8f, 0.007f), 0.0009f, -1f), px);
                skin = Color.Lerp(skin, LIPS, lips);
                skin = Color.Lerp(skin, LIP_LINE, line);
            }
            return skin;
        }

        // The rim of the badge and the round cut-out.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static void Badge(SoftRaster r, MaskDesign design, float radius, Vector2 centre)
        {
            // Runs after the decorations, so the rim covers them and the cut-out trims them. For n
            // = 512 the radius is 245.76 and the rim about 11 pixels wide. Colour and alpha are
            // scaled together, so pixels outside the disc end at zero in all four channels.
            var n = r.Width;
            var rim = n * 0.022f;
            for (var y = 0; y < n; y++)
                for (var x = 0; x < n; x++)
                {
                    var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre);
                    var k = y * n + x;
                    var ring = Math.Clamp(d - (radius - rim) + 0.5f, 0f, 1f);
                    if (ring > 0) r.Blend(k, design.BackdropEdge, ring);
                    var inside = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                    var o = k * 4;
                    r.Pixels[o] *= inside;
                    r.Pixels[o + 1] *= inside;
                    r.Pixels[o + 2] *= inside;
                    r.Pixels[o + 3] *= inside;
                }
        }

        /// <summary>
        /// Half a pixel inside the edge or deeper gives 1, exactly on the edge 0.5, half a pixel
        /// outside or farther 0.
        /// </summary>
        static float Cover(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

        // Approximate signed distance to an axis-aligned ellipse.
        static float Ellipse(Vector2 p, Vector2 c, Vector2 r)
        {
            var q = (p - c) / r;
            var k0 = q.Length();
            var k1 = ((p - c) / (r * r)).Length();
            // At the very centre both lengths are zero, so the division is avoided and the smaller
            // radius returned as the depth inside. On an axis the result is exact: radii (2, 1)
            // and offset (4, 0) give k0 = 2, k1 = 1 and a distance of 2.
            return k1 < 1e-9f ? -MathF.Min(r.X, r.Y) : k0 * (k0 - 1) / k1;
        }

        // Distance to a thin arc: the upper (bend > 0) or lower (bend < 0) part of an ellipse.
        static float Arc(Vector2 p, Vector2 c, Vector2 r, float halfWidth, float bend)
        {
            var q = p - c;
            // Past the ends the answer is 1, far more than a pixel in head units, so Cover yields
            // nothing.
            if (MathF.Abs(q.X) > r.X) return 1f;
            var t = q.X / r.X;
            // The curve is a parabola that rises to 0.6 of r.Y; only the sign of bend matters, not
            // its size.
            var y = bend > 0 ? r.Y * (1f - t * t) * 0.6f : -r.Y * (1f - t * t) * 0.6f;
            // The stroke thins to 40% at its ends: the brow goes from 0.0016 to 0.00064.
            var taper = halfWidth * (1f - 0.6f * t * t);
            return MathF.Abs(q.Y - y) - taper;
        }
    }
}
