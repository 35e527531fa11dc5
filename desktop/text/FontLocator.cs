using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;

namespace Desktop.Text
{
    /// <summary>
    /// Finds the system's font files at run time. Preference order: the Noto CJK collection
    /// (it also has Latin, Greek and Cyrillic), Noto Sans, DejaVu Sans. Fonts come from the
    /// distribution's packages (fonts-noto-cjk, fonts-noto-core, fonts-dejavu-core).
    /// </summary>
    internal static class FontLocator
    {
        public static readonly string[] PREFERRED_FILES =
        {
            "NotoSansCJK-Regular.ttc",
            "NotoSans-Regular.ttf",
            "DejaVuSans.ttf",
        };

        // Asked of fontconfig only when none of the files above is in the font folders.
        static readonly string[] FC_PATTERNS = { "Noto Sans CJK JP:style=Regular", "Noto Sans:style=Regular", "DejaVu Sans" };

        public static IReadOnlyList<string> DefaultRoots()
        {
            var roots = new List<string> { "/usr/share/fonts", "/usr/local/share/fonts" };
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (!string.IsNullOrEmpty(home))
            {
                roots.Add(Path.Combine(home, ".local", "share", "fonts"));
                roots.Add(Path.Combine(home, ".fonts"));
            }
            return roots;
        }

        /// <summary>The preferred font files found under <paramref name="roots"/>, best first, one per name.</summary>
        public static List<string> FindPreferred(IEnumerable<string> roots)
        {
            var found = new string[PREFERRED_FILES.Length];
            foreach (var root in roots)
            {
                if (!Directory.Exists(root)) continue;
                IEnumerable<string> files;
                try
                {
                    files = Directory.EnumerateFiles(root, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true });
                    foreach (var file in files)
                    {
                        var name = Path.GetFileName(file);
                        for (var i = 0; i < PREFERRED_FILES.Length; i++)
                            if (found[i] == null && string.Equals(name, PREFERRED_FILES[i], StringComparison.OrdinalIgnoreCase))
                                found[i] = file;
                    }
                }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
            var list = new List<string>();
            foreach (var f in found)
                if (f != null) list.Add(f);
            return list;
        }

        /// <summary>The best font file on this machine, or null when there is none.</summary>
        public static string? FindDefault()
        {
            var files = FindPreferred(DefaultRoots());
            if (files.Count > 0) return files[0];
            foreach (var pattern in FC_PATTERNS)
            {
                var file = AskFontconfig(pattern);
                if (file != null) return file;
            }
            return null;
        }

        static string? AskFontconfig(string pattern)
        {
            try
            {
                var psi = new ProcessStartInfo("fc-match")
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                };
                psi.ArgumentList.Add("-f");
                psi.ArgumentList.Add("%{file}");
                psi.ArgumentList.Add(pattern);
                using var p = Process.Start(psi);
                if (p == null) return null;
                var output = p.StandardOutput.ReadToEnd().Trim();
                if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
                var ext = Path.GetExtension(output).ToLowerInvariant();
                var usable = ext == ".ttf" || ext == ".otf" || ext == ".ttc";
                return usable && File.Exists(output) ? output : null;
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception || e is IOException || e is InvalidOperationException)
            {
                return null; // no fontconfig tools on this machine
            }
        }
    }
}
