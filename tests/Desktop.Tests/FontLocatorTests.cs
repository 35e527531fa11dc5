using System;
using System.IO;
using Desktop.Text;

namespace Desktop.Tests
{
    public sealed class FontLocatorTests : IDisposable
    {
        readonly string _root = Path.Combine(Path.GetTempPath(), "mofeo-fonts-" + Guid.NewGuid().ToString("N"));

        string Touch(string relative)
        {
            var path = Path.Combine(_root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            File.WriteAllBytes(path, new byte[] { 0 });
            return path;
        }

        [Fact]
        public void Finds_fonts_in_subfolders_best_first_whatever_the_folder_order()
        {
            var dejavu = Touch("a/dejavu/DejaVuSans.ttf");
            Touch("a/dejavu/DejaVuSans-Bold.ttf");
            var noto = Touch("z/noto/NotoSans-Regular.ttf");
            var cjk = Touch("m/opentype/noto/NotoSansCJK-Regular.ttc");
            Assert.Equal(new[] { cjk, noto, dejavu }, FontLocator.FindPreferred(new[] { _root }));
        }

        [Fact]
        public void Takes_the_first_copy_of_a_name_and_skips_missing_roots()
        {
            var first = Touch("one/DejaVuSans.ttf");
            Touch("two/DejaVuSans.ttf");
            var found = FontLocator.FindPreferred(new[] { Path.Combine(_root, "missing"), Path.Combine(_root, "one"), Path.Combine(_root, "two") });
            Assert.Equal(new[] { first }, found);
        }

        public void Dispose()
        {
            if (Directory.Exists(_root)) Directory.Delete(_root, true);
        }
    }
}
