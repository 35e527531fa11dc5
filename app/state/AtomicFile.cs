using System.IO;
using System.Text;

namespace Utils
{
    /// <summary>
    /// Replaces a file as a whole: the text goes to a temporary file in the same folder, is flushed
    /// to disk, and is then renamed over the old file, so a crash mid-write leaves the old file intact.
    /// </summary>
    public static class AtomicFile
    {
        /// <summary>Test seam: runs after the new text is on disk and before it replaces the old file.</summary>
        internal static System.Action<string> BeforeReplace;

        public static void WriteAllText(string path, string text)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            Directory.CreateDirectory(folder);
            var temp = Path.Combine(folder, "." + Path.GetFileName(path) + "." + System.Guid.NewGuid().ToString("N") + ".tmp");
            try
            {
                using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    var bytes = new UTF8Encoding(false).GetBytes(text);
                    stream.Write(bytes, 0, bytes.Length);
                    stream.Flush(true);
                }
                BeforeReplace?.Invoke(path);
                File.Move(temp, path, true);
            }
            finally
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
        }
    }
}
