using System;
using System.Collections.Generic;
using System.IO;
using System.Text;

namespace Platform.Services
{
    /// <summary>
    /// File access for the app. A relative path is taken under <see cref="DataFolder"/>, a rooted
    /// one as it is. Text is UTF-8 without a byte-order mark. Writes replace the file atomically
    /// (a temporary sibling renamed over it) and create missing folders. Failures are exceptions.
    /// Safe to call from any thread; writers of the same file must agree on a lock.
    /// </summary>
    public static class Files
    {
        static readonly UTF8Encoding _utf8 = new UTF8Encoding(false);

        public static string Resolve(string path)
        {
            if (string.IsNullOrEmpty(path)) throw new ArgumentException("A file path must not be empty.", nameof(path));
            return Path.IsPathRooted(path) ? path : DataFolder.Combine(path);
        }

        /// <summary>True when a file or a folder is at <paramref name="path"/>.</summary>
        public static bool Exists(string path)
        {
            var full = Resolve(path);
            return File.Exists(full) || Directory.Exists(full);
        }

        public static bool FileExists(string path) => File.Exists(Resolve(path));

        public static bool FolderExists(string path) => Directory.Exists(Resolve(path));

        public static string ReadText(string path) => File.ReadAllText(Resolve(path), _utf8);

        public static byte[] ReadBytes(string path) => File.ReadAllBytes(Resolve(path));

        public static void WriteText(string path, string text) => WriteBytes(path, _utf8.GetBytes(text ?? ""));

        public static void WriteBytes(string path, byte[] bytes) => ReplaceFile(Resolve(path), bytes);

        /// <summary>
        /// Replaces the file at <paramref name="fullPath"/> as a whole: the bytes go to a temporary file
        /// in the same folder, are flushed to disk, and the temporary file is renamed over the old one,
        /// so a crash mid-write leaves the old file intact. <paramref name="beforeReplace"/> runs between
        /// the flush and the rename (tests use it to fail a write there).
        /// </summary>
        public static void ReplaceFile(string fullPath, byte[] bytes, Action beforeReplace = null)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(fullPath));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var temp = Path.Combine(folder ?? "", "." + Path.GetFileName(fullPath) + "." + Guid.NewGuid().ToString("N") + ".tmp");
            try
            {
                using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes, 0, bytes.Length);
                    stream.Flush(true);
                }
                beforeReplace?.Invoke();
                File.Move(temp, fullPath, true);
            }
            finally
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
        }

        /// <summary>Creates the folder and its parents; an existing folder is fine. Returns the full path.</summary>
        public static string CreateFolder(string path)
        {
            var full = Resolve(path);
            Directory.CreateDirectory(full);
            return full;
        }

        /// <summary>Deletes a file, or a folder with everything in it. Nothing there is not an error.</summary>
        public static void Delete(string path)
        {
            var full = Resolve(path);
            if (File.Exists(full)) File.Delete(full);
            else if (Directory.Exists(full)) Directory.Delete(full, true);
        }

        /// <summary>The names of the files and folders directly in <paramref name="folder"/>, in ordinal order; empty when it does not exist.</summary>
        public static IReadOnlyList<string> List(string folder)
        {
            var full = Resolve(folder);
            var names = new List<string>();
            if (!Directory.Exists(full)) return names;
            foreach (var entry in Directory.EnumerateFileSystemEntries(full)) names.Add(Path.GetFileName(entry));
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }
}
