using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text;
using Platform.Hosting;
using Platform.Media;
using Platform.Testing;

namespace Desktop.Tests
{
    /// <summary>The share panel's copy with the real clipboard program on a private X display.</summary>
    [Collection(OneAtATime.NAME)]
    public sealed class ClipboardWindowTests : IDisposable
    {
        readonly TempFolder _temp = new TempFolder();


        public void Dispose() => _temp.Dispose();

        /// <summary>What the display's clipboard offers as <paramref name="target"/>, read with xclip.</summary>
        static byte[] Paste(string display, string target)
        {
            var info = new ProcessStartInfo("xclip") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-display", display, "-selection", "clipboard", "-t", target, "-o" }) info.ArgumentList.Add(a);
            using var process = Process.Start(info);
            using var bytes = new MemoryStream();
            process.StandardOutput.BaseStream.CopyTo(bytes);
            Assert.True(process.WaitForExit(10000), "xclip -o did not finish");
            return bytes.ToArray();
        }

        [WindowFact]
        public void Copy_puts_the_picture_as_an_image_and_the_video_as_a_file_on_the_display_clipboard()
        {
            if (XvfbSession.FindOnPath("xclip") == null) return;
            using var display = XvfbSession.Start();
            using var driver = new HeadlessDriver();
            var sheet = new ShareSheet(driver.Engine.Log)
            {
                Clipboard = () => ClipboardCommand.Find(v => v == "DISPLAY" ? display.Display : null, ProgramLocator.Locate),
            };
            var picture = Path.Combine(_temp.Path, "photo.png");
            Assert.True(PngFile.TrySave(picture, 2, 2, Enumerable.Repeat((byte)180, 16).ToArray()));
            var video = Path.Combine(_temp.Path, "my clip.mp4");
            File.WriteAllText(video, "x");

            foreach (var (path, content) in new[] { (picture, ShareContent.Picture), (video, ShareContent.Video) })
            {
                var outcomes = new List<ShareOutcome>();
                sheet.CopyToClipboard(path, content, outcomes.Add);
                driver.RunUntil(() => outcomes.Count > 0, 20, content + ": the copy reports how it went", 0.02f);
                Assert.True(Assert.Single(outcomes).Succeeded, content + ": " + outcomes[0]);

                // xclip takes the selection over in a process of its own just after it exits.
                var target = content == ShareContent.Picture ? ShareSheet.PNG : ShareSheet.URI_LIST;
                var expected = content == ShareContent.Picture ? File.ReadAllBytes(picture) : Encoding.UTF8.GetBytes(new Uri(video).AbsoluteUri + "\r\n");
                var watch = Stopwatch.StartNew();
                while (!Encoding.UTF8.GetString(Paste(display.Display, "TARGETS")).Contains(target) && watch.Elapsed < TimeSpan.FromSeconds(20))
                    System.Threading.Thread.Sleep(20);
                Assert.Equal(expected, Paste(display.Display, target));
            }
        }
    }
}
