using System;
using System.IO;

namespace ZendarAr.Masks.Folders
{
    /// <summary>
    /// A path a manifest or a model names stays inside its mask folder: relative, with forward
    /// slashes, no "..", no drive or root, and once resolved on the disk (symbolic links followed)
    /// still under the folder.
    /// </summary>
    public static class MaskPaths
    {
        /// <summary>What is wrong with <paramref name="relative"/> as written, or null.</summary>
        public static string Problem(string relative)
        {
            if (string.IsNullOrWhiteSpace(relative)) return "is empty";
            if (relative.Length > 200) return "is longer than 200 characters";
            if (relative.Contains('\\', StringComparison.Ordinal)) return "uses \"\\\"; write paths with \"/\"";
            if (relative.StartsWith('/') || Path.IsPathRooted(relative) || relative.Contains(':'))
                return "is not a path inside the mask folder (no absolute paths)";
            foreach (var c in relative)
                if (char.IsControl(c)) return "holds a control character";
            foreach (var segment in relative.Split('/'))
            {
                if (segment.Length == 0) return "has an empty segment (\"//\" or a trailing \"/\")";
                if (segment == "..") return "leaves the mask folder (\"..\")";
                if (segment == ".") return "has a \".\" segment";
            }
            return null;
        }

        /// <summary>
        /// The full path of <paramref name="relative"/> in <paramref name="folder"/> when it is written
        /// right and, on the disk, a file inside the folder; otherwise null with the reason.
        /// </summary>
        public static string Resolve(string folder, string relative, out string problem)
        {
            problem = Problem(relative);
            if (problem != null) return null;
            var root = Path.GetFullPath(folder);
            var full = Path.GetFullPath(Path.Combine(root, relative));
            if (!Inside(root, full))
            {
                problem = "leaves the mask folder";
                return null;
            }
            if (!File.Exists(full))
            {
                problem = Directory.Exists(full) ? "is a folder, not a file" : "is missing (no such file in the mask folder)";
                return null;
            }
            // Every link on the way is followed: a link to a file outside the folder is refused.
            var real = RealPath(full);
            var realRoot = RealPath(root);
            if (real == null || realRoot == null || !Inside(realRoot, real))
            {
                problem = "leads out of the mask folder (a symbolic link)";
                return null;
            }
            return full;
        }

        static bool Inside(string root, string path)
        {
            var withSlash = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
            return path.StartsWith(withSlash, StringComparison.Ordinal);
        }

        // The path with every symbolic link on it resolved, or null when one cannot be (a loop, a broken link).
        static string RealPath(string path, int depth = 0)
        {
            if (depth > 20) return null;
            try
            {
                var full = Path.GetFullPath(path);
                var root = Path.GetPathRoot(full);
                var current = root;
                foreach (var segment in full.Substring(root.Length).Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
                {
                    var next = Path.Combine(current, segment);
                    FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
                    if (info.LinkTarget != null)
                    {
                        next = RealPath(Path.Combine(current, info.LinkTarget), depth + 1);
                        if (next == null) return null;
                    }
                    current = next;
                }
                return current;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                return null;
            }
        }
    }
}
