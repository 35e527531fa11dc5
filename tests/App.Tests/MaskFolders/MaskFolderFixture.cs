using System;
using System.IO;
using System.Linq;
using Platform.Media;
using Platform.Testing;

namespace App.Tests.MaskFolders
{
    /// <summary>A temporary folder to make mask folders in, and the repository's example masks to start from.</summary>
    public class MaskFolderFixture : IDisposable
    {
        readonly TempFolder _temp = new TempFolder();

        public string Root => _temp.Path;

        /// <summary>The repository's example mask folders.</summary>
        public static string Examples => RepoFiles.Path("examples", "masks");

        public static string[] ExampleNames => Directory.GetDirectories(Examples).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray();

        /// <summary>A copy of example <paramref name="name"/> as folder <paramref name="as"/> (default: its own name) of <see cref="Root"/>.</summary>
        public string CopyExample(string name, string @as = null) => CopyExample(Root, name, @as);

        /// <summary>A copy of example <paramref name="name"/> as folder <paramref name="as"/> (default: its own name) of <paramref name="root"/>.</summary>
        public static string CopyExample(string root, string name, string @as = null)
        {
            var to = Path.Combine(root, @as ?? name);
            Directory.CreateDirectory(to);
            foreach (var file in Directory.GetFiles(Path.Combine(Examples, name))) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
            return to;
        }

        public string Write(string folder, string relative, string text)
        {
            var path = Path.Combine(Root, folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            File.WriteAllText(path, text);
            return path;
        }

        public string Write(string folder, string relative, byte[] bytes)
        {
            var path = Path.Combine(Root, folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            File.WriteAllBytes(path, bytes);
            return path;
        }

        /// <summary>A PNG of one colour.</summary>
        public static byte[] Png(int width, int height, byte alpha = 255) =>
            PngEncoder.Encode(width, height, Enumerable.Repeat(new byte[] { 200, 100, 50, alpha }, width * height).SelectMany(p => p).ToArray());

        public virtual void Dispose() => _temp.Dispose();
    }
}
