using System.Text;
using Platform.Services;

namespace Utils
{
    /// <summary>Replaces a text file as a whole (see <see cref="Files.ReplaceFile"/>).</summary>
    public static class AtomicFile
    {
        static readonly UTF8Encoding Utf8 = new UTF8Encoding(false);

        /// <summary>Test seam: runs after the new text is on disk and before it replaces the old file.</summary>
        internal static System.Action<string> BeforeReplace;

        public static void WriteAllText(string path, string text)
        {
            var seam = BeforeReplace;
            Files.ReplaceFile(path, Utf8.GetBytes(text), seam == null ? null : () => seam(path));
        }
    }
}
