using System;
using System.Collections.Generic;
using System.IO;
using Platform.Testing;

namespace Desktop.Tests.Masks
{
    /// <summary>A user mask edited while the window shows it: the edit is on the face without a restart.</summary>
    public sealed class MaskReloadWindowTests : IDisposable
    {
        static readonly TimeSpan TIMEOUT = TimeSpan.FromMinutes(3);

        readonly TempFolder _temp = new TempFolder();

        string Root => _temp.Path;

        public void Dispose() => _temp.Dispose();

        [WindowFact]
        public void A_bigger_scale_saved_in_the_manifest_shows_on_the_face_in_the_window()
        {
            var data = Path.Combine(Root, "data");
            var mask = Path.Combine(data, "masks", "party-cone");
            Directory.CreateDirectory(mask);
            foreach (var f in Directory.GetFiles(RepoFiles.Path("examples", "masks", "party-cone"))) File.Copy(f, Path.Combine(mask, Path.GetFileName(f)));
            // A magenta hat: no other colour of the picture is near it.
            var hat = Path.Combine(mask, "hat.gltf");
            File.WriteAllText(hat, new System.Text.RegularExpressions.Regex("\"baseColorFactor\": \\[[^\\]]*\\]").Replace(File.ReadAllText(hat), "\"baseColorFactor\": [1.0, 0.0, 1.0, 1.0]", 1));
            var manifest = Path.Combine(mask, "mask.json");
            var text = File.ReadAllText(manifest);
            Assert.Contains("\"scale\": 0.9", text);
            // The three owned masks come first: the user's mask is the fourth. Its clone on the face is made
            // again by the reload, which is what the script waits for.
            File.WriteAllLines(Path.Combine(Root, "script.txt"), new[]
            {
                "wait-for StartScreen 90",
                "key right",
                "key right",
                "key right",
                "wait-for \"Mask 15 Party cone worn\" 60",
                "screenshot before.png",
                "wait-for-new \"Mask 15 Party cone worn\" 60",
                "screenshot after.png",
                "quit",
            });

            using var display = XvfbSession.Start();
            using var app = MofeoProcess.Start(display.Display, Root, new Dictionary<string, string> { ["MOFEO_DATA_DIR"] = data },
                "--camera", "synthetic", "--set", "permissions=grant all", "--set", "loopbackPort=0", "--script", "script.txt");
            Assert.True(app.WaitForLine("User mask \"party-cone\" loaded", TIMEOUT), app.Text);
            var before = Path.Combine(Root, "before.png");
            var waited = DateTime.UtcNow;
            while (!File.Exists(before) || new FileInfo(before).Length == 0)
            {
                Assert.True(DateTime.UtcNow - waited < TIMEOUT, "no first screenshot:\n" + app.Text);
                System.Threading.Thread.Sleep(50);
            }
            File.WriteAllText(manifest, text.Replace("\"scale\": 0.9", "\"scale\": 1.8"));
            Assert.True(app.WaitForLine("User mask \"party-cone\" reloaded", TIMEOUT), app.Text);
            var run = app.WaitForExit(TIMEOUT);
            Assert.True(run.ExitCode == 0, run.ToString());

            // Twice its size, the hat covers some four times the picture.
            var hatBefore = Magenta(PngImage.Load(before));
            var hatAfter = Magenta(PngImage.Load(Path.Combine(Root, "after.png")));
            Assert.True(hatBefore > 500, "the hat is on the face before the edit (" + hatBefore + " pixels)");
            Assert.True(hatAfter > hatBefore * 2, "the hat is bigger after the edit: " + hatBefore + " pixels before, " + hatAfter + " after");
        }

        // The hat's pixels above the carousel (whose button for the mask shows the hat too, small).
        static int Magenta(PngImage image)
        {
            var n = 0;
            for (var y = 0; y < image.Height * 3 / 4; y++)
                for (var x = 0; x < image.Width; x++)
                {
                    var (r, g, b, _) = image[x, y];
                    if (r > g + 80 && b > g + 80) n++;
                }
            return n;
        }
    }
}
