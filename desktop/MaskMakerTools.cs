using System;
using System.IO;
using Platform.Media;

namespace Desktop
{
    /// <summary>The command-line tools for mask makers that write files.</summary>
    public static class MaskMakerTools
    {
        public static int ExportFaceTemplate(string file)
        {
            try
            {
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
