/*
 * Exports built-in masks to folders, reads them back and compares the result with the built-in
 * design. Paint must match byte for byte, while the button pictures, rendered once from the
 * design's own decoration and once from the decoration rebuilt from the folder, may differ
 * slightly. A second test shows that the comparison notices a missing decoration, and a third
 * covers a number outside the catalog.
 */
using System;
using System.IO;
using System.Linq;
using Platform.Render;
using ZendarAr.Masks;
using ZendarAr.Masks.Folders;
using ZendarAr.Masks.Shelf;

namespace App.Tests.MaskFolders
{
    /// <summary>A built-in mask written as a mask folder and read back is the same mask.</summary>
    public class MaskExportTests : MaskFolderFixture
    {
        // A paint with ears; a hat with pinned props and the big occluder; a full face with a wig and the big occluder.
        [Theory]
        [InlineData(0)]
        [InlineData(3)]
        [InlineData(10)]
        public void An_exported_built_in_mask_reads_back_drawing_the_same_button_picture(int id)
        {
            var folder = Path.Combine(Root, "mask" + id);
            MaskExporter.Export(id, folder);
            var mask = MaskFolderReader.Read(folder);
            Assert.True(mask.Ok, string.Join("\n", mask.Problems));
            Assert.Equal(MaskCatalog.UsesBigOccluder(id), mask.Manifest.BigHeadOccluder);

            var design = MaskCatalog.ALL.Single(d => d.Id == id);
            var paint = MaskAssets.PaintTexture(design);
            Assert.Equal(paint.Pixels, mask.Paint.Pixels);

            var original = MaskIcon.Render(design, design.Decoration(), paint).Texture;
            // The design is the same in both renders, so a difference can come only from the
            // rebuilt decoration or the paint that was read back.
            var exported = MaskIcon.Render(design, UserMaskDecor.Build(mask), mask.Paint).Texture;
            var (mean, far) = Difference(original, exported, 8);
            Assert.True(mean < 1.0 && far < 0.005, "mask " + id + ": mean difference " + mean.ToString("0.00") + " of 255, " + (far * 100).ToString("0.00") + " % of pixels more than 8 apart");
        }

        [Fact]
        public void The_export_of_a_decoration_with_every_piece_moved_away_is_told_apart()
        {
            // The check above is not blind: the same picture with the decoration left out differs.
            var design = MaskCatalog.ALL.Single(d => d.Id == 3);
            var paint = MaskAssets.PaintTexture(design);
            var original = MaskIcon.Render(design, design.Decoration(), paint).Texture;
            // An empty part stands in for the decoration and the paint is unchanged. More than 5 %
            // far pixels is ten times the 0.5 % allowed above.
            var bare = MaskIcon.Render(design, new DecorPart("nothing"), paint).Texture;
            Assert.True(Difference(original, bare, 8).Far > 0.05);
        }

        [Fact]
        public void A_mask_number_that_is_none_is_refused()
        {
            // Mask numbers run from 0 to COUNT - 1, so COUNT is the first one past the end.
            Assert.Throws<ArgumentException>(() => MaskExporter.Export(MaskCatalog.COUNT, Path.Combine(Root, "none")));
        }

        /// <summary>
        /// Gives the mean difference over the channel values and the share of pixels whose worst
        /// channel differs by more than the limit. For two pixels where one channel differs by 16
        /// and the limit is 8, the mean is 16 / 8 = 2 and the share 1 / 2.
        /// </summary>
        static (double Mean, double Far) Difference(Texture2D a, Texture2D b, int far)
        {
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            long sum = 0;
            var farPixels = 0;
            for (var i = 0; i < a.Pixels.Length; i += 4)
            {
                var worst = 0;
                for (var c = 0; c < 4; c++)
                {
                    var d = Math.Abs(a.Pixels[i + c] - b.Pixels[i + c]);
                    sum += d;
                    worst = Math.Max(worst, d);
                }
                if (worst > far) farPixels++;
            }
            return ((double)sum / a.Pixels.Length, (double)farPixels / (a.Width * a.Height));
        }
    }
}
