using System.Threading.Tasks;
using Platform.Render;
using Platform.Scene;

namespace ZendarAr.Masks
{
    /// <summary>
    /// Builds the mask asset: per mask id its 3D template, its two face materials and its button
    /// picture, and the fonts. Paint, meshes and pictures of different masks are independent,
    /// so they are made in parallel; the scene objects are made on the calling thread.
    /// </summary>
    public static class MaskAssets
    {
        /// <summary>The paint textures' size: some 2.8 pixels to the millimetre of the layout both ways.</summary>
        public const int PAINT_WIDTH = 640;
        public const int PAINT_HEIGHT = 768;

        public static GameConfig Build() => Build(AssetRoot.Get());

        public static GameConfig Build(SceneObject parent)
        {
            var designs = MaskCatalog.ALL;
            var count = designs.Count;
            var paints = new Texture2D[count];
            var decorations = new DecorPart[count];
            var sprites = new Sprite[count];
            Parallel.For(0, count, i =>
            {
                var design = designs[i];
                paints[i] = PaintTexture(design);
                decorations[i] = design.Decoration();
                sprites[i] = MaskIcon.Render(design, decorations[i], paints[i]);
            });

            var templates = new SceneObject[count];
            var blur = new Material[count];
            var paint = new Material[count];
            for (var i = 0; i < count; i++)
            {
                var id = designs[i].Id;
                templates[id] = MaskTemplate.Build(designs[i], decorations[i], parent);
                blur[id] = FaceMaterials.Blur(id);
                paint[id] = FaceMaterials.Paint(id, paints[i]);
            }
            return GameConfig.Create(
                faceTemplates: templates,
                faceMaterialsAndroid: blur,
                secondFaceMaterialsAndroid: paint,
                masksSprites: sprites,
                fonts: MaskFonts.Build(),
                // The other mobile platform's sets are never read; they share the same materials.
                faceMaterials: (Material[])blur.Clone(),
                secondFaceMaterials: (Material[])paint.Clone());
        }

        public static Texture2D PaintTexture(MaskDesign design)
        {
            var canvas = new PaintCanvas(PAINT_WIDTH, PAINT_HEIGHT);
            design.Paint(canvas);
            return canvas.ToTexture("mask " + design.Id + " paint");
        }
    }
}
