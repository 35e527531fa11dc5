/*
 * Runs the mask folder reader and the command-style check over the example masks and over copies
 * broken on purpose. The fault tests follow one path: copy an example into the temporary root,
 * change its manifest, model or picture, read the folder again, and look for a problem that names
 * the right file. Good examples must give result 0 from the check, and broken ones 1. The
 * examples' exact text matters, since the faults are made by replacing strings in it.
 */
using System.IO;
using System.Linq;
using ZendarAr.Masks.Folders;
using ZendarAr.Masks.Shelf;

namespace App.Tests.MaskFolders
{
    /// <summary>What a mask maker sees of a folder: every fault named by its file and field, and the examples clean.</summary>
    public class MaskCheckTests : MaskFolderFixture
    {
        /// <summary>
        /// Built from the folder names on disk, so a folder added to the examples becomes a test
        /// case without a change here.
        /// </summary>
        public static TheoryData<string> Examples_ => new TheoryData<string>(ExampleNames);

        [Theory]
        [MemberData(nameof(Examples_))]
        public void Each_example_passes_the_check_and_says_what_it_holds(string example)
        {
            var output = new StringWriter();
            Assert.Equal(0, MaskCheck.Run(Path.Combine(Examples, example), output));
            // Result 0 alone would also fit a check that printed nothing, so the report must
            // describe at least the first part.
            Assert.Contains("parts[0]: ", output.ToString());
        }

        [Fact]
        public void The_examples_hold_a_model_with_morph_targets_an_occluder_stickers_and_bindings_to_the_mouth_and_the_eyes()
        {
            // The parts of the examples are pooled, so a feature may move from one example to
            // another, but at least one must keep it.
            var masks = ExampleNames.Select(n => MaskFolderReader.Read(Path.Combine(Examples, n))).ToList();
            var parts = masks.SelectMany(m => m.Parts).ToList();
            Assert.Contains(parts, p => p.Model != null && p.Model.MorphNames.Count > 0 && p.Part.Bindings.Any(b => b.Target == BindingTarget.Morph && b.Expression == "mouthOpen"));
            Assert.Contains(parts, p => p.Part.Kind == MaskPartKind.Occluder && p.Model != null);
            Assert.Contains(parts, p => p.Part.Kind == MaskPartKind.Sticker && p.Part.Bindings.Any(b => b.Expression.StartsWith("blink")));
        }

        // One fault each, on a copy of the fire-breath example; the file and field the report must name.
        [Theory]
        [InlineData("missing model", "\"file\": \"flame.gltf\"", "\"file\": \"flames.gltf\"", "flames.gltf", "")]
        [InlineData("unknown point", "\"anchor\": \"lowerLip\"", "\"anchor\": \"bottomLip\"", "mask.json", "parts[0].anchor")]
        [InlineData("bad number", "\"offset\": [\n        0,", "\"offset\": [\n        \"zero\",", "mask.json", "parts[0].offset[0]")]
        [InlineData("number out of range", "\"from\": 0.15", "\"from\": 15", "mask.json", "parts[0].bindings[0].from")]
        [InlineData("unknown expression", "\"expression\": \"mouthOpen\"", "\"expression\": \"mouthWide\"", "mask.json", "parts[0].bindings[0].expression")]
        [InlineData("morph target the model lacks", "\"morph\": \"long\"", "\"morph\": \"longer\"", "mask.json", "parts[0].bindings[0].morph")]
        [InlineData("path out of the folder", "\"file\": \"flame.gltf\"", "\"file\": \"../fire-breath/flame.gltf\"", "mask.json", "parts[0].file")]
        [InlineData("absolute path", "\"file\": \"flame.gltf\"", "\"file\": \"/etc/passwd.gltf\"", "mask.json", "parts[0].file")]
        [InlineData("unknown member", "\"version\": \"1.0\"", "\"version\": \"1.0\", \"colour\": 3", "mask.json", "colour")]
        [InlineData("member given twice", "\"offset\": [", "\"anchor\": \"chin\", \"offset\": [", "mask.json", "parts[0].anchor")]
        [InlineData("not JSON", "\"version\": \"1.0\",", "\"version\": \"1.0\"", "mask.json", "")]
        public void A_broken_folder_fails_the_check_naming_the_file_and_the_field(string fault, string from, string to, string file, string field)
        {
            var folder = CopyExample("fire-breath");
            var manifest = Path.Combine(folder, "mask.json");
            var text = File.ReadAllText(manifest);
            // Without this guard a reworded example would fail inside ReplaceFirst with an index
            // error that does not say which case is stale. One case's text spans a line break, so
            // a change of layout counts too.
            Assert.True(text.Contains(from), fault + ": the example no longer has " + from);
            // Just the first match is changed, which keeps the fault in the place the case
            // expects, such as parts[0] when later parts hold the same text.
            File.WriteAllText(manifest, ReplaceFirst(text, from, to));

            var mask = MaskFolderReader.Read(folder);
            Assert.False(mask.Ok, fault);
            Assert.True(mask.Problems.Any(p => p.Is(file, field)), fault + ": no problem at " + file + " " + field + "; found:\n" + string.Join("\n", mask.Problems));
            var output = new StringWriter();
            Assert.Equal(1, MaskCheck.Run(folder, output));
            // A fault of the whole file has an empty field and one colon, as in "flames.gltf: ". A
            // fault of a field has both, as in "mask.json: parts[0].anchor: ".
            var expected = field.Length == 0 ? file + ": " : file + ": " + field + ": ";
            Assert.Contains(expected, output.ToString());
        }

