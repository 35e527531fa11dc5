using System;
using System.IO;

namespace Tracking.Detection
{
    /// <summary>Where the cascade files of <see cref="FaceCascade"/> live.</summary>
    public static class FaceCascades
    {
        public const string DATA_FOLDER = "/usr/share/opencv4";
        public const string DATA_PACKAGE = "opencv-data";

        public static string FileName(FaceCascade cascade) => cascade switch
        {
            FaceCascade.LbpFrontalImproved => "lbpcascades/lbpcascade_frontalface_improved.xml",
            FaceCascade.LbpFrontal => "lbpcascades/lbpcascade_frontalface.xml",
            FaceCascade.HaarDefault => "haarcascades/haarcascade_frontalface_default.xml",
            FaceCascade.HaarAlt => "haarcascades/haarcascade_frontalface_alt.xml",
            FaceCascade.HaarAlt2 => "haarcascades/haarcascade_frontalface_alt2.xml",
            _ => throw new ArgumentOutOfRangeException(nameof(cascade), cascade, null),
        };

        public static string PathOf(FaceCascade cascade, string dataFolder = DATA_FOLDER) =>
            Path.Combine(dataFolder, FileName(cascade));

        /// <summary>Which stock cascade a file is, told by its file name (so a copy elsewhere counts too).</summary>
        public static bool TryIdentify(string path, out FaceCascade cascade)
        {
            var name = Path.GetFileName(path ?? "");
            foreach (var c in Enum.GetValues<FaceCascade>())
                if (string.Equals(Path.GetFileName(FileName(c)), name, StringComparison.OrdinalIgnoreCase))
                {
                    cascade = c;
                    return true;
                }
            cascade = default;
            return false;
        }

        /// <summary>The error for a cascade file that is not there: names the file and the package that brings it.</summary>
        internal static FileNotFoundException Missing(string path) =>
            new FileNotFoundException(
                "Face cascade file " + path + " not found. The stock cascades come with the Debian package "
                + DATA_PACKAGE + " (sudo apt install " + DATA_PACKAGE + ").", path);
    }
}
