using System;
using System.IO;
using Desktop.Text;
using Platform.Testing;

namespace Desktop.Tests
{
    public sealed class FontLocatorTests : IDisposable
    {
        readonly TempFolder _temp = new TempFolder();

        string Touch(string relative)
        {
            var path = Path.Combine(_temp.Path, relative);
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
            Assert.Equal(new[] { cjk, noto, dejavu }, FontLocator.FindPreferred(new[] { _temp.Path }));
        }

        [Fact]
        public void Takes_the_first_copy_of_a_name_and_skips_missing_roots()
        {
            var first = Touch("one/DejaVuSans.ttf");
            Touch("two/DejaVuSans.ttf");
            var found = FontLocator.FindPreferred(new[] { Path.Combine(_temp.Path, "missing"), Path.Combine(_temp.Path, "one"), Path.Combine(_temp.Path, "two") });
            Assert.Equal(new[] { first }, found);
        }

        public void Dispose()
        {
            _temp.Dispose();
        }
    }
}