        [Fact]
        public void A_picture_too_large_is_refused_from_its_header_and_a_model_too_large_from_its_size()
        {
            var folder = CopyExample("blink-stars");
            // One side over the limit is enough to be refused. With a height of 1 the picture has
            // few pixels, so it is cheap to make.
            File.WriteAllBytes(Path.Combine(folder, "star.png"), Png(MaskLimits.TEXTURE_SIDE * 2, 1));
            // SetLength gives the file its size, one byte over the limit, without writing content.
            // The stream is closed at the end of the statement, before the reader opens the file.
            using (var big = File.Create(Path.Combine(Root, "blink-stars", "huge.glb"))) big.SetLength(MaskLimits.FILE_BYTES + 1);
            var manifest = Path.Combine(folder, "mask.json");
            // The huge model goes in as an extra first part and the stars stay, so a single read
            // has to report both files.
            File.WriteAllText(manifest, File.ReadAllText(manifest).Replace("\"parts\": [", "\"parts\": [ { \"type\": \"model\", \"file\": \"huge.glb\" },"));

            var mask = MaskFolderReader.Read(folder);
            Assert.Contains(mask.Problems, p => p.File == "star.png" && p.Message.Contains("too large a picture"));
            Assert.Contains(mask.Problems, p => p.File == "huge.glb" && p.Message.Contains("too large"));
        }

        [Fact]
        public void A_file_reached_through_a_link_out_of_the_folder_is_refused()
        {
            var folder = CopyExample("blink-stars");
            var outside = Path.Combine(Root, "outside.png");
            // The picture is small and well formed, so its size or content cannot be what gets it
            // refused.
            File.WriteAllBytes(outside, Png(8, 8));
            // A link cannot be created where a file already exists, so the copied picture goes
            // first.
            File.Delete(Path.Combine(folder, "star.png"));
            File.CreateSymbolicLink(Path.Combine(folder, "star.png"), outside);

            var mask = MaskFolderReader.Read(folder);
            Assert.False(mask.Ok);
            Assert.Contains(mask.Problems, p => p.File == "star.png");
        }

        [Fact]
        public void A_model_naming_a_buffer_outside_the_folder_is_refused()
        {
            var folder = CopyExample("fire-breath");
            var gltf = Path.Combine(folder, "flame.gltf");
            // The buffer really exists one level up, where "../flame.bin" leads from the mask
            // folder. The refusal therefore comes from the path and not from a missing file.
            File.Copy(Path.Combine(folder, "flame.bin"), Path.Combine(Root, "flame.bin"));
            File.WriteAllText(gltf, File.ReadAllText(gltf).Replace("\"uri\": \"flame.bin\"", "\"uri\": \"../flame.bin\""));

            var mask = MaskFolderReader.Read(folder);
            Assert.False(mask.Ok);
            Assert.Contains(mask.Problems, p => p.ToString().Contains("../flame.bin"));
        }

        /// <summary>
        /// Replaces the first occurrence only: "aXbX" with X to Y gives "aYbX". The text must
        /// contain the searched string, because IndexOf otherwise gives -1 and Substring throws;
        /// the caller asserts this first.
        /// </summary>
        static string ReplaceFirst(string text, string from, string to)
        {
            var at = text.IndexOf(from, System.StringComparison.Ordinal);
            return text.Substring(0, at) + to + text.Substring(at + from.Length);
        }
    }
}
