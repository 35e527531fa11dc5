/*
 * Turns the text of mask.json into a MaskManifest and a list of problems. Read parses the JSON and
 * walks it from the top: Part handles each entry of "parts" and calls Binding for each of its
 * bindings, while Members checks the field names of each object. The values come from small typed
 * readers (Text, PathField, Bool, Number, Vector) that share one convention: null means absent or
 * refused, and a refusal has already been noted. Callers then put in a default and carry on, so a
 * returned manifest may be incomplete, and the problem list must be looked at before it is used.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace ZendarAr.Masks.Folders
{
    /// <summary>
    /// Reads "mask.json" into a <see cref="MaskManifest"/>, noting every problem with its field rather
    /// than stopping at the first: a wrong type, a number out of range, an unknown point, expression
    /// or member name, a path that leaves the folder. Files are not looked at here.
    /// </summary>
    public static class MaskManifestReader
    {
        const string FILE = MaskManifest.FILE_NAME;

        /// <summary>
        /// These three lists are the field names Members accepts at each level. A new field needs
        /// its name here as well as the code that reads it, or it is reported as unknown.
        /// </summary>
        static readonly string[] TOP = { "name", "author", "licence", "version", "icon", "paint", "smoothing", "headOccluder", "colourTable", "parts" };
        /// <summary>
        /// This list serves all part types, so "size" and "upright" pass the name check on a model
        /// too; Part refuses them there itself.
        /// </summary>
        static readonly string[] PART = { "type", "file", "name", "anchor", "offset", "rotation", "scale", "facing", "lit", "size", "upright", "bindings" };
        static readonly string[] BINDING = { "expression", "target", "morph", "from", "to", "easing" };

        // Spellings creators may reach for first.
        static readonly Dictionary<string, string> SPELLINGS = new Dictionary<string, string>
        {
            ["license"] = "licence",
            ["colorTable"] = "colourTable",
            ["lut"] = "colourTable",
            ["model"] = "file",
            ["anchorPoint"] = "anchor",
            ["position"] = "offset",
            ["shift"] = "offset",
            ["kind"] = "type",
        };

        /// <summary>The manifest from its text; null when the text is not a JSON object at all. Problems go to <paramref name="problems"/>.</summary>
        public static MaskManifest Read(string json, List<MaskProblem> problems)
        {
            JsonDocument document;
            try
            {
                // Comments and trailing commas are let through for manifests written by hand.
                // Nesting deeper than 32 levels throws JsonException and is reported like a syntax
                // error; a binding object sits only at the fifth level.
                document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 32 });
            }
            catch (JsonException e)
            {
                // The exception's message ends with its own path and position, counted from 0. The
                // splits cut that tail off, and Where puts a line number counted from 1 in front
                // instead.
                problems.Add(new MaskProblem(FILE, "", "is not valid JSON (" + Where(e) + e.Message.Split(" Path:")[0].Split(" LineNumber:")[0] + ")"));
                return null;
            }
            // Elements can be read only while the document is open. The manifest takes strings and
            // numbers out of them and keeps no element, so it outlives the document.
            using (document)
            {
                var root = document.RootElement;
                if (root.ValueKind != JsonValueKind.Object)
                {
                    problems.Add(new MaskProblem(FILE, "", "must hold a JSON object ({ … })"));
                    return null;
                }
                var m = new MaskManifest();
                // Names are checked before values, so a misspelt "license" is reported even though
                // the read of "licence" below finds nothing and says nothing.
                Members(root, "", TOP, problems);
                m.Name = Text(root, "name", "", problems, required: true) ?? "";
                if (m.Name.Length > 60) problems.Add(new MaskProblem(FILE, "name", "is longer than 60 characters"));
                m.Author = Text(root, "author", "", problems) ?? "";
                m.Licence = Text(root, "licence", "", problems) ?? "";
                m.Version = Text(root, "version", "", problems) ?? "";
                m.Icon = PathField(root, "icon", "", problems, ".png");
                m.Paint = PathField(root, "paint", "", problems, ".png");
                m.Smoothing = Bool(root, "smoothing", "", problems) ?? true;
                // A missing field and "ordinary" both leave BigHeadOccluder false; any other text
                // but "big" is a problem.
                var occluder = Text(root, "headOccluder", "", problems);
                if (occluder == "big") m.BigHeadOccluder = true;
                else if (occluder != null && occluder != "ordinary") problems.Add(new MaskProblem(FILE, "headOccluder", "\"" + occluder + "\" is not ordinary or big"));
                m.ColourTable = PathField(root, "colourTable", "", problems, ".cube", ".png");

                if (root.TryGetProperty("parts", out var parts))
                {
                    if (parts.ValueKind != JsonValueKind.Array) problems.Add(new MaskProblem(FILE, "parts", "must be a list ([ … ])"));
                    else
                    {
                        var count = parts.GetArrayLength();
                        // Too many parts make one problem, and the loop stops after the first 32.
                        // A list of 40 therefore gives this message and the problems of parts 0 to
                        // 31.
                        if (count > MaskLimits.PARTS) problems.Add(new MaskProblem(FILE, "parts", "has " + count + " parts; a mask has at most " + MaskLimits.PARTS));
                        var i = 0;
                        var bindings = 0;
                        foreach (var p in parts.EnumerateArray())
                        {
                            if (i >= MaskLimits.PARTS) break;
                            var part = Part(p, "parts[" + i + "]", problems);
                            if (part != null)
                            {
                                bindings += part.Bindings.Count;
                                m.Parts.Add(part);
                            }
                            // Refused entries count too, so the number in "parts[3]" is the
                            // entry's place in the written list.
                            i++;
                        }
                        // This cap is on the sum over the parts: three parts with 30 bindings each
                        // make 90 and are refused, though each is under 64 by itself.
                        if (bindings > MaskLimits.BINDINGS) problems.Add(new MaskProblem(FILE, "parts", "has " + bindings + " bindings; a mask has at most " + MaskLimits.BINDINGS));
                    }
                }
                // An empty mask is reported only when nothing else explains it. A paint of
                // "face.jpg" leaves Paint null but has its own problem already, and a second
                // message would mislead.
                if (m.Paint == null && m.Parts.Count == 0 && m.ColourTable == null && !HasErrorIn(problems, "paint", "parts", "colourTable"))
                    problems.Add(new MaskProblem(FILE, "parts", "the mask shows nothing: give it parts, a paint or a colour table"));
                return m;
            }
        }

        static string Where(JsonException e) =>
            e.LineNumber.HasValue ? "line " + (e.LineNumber.Value + 1) + ": " : "";

        /// <summary>
        /// Fields are matched by their beginning, so "parts" also finds a problem at
        /// "parts[2].anchor". Problems of other files are passed over.
        /// </summary>
        static bool HasErrorIn(List<MaskProblem> problems, params string[] fields)
        {
            foreach (var p in problems)
                foreach (var f in fields)
                    if (p.File == FILE && p.Field.StartsWith(f, StringComparison.Ordinal)) return true;
            return false;
        }

        /// <summary>
        /// Gives null only for an entry that is no object or has no usable type, since the type
        /// decides how the rest is read. Any other fault is noted and the part is kept with a
        /// default in that place, so its remaining fields are still checked.
        /// </summary>
        static MaskPart Part(JsonElement p, string at, List<MaskProblem> problems)
        {
            if (p.ValueKind != JsonValueKind.Object)
            {
                problems.Add(new MaskProblem(FILE, at, "must be an object ({ \"type\": …, \"file\": … })"));
                return null;
            }
            Members(p, at, PART, problems);
            var part = new MaskPart();
            var type = Text(p, "type", at, problems, required: true);
            switch (type)
            {
                case "model": part.Kind = MaskPartKind.Model; break;
                case "occluder": part.Kind = MaskPartKind.Occluder; break;
                case "sticker": part.Kind = MaskPartKind.Sticker; break;
                // Text has already reported a type that is missing, empty or not text.
                case null: return null;
                default:
                    problems.Add(new MaskProblem(FILE, Join(at, "type"), "\"" + type + "\" is not a part type (model, occluder, sticker)"));
                    return null;
            }
            part.File = part.Kind == MaskPartKind.Sticker
                ? PathField(p, "file", at, problems, ".png")
                : PathField(p, "file", at, problems, ".glb", ".gltf");
            // PathField says nothing about an absent field, and its null does not tell absent from
            // refused. Asking for the property again keeps a wrong path from also being called
            // missing.
            if (part.File == null && !p.TryGetProperty("file", out _)) problems.Add(new MaskProblem(FILE, Join(at, "file"), "is missing: the part's file"));
            part.Name = Text(p, "name", at, problems);

            var anchor = Text(p, "anchor", at, problems);
            if (anchor != null)
            {
                // Only the name is kept; MaskFolderReader looks the vertex up again when it loads
                // the part.
                if (MaskPoints.TryVertex(anchor, out _)) part.Anchor = anchor;
                else problems.Add(new MaskProblem(FILE, Join(at, "anchor"), "\"" + anchor + "\" is not a face point (" + string.Join(", ", MaskPoints.Names) + ")"));
            }
            part.Offset = Vector(p, "offset", at, problems, 3, 1f, -1f, 1f) ?? Vector3.Zero;
            part.Rotation = Vector(p, "rotation", at, problems, 3, 0f, -360f, 360f) ?? Vector3.Zero;
            // The lower limit keeps out zero and negative scales. One number stands for all three
            // axes, so 2 becomes (2, 2, 2); a refused value falls back to 1.
            part.Scale = Vector(p, "scale", at, problems, 3, 1f, 0.001f, 100f, allowScalar: true) ?? Vector3.One;

            var facing = Text(p, "facing", at, problems);
            if (facing == "camera") part.FacesCamera = true;
            else if (facing != null && facing != "head") problems.Add(new MaskProblem(FILE, Join(at, "facing"), "\"" + facing + "\" is not head or camera"));
            // No default is put in here, so Lit can tell a field left out from one set to false.
            part.Lit = Bool(p, "lit", at, problems);
            var size = Number(p, "size", at, problems, 0.001f, 1f);
            // Without a usable size the part keeps the value MaskPart starts with.
            if (size.HasValue) part.Size = size.Value;
            part.Upright = Bool(p, "upright", at, problems) ?? false;
            // The two fields were read above whatever the type, so a model with a size of 5 gets
            // two problems: out of range, and not for models.
            if (part.Kind != MaskPartKind.Sticker)
            {
                if (p.TryGetProperty("size", out _)) problems.Add(new MaskProblem(FILE, Join(at, "size"), "is for stickers; a model takes \"scale\""));
                if (p.TryGetProperty("upright", out _)) problems.Add(new MaskProblem(FILE, Join(at, "upright"), "is for stickers; a model takes \"facing\""));
            }

            if (p.TryGetProperty("bindings", out var bindings))
            {
                if (bindings.ValueKind != JsonValueKind.Array) problems.Add(new MaskProblem(FILE, Join(at, "bindings"), "must be a list ([ … ])"));
                else
                {
                    var i = 0;
                    foreach (var b in bindings.EnumerateArray())
                    {
                        var binding = Binding(b, Join(at, "bindings[" + i + "]"), part.Kind, problems);
                        if (binding != null && part.Bindings.Count < MaskLimits.BINDINGS) part.Bindings.Add(binding);
                        i++;
                    }
                }
            }
            return part;
        }

        /// <summary>
        /// The ok flag is cleared instead of returning at once, so one pass notes the faults of all
        /// fields. A bad expression, target or morph drops the binding; a bad "from", "to" or
        /// "easing" is noted but the binding stays.
        /// </summary>
        static MaskBinding Binding(JsonElement b, string at, MaskPartKind kind, List<MaskProblem> problems)
        {
            if (b.ValueKind != JsonValueKind.Object)
            {
                problems.Add(new MaskProblem(FILE, at, "must be an object ({ \"expression\": …, \"target\": … })"));
                return null;
            }
            Members(b, at, BINDING, problems);
            var binding = new MaskBinding();
            var ok = true;
            binding.Expression = Text(b, "expression", at, problems, required: true);
            if (binding.Expression != null)
            {
                // The index is kept beside the name because MaskExpressions.Read takes an index.
                // Names are compared exactly, so "jawopen" is not found.
                binding.ExpressionIndex = MaskExpressions.IndexOf(binding.Expression);
                if (binding.ExpressionIndex < 0)
                {
                    problems.Add(new MaskProblem(FILE, Join(at, "expression"), "\"" + binding.Expression + "\" is not an expression (" + string.Join(", ", MaskExpressions.Names) + ")"));
                    ok = false;
                }
            }
            else ok = false;
            var target = Text(b, "target", at, problems, required: true);
            switch (target)
            {
                case "morph": binding.Target = BindingTarget.Morph; break;
                case "visibility": binding.Target = BindingTarget.Visibility; break;
                case "opacity": binding.Target = BindingTarget.Opacity; break;
                case null: ok = false; break;
                default:
                    problems.Add(new MaskProblem(FILE, Join(at, "target"), "\"" + target + "\" is not a binding target (morph, visibility, opacity)"));
                    ok = false;
                    break;
            }
            if (b.TryGetProperty("morph", out var morph))
            {
                // A morph target may be given by name or by number from 0. Both are kept as text,
                // so 2 becomes "2"; -1 and 1.5 are refused.
                if (morph.ValueKind == JsonValueKind.String) binding.Morph = morph.GetString();
                else if (morph.ValueKind == JsonValueKind.Number && morph.TryGetInt32(out var n) && n >= 0) binding.Morph = n.ToString(CultureInfo.InvariantCulture);
                else
                {
                    problems.Add(new MaskProblem(FILE, Join(at, "morph"), "must be a morph target's name or number"));
                    ok = false;
                }
            }
            // A refused target leaves Target at its starting value, which alone could pass for a
            // choice of morph. Testing the text as well keeps morph complaints to bindings that
            // asked for one.
            if (binding.Target == BindingTarget.Morph && target == "morph")
            {
                if (kind == MaskPartKind.Sticker)
                {
                    problems.Add(new MaskProblem(FILE, Join(at, "target"), "a sticker has no morph targets"));
                    ok = false;
                }
                else if (binding.Morph == null && !b.TryGetProperty("morph", out _))
                {
                    problems.Add(new MaskProblem(FILE, Join(at, "morph"), "is missing: which morph target the binding drives"));
                    ok = false;
                }
            }
            // Left out or refused, the pair becomes 0 and 1, the full range of an expression.
            binding.From = Number(b, "from", at, problems, 0f, 1f) ?? 0f;
            binding.To = Number(b, "to", at, problems, 0f, 1f) ?? 1f;
            var easing = Text(b, "easing", at, problems);
            switch (easing)
            {
                case null:
                case "linear": binding.Easing = Easing.Linear; break;
                case "smooth": binding.Easing = Easing.Smooth; break;
                case "easeIn": binding.Easing = Easing.EaseIn; break;
                case "easeOut": binding.Easing = Easing.EaseOut; break;
                case "step": binding.Easing = Easing.Step; break;
                default:
                    problems.Add(new MaskProblem(FILE, Join(at, "easing"), "\"" + easing + "\" is not an easing (linear, smooth, easeIn, easeOut, step)"));
                    break;
            }
            return ok ? binding : null;
        }

        /// <summary>
        /// Builds the field path shown in a problem: "parts[0]" and "file" give "parts[0].file",
        /// while an empty start gives plain "file".
        /// </summary>
        static string Join(string at, string name) => at.Length == 0 ? name : at + "." + name;

        /// <summary>
        /// Checks names only, never values. Case counts, so "Name" is unknown although "name" is a
        /// field.
        /// </summary>
        static void Members(JsonElement o, string at, string[] known, List<MaskProblem> problems)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var member in o.EnumerateObject())
            {
                // JSON lets a name come twice and the reader would keep one of them silently.
                if (!seen.Add(member.Name))
                {
                    problems.Add(new MaskProblem(FILE, Join(at, member.Name), "is given twice"));
                    // The first occurrence has already been through the check for unknown names,
                    // so a repeat is reported only as a repeat.
                    continue;
                }
                if (Array.IndexOf(known, member.Name) >= 0) continue;
                // The hint is given only where the suggested field exists: "position" inside a
                // part suggests "offset", but at the top level it gets no hint.
                var hint = SPELLINGS.TryGetValue(member.Name, out var meant) && Array.IndexOf(known, meant) >= 0 ? "; did you mean \"" + meant + "\"?" : "";
                problems.Add(new MaskProblem(FILE, Join(at, member.Name), "is not a field of " + (at.Length == 0 ? "the mask" : "this object") + hint));
            }
        }

        /// <summary>
        /// Returns null for text that is absent or refused; absence is a problem only when the
        /// field is required. A JSON null counts as present and is refused as not being text.
        /// </summary>
        static string Text(JsonElement o, string name, string at, List<MaskProblem> problems, bool required = false)
        {
            if (!o.TryGetProperty(name, out var v))
            {
                if (required) problems.Add(new MaskProblem(FILE, Join(at, name), "is missing"));
                return null;
            }
            if (v.ValueKind != JsonValueKind.String)
            {
                problems.Add(new MaskProblem(FILE, Join(at, name), "must be text (in double quotes)"));
                return null;
            }
            var s = v.GetString();
            if (s.Length > 500)
            {
                problems.Add(new MaskProblem(FILE, Join(at, name), "is longer than 500 characters"));
                return null;
            }
            // The trim serves this test only, and the text is returned with its spaces. An
            // optional field may be empty.
            if (required && s.Trim().Length == 0)
            {
                problems.Add(new MaskProblem(FILE, Join(at, name), "is empty"));
                return null;
            }
            return s;
        }

        /// <summary>
        /// Checks the written path and its ending, not whether the file exists. The path rules come
        /// first, so a path that breaks them gets that one problem even if its ending is wrong too.
        /// </summary>
        static string PathField(JsonElement o, string name, string at, List<MaskProblem> problems, params string[] extensions)
        {
            var s = Text(o, name, at, problems);
            if (s == null) return null;
            var problem = MaskPaths.Problem(s);
            if (problem != null)
            {
                problems.Add(new MaskProblem(FILE, Join(at, name), "\"" + s + "\" " + problem));
                return null;
            }
            // Case is ignored, so "Face.PNG" passes for ".png". With several endings one match is
            // enough.
            foreach (var e in extensions)
                if (s.EndsWith(e, StringComparison.OrdinalIgnoreCase)) return s;
            problems.Add(new MaskProblem(FILE, Join(at, name), "\"" + s + "\" must be a " + string.Join(" or ", extensions) + " file"));
            return null;
        }

        /// <summary>
        /// Only the bare words true and false count; "true" in quotes is refused. Null leaves the
        /// choice of a default to the caller.
        /// </summary>
        static bool? Bool(JsonElement o, string name, string at, List<MaskProblem> problems)
        {
            if (!o.TryGetProperty(name, out var v)) return null;
            if (v.ValueKind == JsonValueKind.True) return true;
            if (v.ValueKind == JsonValueKind.False) return false;
            problems.Add(new MaskProblem(FILE, Join(at, name), "must be true or false"));
            return null;
        }

        static float? Number(JsonElement o, string name, string at, List<MaskProblem> problems, float min, float max)
        {
            if (!o.TryGetProperty(name, out var v)) return null;
            return NumberOf(v, Join(at, name), problems, min, max);
        }

        static float? NumberOf(JsonElement v, string field, List<MaskProblem> problems, float min, float max)
        {
            // A literal too large for a double, such as 1e999, can come out as infinity, so a
            // successful read alone is not enough.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || double.IsNaN(d) || double.IsInfinity(d))
            {
                problems.Add(new MaskProblem(FILE, field, "must be a number"));
                return null;
            }
            // The range is tested on the double, before it is narrowed to float. A size of 1.5
            // gives "1.5 is out of range (0.001 to 1)".
            if (d < min || d > max)
            {
                problems.Add(new MaskProblem(FILE, field, Show(d) + " is out of range (" + Show(min) + " to " + Show(max) + ")"));
                return null;
            }
            return (float)d;
        }

        /// <summary>
        /// Gives the whole vector or null, never a partly filled one. The array below has three
        /// places, so count must not be more than 3.
        /// </summary>
        static Vector3? Vector(JsonElement o, string name, string at, List<MaskProblem> problems, int count, float fill, float min, float max, bool allowScalar = false)
        {
            if (!o.TryGetProperty(name, out var v)) return null;
            var field = Join(at, name);
            if (allowScalar && v.ValueKind == JsonValueKind.Number)
            {
                var s = NumberOf(v, field, problems, min, max);
                return s.HasValue ? new Vector3(s.Value) : (Vector3?)null;
            }
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            {
                problems.Add(new MaskProblem(FILE, field, "must be a list of " + count + " numbers ([x, y, z])" + (allowScalar ? " or one number" : "")));
                return null;
            }
            var values = new float[3] { fill, fill, fill };
            var ok = true;
            var i = 0;
            // The loop goes on after a bad element so that each gets its own problem. A scale of
            // [1, "a", 200] reports scale[1] as no number and scale[2] as out of range, and the
            // caller then uses its default.
            foreach (var e in v.EnumerateArray())
            {
                var n = NumberOf(e, field + "[" + i + "]", problems, min, max);
                if (n.HasValue) values[i] = n.Value;
                else ok = false;
                i++;
            }
            return ok ? new Vector3(values[0], values[1], values[2]) : (Vector3?)null;
        }

        /// <summary>
        /// The invariant culture keeps the decimal point a point, as JSON writes it, whatever the
        /// system's language. At most three decimals are shown, enough for the smallest limit used
        /// here, 0.001.
        /// </summary>
        static string Show(double d) => d.ToString("0.###", CultureInfo.InvariantCulture);
    }
}
