using System.Collections.Generic;
using System.IO;

namespace ZendarAr.Masks.Folders
{
    /// <summary>
    /// What one mask folder has used of its caps so far, as its files are read: files, bytes,
    /// triangles. Every read asks it first; a file over a cap is refused before it is read.
    /// </summary>
    public sealed class MaskBudget
    {
        readonly HashSet<string> _files = new HashSet<string>();

        public long Bytes { get; private set; }
        public int Files => _files.Count;
        public int Triangles { get; private set; }

        /// <summary>
        /// The bytes of <paramref name="full"/>, read when it fits the caps; null with the reason when it does not
        /// (or cannot be read). A file named twice counts once.
        /// </summary>
        public byte[] Read(string full, long cap, out string problem)
        {
            problem = null;
            long length;
            try
            {
                length = new FileInfo(full).Length;
            }
            catch (IOException e)
            {
                problem = "cannot be read (" + e.Message + ")";
                return null;
            }
            if (length > cap)
            {
                problem = "is too large (" + Mb(length) + "; at most " + Mb(cap) + ")";
                return null;
            }
            var counted = _files.Contains(full);
            if (!counted && _files.Count >= MaskLimits.FILES)
            {
                problem = "is one file too many: a mask names at most " + MaskLimits.FILES + " files";
                return null;
            }
            if (!counted && Bytes + length > MaskLimits.FOLDER_BYTES)
            {
                problem = "takes the mask's files over " + Mb(MaskLimits.FOLDER_BYTES) + " together";
                return null;
            }
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(full);
            }
            catch (System.Exception e) when (e is IOException || e is System.UnauthorizedAccessException)
            {
                problem = "cannot be read (" + e.Message + ")";
                return null;
            }
            // The file may have grown between the look and the read.
            if (bytes.Length > cap)
            {
                problem = "is too large (" + Mb(bytes.Length) + "; at most " + Mb(cap) + ")";
                return null;
            }
            if (!counted)
            {
                _files.Add(full);
                Bytes += bytes.Length;
            }
            return bytes;
        }

        /// <summary>Takes <paramref name="triangles"/> more; false, taking none, when that passes the cap.</summary>
        public bool TakeTriangles(long triangles)
        {
            if (triangles < 0 || Triangles + triangles > MaskLimits.TRIANGLES) return false;
            Triangles += (int)triangles;
            return true;
        }

        public static string Mb(long bytes) =>
            bytes >= 1024 * 1024 ? (bytes / (1024.0 * 1024.0)).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " MB"
            : (bytes / 1024.0).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " KB";
    }
}
