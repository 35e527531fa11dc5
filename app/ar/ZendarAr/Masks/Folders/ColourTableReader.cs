/*
 * Loads a colour table from a mask folder and reports failures as MaskProblems instead of throwing
 * them for bad content. Read finds the file, takes its bytes through the budget and hands them to
 * Strip or Cube by the file's extension. Both end in the same form, an opaque texture N² wide and
 * N high wrapped in a ColorTable. On failure they return null with the reason in problem, which
 * Read adds to the list.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using Platform.Media;
using Platform.Render;

namespace ZendarAr.Masks.Folders
{
    /// <summary>
    /// Reads a colour table: a .cube file (LUT_3D_SIZE, optional DOMAIN_MIN/DOMAIN_MAX, then the
    /// cube's colours with red changing fastest), or a PNG strip in the layout of <see cref="ColorTable"/>
    /// (size² wide, size high).
    /// </summary>
    public static class ColourTableReader
    {
        public static ColorTable Read(string folder, string relative, MaskBudget budget, List<MaskProblem> problems)
        {
            var full = MaskPaths.Resolve(folder, relative, out var problem);
            // Either step may fail, and problem then holds the reason of the one that did; a file
            // that was not resolved is not read.
            var bytes = full == null ? null : budget.Read(full, MaskLimits.FILE_BYTES, out problem);
            if (bytes == null)
            {
                problems.Add(new MaskProblem(relative, "", problem));
                return null;
            }
            // The name alone decides, in any letter case: .png is a strip, and anything else is
            // parsed as .cube text.
            var table = relative.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? Strip(bytes, relative, out problem) : Cube(bytes, relative, out var line, out problem);
            if (table == null) problems.Add(new MaskProblem(relative, "", problem));
            return table;
        }

        public static ColorTable Strip(byte[] png, string name, out string problem)
        {
            // The size is checked before the picture is decoded: 256×16 passes as N = 16, 250×16
            // does not. h is held to its cap before h * h is worked out. If the size cannot be
            // read, the test is skipped and Decode gives the reason.
            if (PngDecoder.TryReadSize(png, out var w, out var h) && (h < 2 || h > MaskLimits.COLOUR_TABLE_SIDE || w != h * h))
            {
                problem = "is not a colour table strip: a strip of N squares N×N (N from 2 to " + MaskLimits.COLOUR_TABLE_SIDE + ") is N² wide and N high, not " + w + "×" + h;
                return null;
            }
            var texture = MaskPicture.Decode(png, name, out problem);
            if (texture == null) return null;
            // The pixels are changed in place, so MarkChanged has to come after this.
            Opaque(texture.Pixels);
            texture.MarkChanged();
            return new ColorTable(texture.Height, texture, name);
        }

        /// <summary>
        /// badLine is the 1-based line at fault, or 0 when the table is good or the fault lies in
        /// the file as a whole, such as too few colours.
        /// </summary>
        public static ColorTable Cube(byte[] bytes, string name, out int badLine, out string problem)
        {
            badLine = 0;
            var size = 0;
            float[] min = { 0, 0, 0 }, max = { 1, 1, 1 };
            byte[] px = null;
            var count = 0;
            var number = 0;
            using var reader = new StringReader(Encoding.UTF8.GetString(bytes));
            string line;
            while ((line = reader.ReadLine()) != null)
            {
                number++;
                var text = line.Trim();
                if (text.Length == 0 || text[0] == '#') continue;
                var words = text.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
                var key = words[0];
                // These lines are passed over, so an input range given here does not change how
                // colours are scaled. Keywords must match in capitals.
                if (key == "TITLE" || key == "LUT_1D_INPUT_RANGE" || key == "LUT_3D_INPUT_RANGE") continue;
                if (key == "LUT_1D_SIZE")
                {
                    problem = "line " + number + ": 1D tables are not supported; give a LUT_3D_SIZE table";
                    badLine = number;
                    return null;
                }
                if (key == "LUT_3D_SIZE")
                {
                    // NumberStyles.None takes bare digits only, so "+33" and "33.0" are refused.
                    // The range is checked before the size is cubed for the buffer.
                    if (words.Length != 2 || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out size) || size < 2 || size > MaskLimits.COLOUR_TABLE_SIDE)
                    {
                        problem = "line " + number + ": LUT_3D_SIZE must be a whole number from 2 to " + MaskLimits.COLOUR_TABLE_SIDE;
                        badLine = number;
                        return null;
                    }
                    px = new byte[size * size * size * 4];
                    continue;
                }
                if (key == "DOMAIN_MIN" || key == "DOMAIN_MAX")
                {
                    // Three writes straight into min or max. Colours are scaled as they are read,
                    // so a domain line acts on the colours after it.
                    var into = key == "DOMAIN_MIN" ? min : max;
                    if (!Three(words, 1, into))
                    {
                        problem = "line " + number + ": " + key + " needs three numbers";
                        badLine = number;
                        return null;
                    }
                    continue;
                }
                // What is left must be a colour, so an unknown keyword ends here as an error.
                var rgb = new float[3];
                if (!Three(words, 0, rgb))
                {
                    problem = "line " + number + ": \"" + Short(text) + "\" is neither a keyword nor three numbers";
                    badLine = number;
                    return null;
                }
                if (px == null)
                {
                    problem = "line " + number + ": colours come before LUT_3D_SIZE";
                    badLine = number;
                    return null;
                }
                // Stops before a surplus colour could be written past the end of px.
                if (count >= size * size * size)
                {
                    problem = "line " + number + ": more colours than LUT_3D_SIZE " + size + " makes (" + size * size * size + ")";
                    badLine = number;
                    return null;
                }
                // Red changes fastest, then green, then blue.
                var r = count % size;
                var g = count / size % size;
                var b = count / (size * size);
                var i = (g * size * size + b * size + r) * 4;
                for (var k = 0; k < 3; k++)
                {
                    // Maps the domain to 0..1: with a domain of 0 to 2, 0.5 becomes 0.25 and is
                    // stored as 64. An empty or reversed domain leaves the value unscaled, which
                    // also avoids dividing by zero.
                    var span = max[k] - min[k];
                    var v = span > 0 ? (rgb[k] - min[k]) / span : rgb[k];
                    px[i + k] = (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
                }
                px[i + 3] = 255;
                count++;
            }
            if (px == null)
            {
                problem = "has no LUT_3D_SIZE line";
                return null;
            }
            // Only too few colours can reach this point, as the loop has already refused too many.
            if (count != size * size * size)
            {
                problem = "has " + count + " colours; LUT_3D_SIZE " + size + " needs " + size * size * size;
                return null;
            }
            var strip = new Texture2D(size * size, size, name);
            strip.SetPixels(size * size, size, px);
            problem = null;
            return new ColorTable(size, strip, name);
        }

        /// <summary>
        /// Needs exactly three words after from, so a colour line with a trailing remark fails.
        /// into may be partly written on failure; the callers give up then.
        /// </summary>
        static bool Three(string[] words, int from, float[] into)
        {
            if (words.Length != from + 3) return false;
            for (var k = 0; k < 3; k++)
            {
                // The invariant culture keeps the point as decimal mark on every system. NaN and
                // infinity are refused here, so the scaling gets finite numbers.
                if (!float.TryParse(words[from + k], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v)) return false;
                into[k] = v;
            }
            return true;
        }

        static void Opaque(byte[] px)
        {
            // Alpha is the fourth byte of each pixel, hence the start at 3.
            for (var i = 3; i < px.Length; i += 4) px[i] = 255;
        }

        /// <summary>
        /// Keeps a long line from filling the message: 40 characters, then an ellipsis.
        /// </summary>
        static string Short(string s) => s.Length > 40 ? string.Concat(s.AsSpan(0, 40), "…") : s;
    }
}
