/*
 * Runs the two export commands and turns their outcome into the exit code that Program.Main
 * returns. Results go to standard output and failures to standard error, with 0 for success and 1
 * when the files could not be written. Neither command needs the window or the data folder.
 */
using System;
using System.IO;
using Platform.Media;

namespace Desktop
{
    /// <summary>The command-line tools for mask makers that write files.</summary>
    public static class MaskMakerTools
    {
        public static int ExportMask(int id, string folder)
        {
            try
            {
                var files = ZendarAr.Masks.Folders.MaskExporter.Export(id, folder);
                Console.WriteLine(folder + ": mask " + id + " in " + files.Count + " files (" + string.Join(", ", files) + ")");
                return 0;
            }
            catch (ArgumentException e)
            {
                // .NET appends " (Parameter 'name')" to the message when the exception carries a
                // parameter name; the split drops that. An argument error returns 2, the code
                // Program also uses for a bad command line.
                Console.Error.WriteLine("mofeo: --export-mask: " + e.Message.Split(" (Parameter")[0]);
                return 2;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is NotSupportedException)
            {
                Console.Error.WriteLine("mofeo: cannot export mask " + id + " to " + folder + ": " + e.Message);
                return 1;
            }
        }

        public static int ExportFaceTemplate(string file)
        {
            try
            {
                // GetFullPath comes first so that a bare name like face.png yields the current
                // folder; a missing folder is created, since WriteAllBytes would fail without it.
                var folder = Path.GetDirectoryName(Path.GetFullPath(file));
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                File.WriteAllBytes(file, PngEncoder.Encode(ZendarAr.Masks.Folders.FaceTemplatePicture.Render()));
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Console.Error.WriteLine("mofeo: cannot write " + file + ": " + e.Message);
                return 1;
            }
            Console.WriteLine(file + ": the face layout, " + ZendarAr.Masks.MaskAssets.PAINT_WIDTH + "×" + ZendarAr.Masks.MaskAssets.PAINT_HEIGHT +
                "; paint over it and save it as the mask's \"paint\" PNG (clear where the face stays bare)");
            return 0;
        }
    }
}
