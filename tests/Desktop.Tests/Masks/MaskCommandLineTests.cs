/*
 * Runs the executable's mask commands as a user would and checks their exit codes, their messages
 * and the files they write. Each run gets a null display, which removes DISPLAY from its
 * environment, and works in the temporary folder. The export test feeds its result back into
 * --check-mask, so the two commands are tested against each other.
 */
using System;
using System.IO;
using Platform.Testing;

namespace Desktop.Tests.Masks
{
    /// <summary>The mask maker's commands of the executable: they answer without a display and without touching the data folder.</summary>
    public sealed class MaskCommandLineTests : IDisposable
    {
        static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(60);

        readonly TempFolder _temp = new TempFolder();

        public void Dispose() => _temp.Dispose();

        [Fact]
        public void Check_mask_exits_0_on_an_example_and_1_on_a_broken_copy_naming_its_file_and_field()
        {
            var good = MofeoProcess.Run(null, _temp.Path, TIMEOUT, null, "--check-mask", RepoFiles.Path("examples", "masks", "fire-breath"));
            Assert.True(good.ExitCode == 0, good.ToString());
            Assert.Contains("\"Fire breath\"", good.Output);

            var broken = Path.Combine(_temp.Path, "broken");
            Directory.CreateDirectory(broken);
            // The example is copied first so that the repository's own files stay unchanged; only
            // files directly in its folder are taken.
            foreach (var f in Directory.GetFiles(RepoFiles.Path("examples", "masks", "fire-breath"))) File.Copy(f, Path.Combine(broken, Path.GetFileName(f)));
            var manifest = Path.Combine(broken, "mask.json");
            // One added letter turns a valid anchor into an unknown one while the JSON stays well
            // formed, so the message must come from checking the field's value.
            File.WriteAllText(manifest, File.ReadAllText(manifest).Replace("\"lowerLip\"", "\"lowerLips\""));
            var bad = MofeoProcess.Run(null, _temp.Path, TIMEOUT, null, "--check-mask", broken);
            Assert.True(bad.ExitCode == 1, bad.ToString());
            Assert.Contains("mask.json: parts[0].anchor: \"lowerLips\" is not a face point", bad.Output);
        }

        [Fact]
        public void Export_mask_writes_a_folder_the_check_passes_and_refuses_a_mask_that_is_none()
        {
            var folder = Path.Combine(_temp.Path, "gentleman");
            var r = MofeoProcess.Run(null, _temp.Path, TIMEOUT, null, "--export-mask", "3", folder);
            Assert.True(r.ExitCode == 0, r.ToString());
            // The exported folder has to stand on its own: the check reads nothing but the
            // folder's path and must find the name and the anchor in it.
            var check = MofeoProcess.Run(null, _temp.Path, TIMEOUT, null, "--check-mask", folder);
            Assert.True(check.ExitCode == 0, check.ToString());
            Assert.Contains("\"Gentleman\"", check.Output);
            Assert.Contains("at upperLip", check.Output);

            var none = MofeoProcess.Run(null, _temp.Path, TIMEOUT, null, "--export-mask", "15", Path.Combine(_temp.Path, "none"));
            // Asking for a mask that does not exist exits with 2, unlike the 1 of a mask that
            // fails its check.
            Assert.True(none.ExitCode == 2, none.ToString());
            Assert.Contains("there is no mask 15", none.Errors);
        }

        [Fact]
        public void Export_face_template_writes_the_paint_layout_as_a_png()
        {
            var file = _temp.File("face.png");
            var r = MofeoProcess.Run(null, _temp.Path, TIMEOUT, null, "--export-face-template", file);
            Assert.True(r.ExitCode == 0, r.ToString());
            var png = PngImage.Load(file);
            Assert.Equal((640, 768), (png.Width, png.Height));
            // Clear outside the face, the face's ground in the middle of the forehead.
            Assert.Equal(0, png[2, 2].A);
            // Only a mostly opaque pixel is asked for, not an exact colour, so the template's
            // shading may change without breaking the test.
            Assert.True(png[320, 150].A > 128);
        }
    }
}
