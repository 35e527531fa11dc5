using System.IO;
using ZendarAr.Masks.Folders;

namespace ZendarAr.Masks.Shelf
{
    /// <summary>The mask maker's check of a folder (<c>mofeo --check-mask FOLDER</c>): every problem with its file and field, or what the mask holds.</summary>
    public static class MaskCheck
    {
        /// <summary>Writes the report to <paramref name="output"/>; 0 when the mask can be shown, 1 when it has problems.</summary>
        public static int Run(string folder, TextWriter output)
        {
            var mask = MaskFolderReader.Read(folder);
            if (!mask.Ok)
            {
                output.WriteLine(folder + ": " + mask.Problems.Count + (mask.Problems.Count == 1 ? " problem" : " problems") + "; the mask is not shown");
                foreach (var p in mask.Problems) output.WriteLine("  " + p);
                return 1;
            }
            output.WriteLine(folder + ": " + MaskSummary.Line(mask));
            foreach (var loaded in mask.Parts)
            {
                var part = loaded.Part;
                var what = part.Kind.ToString().ToLowerInvariant() + " " + part.File + " at " + part.Anchor;
                if (loaded.Model != null) what += ", " + loaded.Model.Triangles + " triangles" + (loaded.Model.MorphNames.Count > 0 ? ", morph targets " + string.Join(", ", System.Linq.Enumerable.Distinct(loaded.Model.MorphNames)) : "");
                if (loaded.Picture != null) what += ", " + loaded.Picture.Width + "×" + loaded.Picture.Height;
                output.WriteLine("  parts[" + loaded.Index + "]: " + what);
                foreach (var b in part.Bindings)
                    output.WriteLine("    " + b.Expression + " " + Format(b.From) + "→" + Format(b.To) + " (" + b.Easing.ToString().ToLowerInvariant() + ") drives " +
                        (b.Target == BindingTarget.Morph ? "morph target " + b.Morph : b.Target.ToString().ToLowerInvariant()));
            }
            return 0;
        }

        static string Format(float v) => v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
    }
}
