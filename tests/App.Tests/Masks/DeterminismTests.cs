using System.Linq;
using Platform.AR;
using ZendarAr.Masks;

namespace App.Tests.Masks
{
    public class DeterminismTests : AppFixture
    {
        [Theory]
        [InlineData(false)]
        // Painted on workers before the build asks (as the window's start does), then painted afresh.
        [InlineData(true)]
        public void Building_twice_gives_the_same_asset(bool preloaded)
        {
            if (preloaded) MaskAssets.Preload();
            var a = MaskAssets.Build();
            var b = MaskAssets.Build();
            Assert.NotSame(a.SecondFaceMaterialsAndroid[0].Texture, b.SecondFaceMaterialsAndroid[0].Texture);
            for (var id = 0; id < MaskCatalog.COUNT; id++)
            {
                Assert.Equal(a.SecondFaceMaterialsAndroid[id].Texture.Pixels, b.SecondFaceMaterialsAndroid[id].Texture.Pixels);
                Assert.Equal(a.MasksSprites[id].Texture.Pixels, b.MasksSprites[id].Texture.Pixels);
                var meshesA = MaskAssetsFixture.Drawn(a.FaceTemplates[id]).Select(d => d.mesh).ToList();
                var meshesB = MaskAssetsFixture.Drawn(b.FaceTemplates[id]).Select(d => d.mesh).ToList();
                Assert.Equal(meshesA.Count, meshesB.Count);
                for (var m = 0; m < meshesA.Count; m++)
                {
                    Assert.Equal(meshesA[m].Vertices, meshesB[m].Vertices);
                    Assert.Equal(meshesA[m].Triangles, meshesB[m].Triangles);
                }
            }
        }
    }
}
