using System;
using System.Collections.Generic;
using System.IO;
using Kesh;
using Maps;
using Platform.Permissions;
using Platform.Services;
using UI;
using Utils;

namespace Desktop
{
    /// <summary>
    /// Looks at the data folder before the app touches it: the app keeps its record, journal,
    /// settings, permissions and captures there, and cannot run without writing them. A problem is
    /// told in words with what the user can do; nothing in the folder is changed or removed.
    /// </summary>
    internal static class DataFolderCheck
    {
        /// <summary>The files the app writes in its data folder; each must not be a folder.</summary>
        public static readonly IReadOnlyList<string> FILES = new[]
        {
            SettingsLoader.FILE_NAME,
            FileState<PersistentState>.DataConfig.FileName,
            KeshService.KESH_OBJECT,
            KeshService.KESH_RECORDS,
            PermissionStore.FILE_NAME,
            DeviceId.FILE_NAME,
            LogFile.FILE_NAME,
            UiFlow.SCREENSHOT,
            Window.WindowPlacement.FILE_NAME,
        };

        const string WHAT_TO_DO = " Make it writable, or start Mofeo with MOFEO_DATA_DIR set to another folder.";

        /// <summary>Null when the app can keep its files in <paramref name="folder"/>; else why not.</summary>
        public static string? Problem(string folder)
        {
            try
            {
                if (File.Exists(folder)) return "the data folder " + folder + " is a file, not a folder." + WHAT_TO_DO;
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                return "the data folder " + folder + " cannot be made (" + e.Message + ")." + WHAT_TO_DO;
            }
            foreach (var name in FILES)
            {
                var path = Path.Combine(folder, name);
                if (Directory.Exists(path))
                    return path + " is a folder, but Mofeo keeps a file of that name there. Move the folder away (nothing in it is touched) and start Mofeo again.";
            }
            var probe = Path.Combine(folder, ".write-check-" + Environment.ProcessId);
            try
            {
                File.WriteAllText(probe, "");
                File.Delete(probe);
                return null;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                return "Mofeo cannot write to its data folder " + folder + " (" + e.Message + "); it keeps its settings, mask choices and journal there." + WHAT_TO_DO;
            }
        }
    }
}
