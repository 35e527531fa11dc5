using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Platform.Scene;
using Platform.UI;

namespace App.Tests.Flow
{
    /// <summary>Scripts find what they tap by name: every tappable element of the app has a name of its own, and the README lists them.</summary>
    public class ElementNameTests : AppRunFixture
    {
        /// <summary>Every object of the scene, shown or not, that takes a tap, a press or a drag.</summary>
        List<SceneObject> Tappable()
        {
            var template = App.StartScreen.SnapScrolling.recordButtonPref;
            var found = new List<SceneObject>();
            void Walk(SceneObject o)
            {
                if (o == template) return;
                if (o.Components.Any(c => c is UiButton || c is IPointerDownHandler || c is UiScrollRect)) found.Add(o);
                foreach (var child in o.Children) Walk(child);
            }
            foreach (var root in Driver.Scene.Roots) Walk(root);
            return found;
        }

        /// <summary>The names in the third column of the README's element table; "`A 0` … `A 14`" stands for A 0 to A 14.</summary>
        static HashSet<string> DocumentedNames()
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Mofeo.slnx"))) dir = dir.Parent;
            Assert.NotNull(dir);
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var line in File.ReadAllLines(Path.Combine(dir.FullName, "README.md")))
            {
                var cells = line.Split('|');
                if (cells.Length != 5 || !line.StartsWith("| ")) continue;
                var cell = cells[3];
                var range = Regex.Match(cell, @"`(.+) (\d+)` … `\1 (\d+)`");
                if (range.Success)
                    for (var i = int.Parse(range.Groups[2].Value); i <= int.Parse(range.Groups[3].Value); i++) names.Add(range.Groups[1].Value + " " + i);
                else
                    foreach (Match m in Regex.Matches(cell, "`([^`]+)`")) names.Add(m.Groups[1].Value);
            }
            return names;
        }

        [Fact]
        public void Every_tappable_element_has_a_unique_name_that_the_readme_lists()
        {
            Launch(grantAll: true);
            RunToStartScreen();

            var tappable = Tappable();
            Assert.Contains(tappable, o => o.Name == "MaskButton 14");
            var repeated = tappable.GroupBy(o => o.Name).Where(g => g.Count() > 1).Select(g => g.Key + " x" + g.Count());
            Assert.Empty(repeated);

            var documented = DocumentedNames();
            Assert.All(tappable, o => Assert.Contains(o.Name, documented));
        }
    }
}
