using System;
using System.Collections.Generic;
using System.IO;
using System.Text;

namespace Platform.Services
{
    /// <summary>
    /// File access for the app. A relative path is taken under <see cref="DataFolder"/>, a rooted
    /// one as it is. Text is UTF-8 without a byte-order mark. Writes replace the file atomically
    /// (a temporary sibling renamed over it), appends never leave a part of what they added, and both
    /// create missing folders; everything written goes through <see cref="Disk"/>. Failures are exceptions.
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

        /// <summary>Where the writes go; the local disk unless a test put another in its place.</summary>
        public static IDisk Disk { get; set; } = LocalDisk.Instance;

        /// <summary>
        /// Replaces the file at <paramref name="fullPath"/> as a whole: the bytes go to a temporary file
        /// in the same folder, are flushed to disk, and the temporary file is renamed over the old one,
        /// so a crash or a full disk mid-write leaves the old file intact and no temporary file behind.
        /// <paramref name="beforeReplace"/> runs between the flush and the rename (tests use it to fail a write there).
        /// </summary>
        public static void ReplaceFile(string fullPath, byte[] bytes, Action beforeReplace = null)
        {
            var temp = TempSibling(fullPath);
            try
            {
                using (var stream = Disk.CreateNew(temp))
                {
                    stream.Write(bytes, 0, bytes.Length);
                    FlushToDisk(stream);
                }
                beforeReplace?.Invoke();
                File.Move(temp, fullPath, true);
            }
            finally
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
        }

        /// <summary>
        /// Copies <paramref name="source"/> to <paramref name="target"/>, which must not exist yet, as a whole:
        /// through a temporary sibling that is flushed, checked to hold every byte of the source and only then
        /// given the target's name. A failure (a full disk among them) throws and leaves no file at either name.
        /// </summary>
        public static void CopyWhole(string source, string target)
        {
            var temp = TempSibling(target);
            try
            {
                long expected;
                using (var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read))
                using (var output = Disk.CreateNew(temp))
                {
                    expected = input.Length;
                    input.CopyTo(output);
                    FlushToDisk(output);
                }
                var written = new FileInfo(temp).Length;
                if (written != expected)
                    throw new IOException("only " + written + " of the " + expected + " bytes of " + Path.GetFileName(source) + " were written");
                // Not over a file that appeared since the name was picked.
                File.Move(temp, target, false);
            }
            finally
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
        }

        /// <summary>
        /// Adds <paramref name="bytes"/> at the end of the file (made when missing), flushed to the system, so
        /// that they outlive the process whatever ends it. A write that fails (a full disk) is cut back off:
        /// the file never ends in a part of what was added.
        /// </summary>
        public static void AppendBytes(string path, byte[] bytes)
        {
            var full = Resolve(path);
            var folder = Path.GetDirectoryName(Path.GetFullPath(full));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = Disk.OpenForAppend(full)) AppendTo(stream, bytes);
        }

        /// <summary>Writes <paramref name="bytes"/> at the end of <paramref name="stream"/> and flushes it; on failure the stream is cut back to where it ended.</summary>
        public static void AppendTo(Stream stream, byte[] bytes)
        {
            var end = stream.Length;
            try
            {
                stream.Position = end;
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush();
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                try
                {
                    stream.SetLength(end);
                    stream.Position = end;
                }
                catch (Exception e2) when (e2 is IOException || e2 is UnauthorizedAccessException || e2 is NotSupportedException)
                {
                    // The original failure is what the caller needs to hear about.
                }
                throw;
            }
        }

        /// <summary>Flushes to the disk itself where the stream is a file, else as far as the stream goes.</summary>
        public static void FlushToDisk(Stream stream)
        {
            if (stream is FileStream file) file.Flush(true);
            else stream.Flush();
        }

        /// <summary>True when <paramref name="e"/> says the disk (or the user's quota on it) is full.</summary>
        public static bool IsDiskFull(Exception e)
        {
            if (!(e is IOException)) return false;
            // errno ENOSPC and EDQUOT on Unix; ERROR_HANDLE_DISK_FULL and ERROR_DISK_FULL on Windows.
            var code = e.HResult;
            return code == 28 || code == 122 || code == unchecked((int)0x80070027) || code == unchecked((int)0x80070070);
        }

        /// <summary>Why a write failed, in a few words: "the disk is full", or the system's message.</summary>
        public static string Problem(Exception e) => IsDiskFull(e) ? "the disk is full" : e.Message;

        // A hidden name in the same folder, so the rename stays on one file system.
        static string TempSibling(string fullPath)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(fullPath));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            return Path.Combine(folder ?? "", "." + Path.GetFileName(fullPath) + "." + Guid.NewGuid().ToString("N") + ".tmp");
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
