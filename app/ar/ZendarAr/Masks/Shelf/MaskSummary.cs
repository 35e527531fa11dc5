/*
 * Condenses a read mask into one line of phrases joined by semicolons: name, part counts, optional
 * extras, then totals. MaskCheck prints it after the folder name, once it has ruled out masks with
 * problems.
 */
using System.Collections.Generic;
using System.Globalization;
using ZendarAr.Masks.Folders;

namespace ZendarAr.Masks.Shelf
{
    /// <summary>What a read mask holds, in words: for the log and the checker.</summary>
    public static class MaskSummary
    {
        /// <summary>
        /// Reads the manifest and the lengths of its texts directly, so none of them may be null;
        /// empty ones are left out.
        /// </summary>
        public static string Line(LoadedMask mask)
        {
            var m = mask.Manifest;
            var parts = new List<string>();
            int models = 0, occluders = 0, stickers = 0, bindings = 0;
            foreach (var p in mask.Parts)
            {
                bindings += p.Part.Bindings.Count;
                switch (p.Part.Kind)
                {
                    case MaskPartKind.Model: models++; break;
                    case MaskPartKind.Occluder: occluders++; break;
                    // Kinds other than model and occluder count as stickers, so a newly added kind
                    // would land here.
                    default: stickers++; break;
                }
            }
            parts.Add("\"" + mask.Name + "\"" + (m.Version.Length > 0 ? " " + m.Version : "") + (m.Author.Length > 0 ? " by " + m.Author : "") + (m.Licence.Length > 0 ? " (" + m.Licence + ")" : ""));
            parts.Add(Count(models, "model") + ", " + Count(occluders, "occluder") + ", " + Count(stickers, "sticker") + ", " + Count(bindings, "binding"));
            if (mask.Paint != null) parts.Add("a face paint");
            if (mask.ColourTable != null) parts.Add("a colour table of " + mask.ColourTable.Size.ToString(CultureInfo.InvariantCulture) + " steps");
            parts.Add(Count(mask.Triangles, "triangle") + ", " + Count(mask.Files, "file") + ", " + MaskBudget.Mb(mask.Bytes));
            return string.Join("; ", parts);
        }

        /// <summary>
        /// Only 1 is singular, so zero gives "0 models"; the plural just adds an s, so pass words
        /// that form it that way.
        /// </summary>
        static string Count(int n, string what) => n.ToString(CultureInfo.InvariantCulture) + " " + what + (n == 1 ? "" : "s");
    }
}
