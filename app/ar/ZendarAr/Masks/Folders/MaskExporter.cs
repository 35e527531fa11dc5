using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Text.Json;
using Platform.Media;

namespace ZendarAr.Masks.Folders
{
    /// <summary>
    /// Writes a built-in mask as a mask folder (<c>mofeo --export-mask ID FOLDER</c>): its paint, its
    /// button picture, its decoration as glTF models (one part per top-level piece: a piece pinned to a
    /// face point is anchored there, one turned to the camera faces it) and its head occluder, so that
    /// loading the folder shows the same mask.
    /// </summary>
    public static class MaskExporter
    {
        static readonly JsonSerializerOptions INDENTED = new JsonSerializerOptions { WriteIndented = true };

        /// <summary>The files written, "mask.json" first; throws <see cref="ArgumentException"/> for a mask id that is none.</summary>
        public static List<string> Export(int id, string folder)
        {
            MaskDesign design = null;
            foreach (var d in MaskCatalog.ALL)
                if (d.Id == id) design = d;
            if (design == null) throw new ArgumentException("there is no mask " + id + " (0 to " + (MaskCatalog.COUNT - 1) + ")", nameof(id));
            Directory.CreateDirectory(folder);
            var files = new List<string> { MaskManifest.FILE_NAME };
            var paint = MaskAssets.PaintTexture(design);
            File.WriteAllBytes(Path.Combine(folder, "paint.png"), PngEncoder.Encode(paint));
            files.Add("paint.png");
            var decoration = design.Decoration();
            File.WriteAllBytes(Path.Combine(folder, "icon.png"), PngEncoder.Encode(MaskIcon.Render(design, decoration, paint).Texture));
            files.Add("icon.png");

            var parts = new List<Dictionary<string, object>>();
            var pieces = IsPlainGroup(decoration) ? decoration.Children : new List<DecorPart> { decoration };
            for (var i = 0; i < pieces.Count; i++)
            {
                var piece = pieces[i];
                var name = "part" + i.ToString(CultureInfo.InvariantCulture);
                var part = new Dictionary<string, object> { ["type"] = "model", ["file"] = name + ".gltf", ["name"] = piece.Name };
                var root = Node(piece);
                if (piece.PinnedVertex >= 0)
                {
                    var point = MaskPoints.NameOf(piece.PinnedVertex) ?? throw new NotSupportedException(piece.Name + " is pinned to vertex " + piece.PinnedVertex + ", which has no point name");
                    part["anchor"] = point;
                    // The anchor puts it on its vertex.
                    root.Translation = Vector3.Zero;
                }
                else if (piece.FacesCamera)
                {
                    part["facing"] = "camera";
                    part["offset"] = new[] { piece.Position.X, piece.Position.Y, piece.Position.Z };
                    part["scale"] = new[] { piece.Scale.X, piece.Scale.Y, piece.Scale.Z };
                    // Turned to the camera from the part's own placement; its own turn is the camera's to set.
                    root.Translation = Vector3.Zero;
                    root.Rotation = Quaternion.Identity;
                    root.Scale = Vector3.One;
                }
                Refuse(piece.Children);
                files.AddRange(GltfWriter.Write(folder, name, new[] { root }));
                parts.Add(part);
            }
            var manifest = new Dictionary<string, object>
            {
                ["name"] = design.Name,
                ["author"] = "Mofeo",
                ["licence"] = "as Mofeo's",
                ["version"] = "built-in " + id.ToString(CultureInfo.InvariantCulture),
                ["icon"] = "icon.png",
                ["paint"] = "paint.png",
                ["headOccluder"] = MaskCatalog.UsesBigOccluder(id) ? "big" : "ordinary",
                ["parts"] = parts,
            };
            File.WriteAllText(Path.Combine(folder, MaskManifest.FILE_NAME), JsonSerializer.Serialize(manifest, INDENTED) + "\n");
            return files;
        }

        static GltfWriter.Node Node(DecorPart part)
        {
            var n = new GltfWriter.Node { Name = part.Name, Translation = part.Position, Rotation = part.Rotation, Scale = part.Scale, Mesh = part.Mesh, Material = part.Material };
            foreach (var c in part.Children) n.Children.Add(Node(c));
            return n;
        }

        // A pinned or camera-facing piece below the top has no part of its own to be.
        static void Refuse(List<DecorPart> children)
        {
            foreach (var c in children)
            {
                if (c.PinnedVertex >= 0 || c.FacesCamera) throw new NotSupportedException(c.Name + " is pinned or turned to the camera below the decoration's top");
                Refuse(c.Children);
            }
        }

        static bool IsPlainGroup(DecorPart part) =>
            part.Mesh == null && part.PinnedVertex < 0 && !part.FacesCamera && part.Position == Vector3.Zero &&
            part.Rotation == Quaternion.Identity && part.Scale == Vector3.One;
    }
}
