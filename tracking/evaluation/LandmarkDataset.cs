using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Xml;
using Tracking.Imaging;

namespace Tracking.Evaluation
{
    /// <summary>
    /// Photos with annotated faces in the common XML layout: &lt;image file&gt; holding &lt;box top left width height&gt;
    /// with 68 &lt;part name x y&gt; each. Boxes are in pixels; a box's pixels run from left to left + width - 1.
    /// </summary>
    public sealed class LandmarkDataset
    {
        public const int POINTS = 68;

        public sealed class Face
        {
            public FaceBox Box;
            public Vector2[] Points = Array.Empty<Vector2>();
        }

        public sealed class Photo
        {
            public string File = "";
            public string Path = "";
            public int Width, Height;
            public readonly List<Face> Faces = new List<Face>();
        }

        public List<Photo> Photos { get; } = new List<Photo>();
        public string Folder { get; private set; } = "";

        public static LandmarkDataset Load(string xmlPath)
        {
            var set = new LandmarkDataset { Folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(xmlPath)) ?? "" };
            var doc = new XmlDocument { XmlResolver = null };
            using (var reader = XmlReader.Create(xmlPath, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null }))
                doc.Load(reader);
            foreach (XmlElement image in doc.GetElementsByTagName("image"))
            {
                var photo = new Photo
                {
                    File = image.GetAttribute("file"),
                    Width = Int(image, "width"),
                    Height = Int(image, "height"),
                };
                photo.Path = System.IO.Path.Combine(set.Folder, photo.File);
                foreach (XmlElement box in image.GetElementsByTagName("box"))
                {
                    var face = new Face
                    {
                        Box = new FaceBox(Int(box, "left"), Int(box, "top"), Int(box, "width"), Int(box, "height")),
                        Points = new Vector2[POINTS],
                    };
                    var seen = 0;
                    foreach (XmlElement part in box.GetElementsByTagName("part"))
                    {
                        var i = int.Parse(part.GetAttribute("name"), NumberStyles.Integer, CultureInfo.InvariantCulture);
                        if (i < 0 || i >= POINTS) throw new InvalidDataException("Part " + i + " out of range in " + photo.File + ".");
                        face.Points[i] = new Vector2(Int(part, "x"), Int(part, "y"));
                        seen++;
                    }
                    if (seen != POINTS) throw new InvalidDataException(photo.File + ": a box has " + seen + " parts, not " + POINTS + ".");
                    photo.Faces.Add(face);
                }
                set.Photos.Add(photo);
            }
            return set;
        }

        static int Int(XmlElement e, string name)
        {
            var s = e.GetAttribute(name);
            if (s.Length == 0) return 0;
            return int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }

        /// <summary>The folder of test photos in this repository (tests/data/faces), found from <paramref name="from"/> upwards.</summary>
        public static string FindTestFolder(string? from = null)
        {
            var dir = new DirectoryInfo(from ?? AppContext.BaseDirectory);
            for (; dir != null; dir = dir.Parent)
            {
                var candidate = System.IO.Path.Combine(dir.FullName, "tests", "data", "faces");
                if (File.Exists(System.IO.Path.Combine(candidate, "landmarks.xml"))) return candidate;
            }
            throw new DirectoryNotFoundException("tests/data/faces not found above " + (from ?? AppContext.BaseDirectory) + ".");
        }
    }
}
