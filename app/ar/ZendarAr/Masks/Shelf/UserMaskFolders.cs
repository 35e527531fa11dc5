using System;
using System.Collections.Generic;
using System.IO;
using Platform.AR;
using ZendarAr.Masks.Folders;

namespace ZendarAr.Masks.Shelf
{
    /// <summary>Where the user's mask folders are: each folder of each root (hidden ones left out), or the root itself when it holds a "mask.json".</summary>
    public static class UserMaskFolders
    {
        /// <summary>The folder of the data folder that holds mask folders.</summary>
        public const string DATA_SUBFOLDER = "masks";

        /// <summary>The roots: the data folder's "masks", then the setting's folder when one is set.</summary>
        public static List<string> Roots(string dataFolder, string masksFolderSetting)
        {
            var roots = new List<string> { Path.Combine(dataFolder, DATA_SUBFOLDER) };
            if (!string.IsNullOrWhiteSpace(masksFolderSetting))
            {
                var extra = Path.GetFullPath(CameraChoice.ExpandHome(masksFolderSetting));
                if (!roots.Exists(r => string.Equals(Path.GetFullPath(r), extra, StringComparison.Ordinal))) roots.Add(extra);
            }
            return roots;
        }

        public static List<string> List(IEnumerable<string> roots)
        {
            var folders = new List<string>();
            foreach (var root in roots)
            {
                if (!Directory.Exists(root)) continue;
                if (File.Exists(Path.Combine(root, MaskManifest.FILE_NAME)))
                {
                    folders.Add(root);
                    continue;
                }
                string[] subs;
                try
                {
                    subs = Directory.GetDirectories(root);
                }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
                {
                    continue;
                }
                Array.Sort(subs, StringComparer.OrdinalIgnoreCase);
                foreach (var sub in subs)
                    if (!Path.GetFileName(sub).StartsWith('.')) folders.Add(sub);
            }
            return folders;
        }
    }
}
