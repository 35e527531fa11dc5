using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;

namespace Desktop.Tests.Layout
{
    /// <summary>
    /// The repository's C# files by folder, and the rule that ties a folder to the namespace of its files:
    /// the namespace, its dots read as slashes, is the end of the folder's path from the repository root,
    /// letter case aside (<c>app/net/Kesh/Loopback</c> holds <c>Kesh.Loopback</c>, <c>lib/async</c> holds <c>Lib.Async</c>).
    /// </summary>
    internal static class SourceLayout
    {
        /// <summary>The folders whose code ships; each folder of theirs that holds C# files has its row in the README's table.</summary>
        public static readonly string[] PRODUCT = { "lib", "platform", "app", "tracking", "desktop" };

        /// <summary>Every folder with C# code.</summary>
        public static readonly string[] CODE = PRODUCT.Concat(new[] { "tests", "bench" }).ToArray();

        static readonly Regex NAMESPACE = new Regex(@"^[ \t]*namespace[ \t]+([A-Za-z_][\w.]*)", RegexOptions.Multiline);

        public static bool IsProduct(string folder) => PRODUCT.Contains(folder.Split('/')[0]);

        public static bool Matches(string folder, string ns)
        {
            var path = folder.Replace('\\', '/').Trim('/').Replace('/', '.');
            return path.Equals(ns, StringComparison.OrdinalIgnoreCase) || path.EndsWith("." + ns, StringComparison.OrdinalIgnoreCase);
        }

        public static IReadOnlyList<string> NamespacesIn(string source) =>
            NAMESPACE.Matches(source).Select(m => m.Groups[1].Value).ToList();

        /// <summary>Each C# file under <paramref name="tops"/> (build output left out), as a path from the root with "/" between folders.</summary>
        public static IEnumerable<string> Files(string root, IEnumerable<string> tops)
        {
            foreach (var top in tops)
                foreach (var file in Walk(Path.Combine(root, top)))
                    yield return Path.GetRelativePath(root, file).Replace('\\', '/');
        }

        static IEnumerable<string> Walk(string folder)
        {
            if (!Directory.Exists(folder)) yield break;
            foreach (var file in Directory.GetFiles(folder, "*.cs").OrderBy(f => f, StringComparer.Ordinal)) yield return file;
            foreach (var sub in Directory.GetDirectories(folder).OrderBy(f => f, StringComparer.Ordinal))
            {
                var name = Path.GetFileName(sub);
                if (name == "bin" || name == "obj" || name.StartsWith(".", StringComparison.Ordinal)) continue;
                foreach (var file in Walk(sub)) yield return file;
            }
        }

        /// <summary>The namespaces of the files directly in each folder of <paramref name="files"/>.</summary>
        public static Dictionary<string, SortedSet<string>> ByFolder(string root, IEnumerable<string> files)
        {
            var byFolder = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
            foreach (var file in files)
            {
                var folder = Path.GetDirectoryName(file).Replace('\\', '/');
                if (!byFolder.TryGetValue(folder, out var set)) byFolder[folder] = set = new SortedSet<string>(StringComparer.Ordinal);
                foreach (var ns in NamespacesIn(File.ReadAllText(Path.Combine(root, file)))) set.Add(ns);
            }
            return byFolder;
        }

        /// <summary>A row of the README's folder table: the folders of its first cell, the namespaces of its second.</summary>
        public sealed record Row(string Line, IReadOnlyList<string> Folders, IReadOnlyList<string> Namespaces);

        static readonly Regex CODE_SPAN = new Regex("`([^`]+)`");

        /// <summary>
        /// The rows of the table under the paragraph that starts with <paramref name="heading"/>: the lines from
        /// the table's header on that start with "|", less the header and its rule.
        /// </summary>
        public static List<Row> Table(string readme, string heading)
        {
            var lines = readme.Split('\n');
            var start = Array.FindIndex(lines, l => l.StartsWith(heading, StringComparison.Ordinal));
            if (start < 0) throw new InvalidDataException("README: no paragraph starting with \"" + heading + "\"");
            var header = Array.FindIndex(lines, start, l => l.StartsWith("|", StringComparison.Ordinal));
            var rows = new List<Row>();
            for (var i = header + 2; i < lines.Length && lines[i].StartsWith("|", StringComparison.Ordinal); i++)
            {
                var cells = lines[i].Split('|');
                rows.Add(new Row(lines[i].TrimEnd(),
                    CODE_SPAN.Matches(cells[1]).Select(m => m.Groups[1].Value.TrimEnd('/')).ToList(),
                    CODE_SPAN.Matches(cells[2]).Select(m => m.Groups[1].Value).ToList()));
            }
            return rows;
        }
    }
}
