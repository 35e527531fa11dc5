using System.Threading.Tasks;
using Platform.AR;
using Platform.Render;
using Platform.Scene;

namespace ZendarAr.Masks
{
    /// <summary>
    /// Builds the mask asset: per mask id its 3D template, its two face materials and its button
    /// picture, and the fonts. Paint, meshes and pictures of different masks are independent,
    /// so they are made in parallel; the scene objects are made on the calling thread. The painting
    /// (most of the start-up's work: some hundreds of milliseconds) can begin on workers as the
    /// process starts (<see cref="Preload"/>), while the window opens and the services start.
    /// </summary>
    public static class MaskAssets
    {
        sealed class Painted
        {
            public Texture2D[] Paints;
            public DecorPart[] Decorations;
            public Sprite[] Sprites;
        }

        static Task<Painted> _preload;

        /// <summary>
        /// Starts painting the masks on workers, for the <see cref="Build()"/> of this start. The canonical face,
        /// which the decorations need once their paint is done, is built on a worker of its own meanwhile.
        /// </summary>
        public static void Preload()
        {
            if (_preload != null) return;
            Task.Run(CanonicalFace.Build);
            _preload = Task.Run(Paint);
        }
        /// <summary>The paint textures' size: some 2.8 pixels to the millimetre of the layout both ways.</summary>
        public const int PAINT_WIDTH = 640;
        public const int PAINT_HEIGHT = 768;

        public static GameConfig Build() => Build(AssetRoot.Get());

        static Painted Paint()
        {
            var designs = MaskCatalog.ALL;
            var count = designs.Count;
            var painted = new Painted { Paints = new Texture2D[count], Decorations = new DecorPart[count], Sprites = new Sprite[count] };
            Parallel.For(0, count, i =>
            {
                var design = designs[i];
                painted.Paints[i] = PaintTexture(design);
                painted.Decorations[i] = design.Decoration();
                painted.Sprites[i] = MaskIcon.Render(design, painted.Decorations[i], painted.Paints[i]);
            });
            return painted;
        }

        public static GameConfig Build(SceneObject parent)
        {
            // The preloaded painting is taken once: a later build (a restart) paints afresh, as the first did.
            var preload = _preload;
            _preload = null;
            var painted = preload != null ? preload.GetAwaiter().GetResult() : Paint();
            var designs = MaskCatalog.ALL;
            var count = designs.Count;
            var paints = painted.Paints;
            var decorations = painted.Decorations;
            var sprites = painted.Sprites;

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
