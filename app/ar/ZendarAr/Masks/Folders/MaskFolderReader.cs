/*
 * Loads a mask folder into a LoadedMask. Read resolves and parses mask.json, then loads the icon,
 * paint, colour table and each part's picture or model through one shared MaskBudget, so the caps
 * hold for the folder as a whole. Problems from these steps go into the one list that belongs to
 * the mask. A folder or manifest that cannot be read ends the work early; after that a refused
 * picture only leaves its place null and loading goes on, so that one run reports as much as
 * possible.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;

namespace ZendarAr.Masks.Folders
{
    /// <summary>
    /// Reads a whole mask folder: the manifest, then every file it names, each within the caps and
    /// inside the folder; then the bindings against the models they drive. Every problem found is
    /// kept (the checker prints them all); a mask with any problem is not shown.
    /// </summary>
    public static class MaskFolderReader
    {
        /// <summary>The face paint's shape, the face layout's (<see cref="MaskAssets.PAINT_WIDTH"/> by <see cref="MaskAssets.PAINT_HEIGHT"/>).</summary>
        const float PAINT_ASPECT = (float)MaskAssets.PAINT_WIDTH / MaskAssets.PAINT_HEIGHT;

        public static LoadedMask Read(string folder)
        {
            // The id is the last name in the full path. Without the trim, "masks/cat/" would end
            // in nothing and give an empty id; with it the id is "cat".
            var mask = new LoadedMask { Folder = folder, Id = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder))) };
            var problems = mask.Problems;
            if (!Directory.Exists(folder))
            {
                problems.Add(new MaskProblem(MaskManifest.FILE_NAME, "", "is missing: " + folder + " is not a folder"));
                return mask;
            }
            var manifestPath = MaskPaths.Resolve(folder, MaskManifest.FILE_NAME, out var problem);
            if (manifestPath == null)
            {
                problems.Add(new MaskProblem(MaskManifest.FILE_NAME, "", problem));
                return mask;
            }
            var budget = new MaskBudget();
            string json;
            try
            {
                // The length is looked up before the read, so an oversized manifest is turned away
                // unread: 300 KB gives "is too large (300 KB; at most 256 KB)". A missing file
                // throws FileNotFoundException here, which the catch takes as an IOException.
                var length = new FileInfo(manifestPath).Length;
                if (length > MaskLimits.MANIFEST_BYTES)
                {
                    problems.Add(new MaskProblem(MaskManifest.FILE_NAME, "", "is too large (" + MaskBudget.Mb(length) + "; at most " + MaskBudget.Mb(MaskLimits.MANIFEST_BYTES) + ")"));
                    return mask;
                }
                json = Encoding.UTF8.GetString(File.ReadAllBytes(manifestPath));
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                problems.Add(new MaskProblem(MaskManifest.FILE_NAME, "", "cannot be read (" + e.Message + ")"));
                return mask;
            }
            var manifest = MaskManifestReader.Read(json, problems);
            // Null means the text held no JSON object. A manifest with wrong fields still comes
            // back, so its files are checked in the same run.
            if (manifest == null) return mask;
            mask.Manifest = manifest;

            if (manifest.Icon != null) mask.Icon = Picture(folder, manifest.Icon, "icon", budget, problems, null);
            if (manifest.Paint != null) mask.Paint = Picture(folder, manifest.Paint, "paint", budget, problems, PAINT_ASPECT);
            if (manifest.ColourTable != null) mask.ColourTable = ColourTableReader.Read(folder, manifest.ColourTable, budget, problems);

            for (var i = 0; i < manifest.Parts.Count; i++)
            {
                var part = manifest.Parts[i];
                var loaded = new LoadedPart { Part = part, Index = i };
                // The manifest reader stores an anchor only after TryVertex has accepted it, so
                // the returned bool is not looked at.
                MaskPoints.TryVertex(part.Anchor, out loaded.AnchorVertex);
                if (part.File != null)
                {
                    if (part.Kind == MaskPartKind.Sticker) loaded.Picture = Picture(folder, part.File, null, budget, problems, null);
                    else loaded.Model = GltfReader.Read(folder, part.File, budget, problems, part.Kind == MaskPartKind.Occluder);
                }
                CheckBindings(loaded, "parts[" + i + "]", problems);
                mask.Parts.Add(loaded);
            }
            // The totals are copied last, once every file has passed through the budget. mask.json
            // was read without it and is not in them.
            mask.Triangles = budget.Triangles;
            mask.Files = budget.Files;
            mask.Bytes = budget.Bytes;
            return mask;
        }

        /// <summary>
        /// Each step runs only if the one before gave a result, and all share one problem variable,
        /// so the step that failed is the one whose reason is reported. The field is used only in
        /// the shape message, hence null where no aspect is asked for.
        /// </summary>
        static Platform.Render.Texture2D Picture(string folder, string relative, string field, MaskBudget budget, List<MaskProblem> problems, float? aspect)
        {
            var full = MaskPaths.Resolve(folder, relative, out var problem);
            var bytes = full == null ? null : budget.Read(full, MaskLimits.FILE_BYTES, out problem);
            var texture = bytes == null ? null : MaskPicture.Decode(bytes, relative, out problem);
            if (texture == null)
            {
                problems.Add(new MaskProblem(relative, "", problem));
                return null;
            }
            // The ratio may differ from the wanted one by 2 percent either way: 1.01 times the
            // layout's shape passes, 1.03 times does not.
            if (aspect.HasValue && MathF.Abs((float)texture.Width / texture.Height / aspect.Value - 1f) > 0.02f)
            {
                problems.Add(new MaskProblem(MaskManifest.FILE_NAME, field, "\"" + relative + "\" is " + texture.Width + "×" + texture.Height +
                    "; a face paint has the face layout's shape, " + MaskAssets.PAINT_WIDTH + "×" + MaskAssets.PAINT_HEIGHT + " (mofeo --export-face-template writes it)"));
                return null;
            }
            return texture;
        }

        static void CheckBindings(LoadedPart part, string at, List<MaskProblem> problems)
        {
            for (var b = 0; b < part.Part.Bindings.Count; b++)
            {
                var binding = part.Part.Bindings[b];
                // Only morph bindings depend on the file's content, and without a loaded model
                // there are no names to compare with.
                if (binding.Target != BindingTarget.Morph || part.Model == null) continue;
                if (part.Model.HasMorph(binding.Morph)) continue;
                var names = new List<string>();
                foreach (var n in part.Model.MorphNames) names.Add(n.Length == 0 ? "(unnamed)" : n);
                var has = names.Count == 0 ? "it has none" : "it has " + names.Count + ": " + string.Join(", ", names) + "; or give the number from 0";
                problems.Add(new MaskProblem(MaskManifest.FILE_NAME, at + ".bindings[" + b + "].morph",
                    "\"" + binding.Morph + "\" is not a morph target of " + part.Part.File + " (" + has + ")"));
            }
        }
    }
}
