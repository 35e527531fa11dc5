/*
 * Holds the repository's folders to its namespaces, and the README's folder table to both. The
 * first two tests pin down the helpers on literal input: Matches for the folder rule and
 * NamespacesIn for reading declarations. The other two apply them to the real checkout found by
 * RepoFiles.Root. Those gather every mismatch into a list before asserting, so one failing run
 * names all the offenders.
 */
using System.IO;
using System.Linq;
using Platform.Testing;

namespace Desktop.Tests.Layout
{
    public class SourceLayoutTests
    {
        /// <summary>
        /// The namespace has to match whole trailing parts of the path, whatever their case:
        /// lib/async holds Lib.Async, and the folder App.Tests supplies two parts by itself.
        /// NotKesh merely ends with the letters of Kesh and fails, as does a path that goes one
        /// folder deeper than the namespace.
        /// </summary>
        [Theory]
        [InlineData("app/net/Kesh", "Kesh", true)]
        [InlineData("app/net/Kesh/Loopback", "Kesh.Loopback", true)]
        [InlineData("lib/async", "Lib.Async", true)]
        [InlineData("lib", "Lib", true)]
        [InlineData("tests/App.Tests/Flow", "App.Tests.Flow", true)]
        [InlineData("app/net/Kesh/Loopback", "Kesh", false)]
        [InlineData("app/net/Kesh", "Kesh.Loopback", false)]
        [InlineData("app/net/NotKesh", "Kesh", false)]
        [InlineData("app/ui/UI/Start", "UI", false)]
        [InlineData("platform/services/http", "Platform.Services", false)]
        public void A_folder_holds_the_namespace_its_path_ends_with(string folder, string ns, bool matches) =>
            Assert.Equal(matches, SourceLayout.Matches(folder, ns));

        [Fact]
        public void Namespaces_are_read_from_block_and_file_declarations_and_not_from_comments()
        {
            // Covers a commented-out declaration, a block one, and an indented one ending in a
            // semicolon; only the last two may come back, in source order.
            const string source = "using System;\n// namespace Commented\nnamespace A.B\n{\n}\n  namespace C;\n";
            Assert.Equal(new[] { "A.B", "C" }, SourceLayout.NamespacesIn(source));
        }

        [Fact]
        public void Every_code_file_is_in_the_namespace_its_folder_ends_with()
        {
            var root = RepoFiles.Root();
            var files = SourceLayout.Files(root, SourceLayout.CODE).ToList();
            // A known file must be listed, because an empty listing would leave nothing to be
            // wrong and the test would pass.
            Assert.Contains("app/boot/AppBoot.cs", files);
            var wrong = files
                .SelectMany(f => SourceLayout.NamespacesIn(File.ReadAllText(Path.Combine(root, f))).Select(ns => (File: f, Namespace: ns)))
                .Where(x => !SourceLayout.Matches(Path.GetDirectoryName(x.File), x.Namespace))
                .Select(x => x.File + ": namespace " + x.Namespace)
                .ToList();
            Assert.True(wrong.Count == 0, "Files whose folder does not end with their namespace:\n" + string.Join("\n", wrong));
        }

        [Fact]
        public void The_readme_table_names_every_product_folder_once_with_the_namespaces_it_holds()
        {
            var root = RepoFiles.Root();
            var byFolder = SourceLayout.ByFolder(root, SourceLayout.Files(root, SourceLayout.CODE));
            var rows = SourceLayout.Table(File.ReadAllText(Path.Combine(root, "README.md")), "**Where things are.**");
            var problems = rows.SelectMany(row =>
            {
                // Folders missing from byFolder are filtered out before the lookup, which would
                // throw on them; they get their own message below. Both sides are made distinct
                // and sorted ordinally, so SequenceEqual compares them as sets.
                var held = row.Folders.Where(byFolder.ContainsKey).SelectMany(f => byFolder[f]).Distinct().OrderBy(n => n, System.StringComparer.Ordinal);
                var named = row.Namespaces.Distinct().OrderBy(n => n, System.StringComparer.Ordinal);
                return row.Folders.Where(f => !byFolder.ContainsKey(f)).Select(f => "`" + f + "` holds no C# file (row " + row.Line + ")")
                    .Concat(held.SequenceEqual(named) ? Enumerable.Empty<string>()
                        : new[] { "row " + row.Line + " names " + string.Join(", ", named) + "; its folders hold " + string.Join(", ", held) });
            }).ToList();
            var listed = rows.SelectMany(r => r.Folders).ToList();
            // The reverse direction: product folders with code that no row lists.
            problems.AddRange(byFolder.Keys.Where(f => SourceLayout.IsProduct(f) && !listed.Contains(f)).OrderBy(f => f, System.StringComparer.Ordinal).Select(f => "`" + f + "` has no row"));
            problems.AddRange(listed.GroupBy(f => f).Where(g => g.Count() > 1).Select(g => "`" + g.Key + "` has " + g.Count() + " rows"));
            Assert.True(problems.Count == 0, "The README's folder table:\n" + string.Join("\n", problems));
        }
    }
}
