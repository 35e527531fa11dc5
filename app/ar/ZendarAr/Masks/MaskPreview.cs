/*
 * Draws the finished mask configuration onto one PNG sheet, three masks to a row and three
 * pictures to a mask. RenderSheet works out the grid, fills an opaque background and pastes each
 * picture into its slot: the button sprite as it is, the paint mixed over skin by PaintOnSkin, and
 * a 3D view by ThreeQuarter. The last gathers meshes from the template's scene tree and draws them
 * with the same software raster as the buttons. All pictures are byte arrays with four bytes a
 * pixel, top row first.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.AR;
using Platform.Hosting;
using Platform.Media;
using Platform.Render;
using Platform.Scene;

namespace ZendarAr.Masks
{
    /// <summary>
    /// A contact sheet of the mask asset for people to look at: per mask its button picture, its
    /// paint on a skin-coloured face texture, and the whole mask on the canonical face seen from
    /// three-quarters.
    /// </summary>
    public static class MaskPreview
    {
        const int CELL = 256;
        const int COLUMNS = 3;
        const int GAP = 8;
        static readonly Color SHEET = Color.FromHex("#2b2d33");
        static readonly Color SKIN = Color.FromHex("#e6b995");

        /// <summary>
        /// Missing sprites, paints or templates do not stop the sheet: the picture is left out or
        /// drawn without that layer. The result is that of saving the PNG.
        /// </summary>
        public static bool RenderSheet(GameConfig config, string path, EngineLog log = null)
        {
            // Only ids that have both a sprite slot and a template slot are shown; the paint array
            // may be shorter and is checked on its own.
            var masks = Math.Min(config.MasksSprites.Length, config.FaceTemplates.Length);
            // Rounds up, so 15 masks take 5 rows and 16 take 6.
            var rowsOfMasks = (masks + COLUMNS - 1) / COLUMNS;
            var cellWidth = CELL * 3 + GAP * 2;
            // For 15 masks a group is 784 wide, and the sheet 2416 by 1376 pixels.
            var width = COLUMNS * cellWidth + (COLUMNS + 1) * GAP * 2;
            var height = rowsOfMasks * (CELL + GAP * 2) + GAP * 2;
            var sheet = new byte[width * height * 4];
            Fill(sheet, width, height, SHEET);
            for (var id = 0; id < masks; id++)
            {
                // Mask 4 falls in column 1, row 1, so its group starts at x = 816, y = 288.
                var x = GAP * 2 + (id % COLUMNS) * (cellWidth + GAP * 2);
                var y = GAP * 2 + (id / COLUMNS) * (CELL + GAP * 2);
                var sprite = config.MasksSprites[id]?.Texture;
                // Pasted at its own size, without scaling, so it fills the slot only because CELL
                // equals MaskIcon.SIZE.
                if (sprite != null) Paste(sheet, width, sprite.Pixels, sprite.Width, sprite.Height, x, y, SHEET);
                var paint = id < config.SecondFaceMaterialsAndroid.Length ? config.SecondFaceMaterialsAndroid[id]?.Texture : null;
                if (paint != null)
                {
                    var flat = PaintOnSkin(paint, CELL);
                    var flatWidth = FlatWidth(CELL);
                    // The flat paint is narrowed to the layout's proportions, so it is centred in
                    // its square slot.
                    Paste(sheet, width, flat, flatWidth, CELL, x + CELL + GAP + (CELL - flatWidth) / 2, y, SHEET);
                }
                var view = ThreeQuarter(config.FaceTemplates[id], paint, CELL);
                Paste(sheet, width, view, CELL, CELL, x + 2 * (CELL + GAP), y, SHEET);
            }
            return PngFile.TrySave(path, width, height, sheet, log);
        }

        static int FlatWidth(int height) => (int)(height * CanonicalFaceLayout.WIDTH / CanonicalFaceLayout.HEIGHT);

        /// <summary>The paint texture laid over skin, at the layout's proportions.</summary>
        static byte[] PaintOnSkin(Texture2D paint, int height)
        {
            var width = FlatWidth(height);
            var px = new byte[width * height * 4];
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                {
                    // Samples at pixel centres. V runs upwards while rows run downwards, hence the
                    // 1 - : the top row reads v close to 1.
                    var uv = new Vector2((x + 0.5f) / width, 1f - (y + 0.5f) / height);
                    var c = SoftRaster.Sample(paint, uv);
                    var o = (y * width + x) * 4;
                    // The alpha is used once, as the mixing weight, and the paint's colour is made
                    // opaque first so that the result stays opaque.
                    var mixed = Color.Lerp(SKIN, c.WithAlpha(1f), c.A);
                    px[o] = mixed.R8;
                    px[o + 1] = mixed.G8;
                    px[o + 2] = mixed.B8;
                    px[o + 3] = 255;
                }
            return px;
        }

        /// <summary>The mask on the neutral face, turned a little to the left, with the head the occluder stands for in grey.</summary>
        static byte[] ThreeQuarter(SceneObject template, Texture2D paint, int size)
        {
            const int SUPER = 2;
            // Drawn at twice the size and scaled down at the end. The origin sits at 55% of the
            // height, slightly below the middle, which leaves more room above for ears and hats.
            var raster = new SoftRaster(size * SUPER, size * SUPER)
            {
                View = Matrix4x4.CreateRotationY(-0.55f) * Matrix4x4.CreateRotationX(0.12f),
                Scale = size * SUPER / 0.36f,
                Centre = new Vector2(size * SUPER * 0.5f, size * SUPER * 0.55f),
            };
            var face = new Mesh { Vertices = CanonicalFace.Vertices, Triangles = CanonicalFace.Indices, UV = CanonicalFace.UVs };
            // The mesh is put together from positions, triangles and UVs only, and the lit skin
            // needs normals for its shading.
            face.RecalculateNormals();
            raster.Draw(HeadOccluder.Ordinary(), Matrix4x4.Identity, new Material("head", ShaderKind.Lit) { Color = Color.FromHex("#b9a89c") });
            raster.Draw(face, Matrix4x4.Identity, new Material("skin", ShaderKind.Lit) { Color = SKIN });
            // Uses the same mesh as the skin and must follow it, since the transparent paint
            // blends with what is already drawn.
            if (paint != null) raster.Draw(face, Matrix4x4.Identity, new Material("paint", ShaderKind.Unlit) { Texture = paint, Transparent = true }, 0.0005f);
            var parts = new List<(MeshRenderer renderer, Mesh mesh, Matrix4x4 world)>();
            if (template != null) CollectScene(template, Matrix4x4.Identity, parts, true);
            // All opaque materials first, then the transparent ones. A renderer with several
            // materials has its whole mesh drawn once for each, in the pass that material belongs
            // to.
            foreach (var transparent in new[] { false, true })
                foreach (var (renderer, mesh, world) in parts)
                    foreach (var m in renderer.Materials)
                        if (m != null && m.Transparent == transparent) raster.Draw(mesh, world, m);
            var bytes = raster.Downsample(SUPER, out _, out _);
            return bytes;
        }

        /// <summary>
        /// Walks the scene tree as MaskIcon.Collect walks a decoration, child matrix before
        /// parent's. Objects without a renderer or mesh add nothing themselves but still place
        /// their children.
        /// </summary>
        static void CollectScene(SceneObject o, Matrix4x4 parent, List<(MeshRenderer, Mesh, Matrix4x4)> into, bool isRoot)
        {
            // The template root stands where the face is.
            var world = isRoot ? Matrix4x4.Identity : o.Transform.LocalMatrix * parent;
            var renderer = o.GetComponent<MeshRenderer>();
            var mesh = o.GetComponent<MeshFilter>()?.Mesh;
            if (renderer != null && mesh != null) into.Add((renderer, mesh, world));
            foreach (var child in o.Children) CollectScene(child, world, into, false);
        }

        static void Fill(byte[] px, int width, int height, Color c)
        {
            for (var i = 0; i < width * height; i++)
            {
                px[i * 4] = c.R8;
                px[i * 4 + 1] = c.G8;
                px[i * 4 + 2] = c.B8;
                // Opaque alpha has to be set here, because Paste changes only the three colour
                // bytes.
                px[i * 4 + 3] = 255;
            }
        }

        // Lays a straight-alpha picture onto the opaque sheet.
        static void Paste(byte[] sheet, int sheetWidth, byte[] src, int w, int h, int x0, int y0, Color under)
        {
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var s = (y * w + x) * 4;
                    var d = ((y0 + y) * sheetWidth + x0 + x) * 4;
                    // Guards the ends of the buffer, not the sides of a row, so callers must
                    // choose x0 and w to fit within the sheet's width.
                    if (d < 0 || d + 3 >= sheet.Length) continue;
                    var a = src[s + 3] / 255f;
                    // The added 0.5 rounds to nearest instead of cutting off: 200 at alpha 128
                    // over 43 gives 122.
                    for (var c = 0; c < 3; c++) sheet[d + c] = (byte)(src[s + c] * a + sheet[d + c] * (1 - a) + 0.5f);
                }
        }
    }
}
