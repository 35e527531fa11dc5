using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.AR;
using Platform.Render;
using Platform.UI;

namespace ZendarAr
{
    /// <summary>
    /// Where the tracked faces are on the screen, masks included: each face's points projected as
    /// the camera picture is shown (cover-fitted to the window, flipped when the preview is), in
    /// screen pixels. For what must keep off the faces: the hints, the countdown, a virtual camera's crop.
    /// </summary>
    public static class FaceScreenAreas
    {
        /// <summary>How far a mask reaches past the face's own points (the chin is the lowest): ears and horns above, a little to the sides.</summary>
        public const float ABOVE = 0.45f;
        public const float SIDES = 0.15f;
        public const float BELOW = 0f;

        const int POINT_STEP = 2;

        /// <summary>Fills <paramref name="into"/> (cleared first) with the screen rectangle of each face <paramref name="faces"/> tracks now.</summary>
        public static void Collect(ArFaceManager faces, Camera camera, List<UiBounds> into)
        {
            into.Clear();
            if (faces == null || camera == null) return;
            var screenWidth = Platform.Hosting.Screen.Width;
            var screenHeight = Platform.Hosting.Screen.Height;
            var picture = camera.Background;
            var pictureWidth = picture != null && picture.Width > 1 ? picture.Width : screenWidth;
            var pictureHeight = picture != null && picture.Height > 1 ? picture.Height : screenHeight;
            var projection = new CameraProjection(camera.FieldOfView, pictureWidth, pictureHeight);
            var scale = MathF.Max(screenWidth / (float)pictureWidth, screenHeight / (float)pictureHeight);
            // Called every frame while a hint shows: the values' own enumerator allocates nothing, the interface's would.
            if (faces.Trackables is Dictionary<int, ArFace>.ValueCollection values)
            {
                foreach (var face in values) Add(face, projection, scale, screenWidth, screenHeight, camera.FlipPicture, into);
                return;
            }
            foreach (var face in faces.Trackables) Add(face, projection, scale, screenWidth, screenHeight, camera.FlipPicture, into);
        }

        /// <summary>The middle of all the faces <paramref name="faces"/> tracks (of the rectangle round them), in screen pixels; null when there is none. <paramref name="scratch"/> is filled on the way.</summary>
        public static Vector2? Middle(ArFaceManager faces, Camera camera, List<UiBounds> scratch)
        {
            Collect(faces, camera, scratch);
            if (scratch.Count == 0) return null;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var b in scratch)
            {
                minX = MathF.Min(minX, b.XMin);
                minY = MathF.Min(minY, b.YMin);
                maxX = MathF.Max(maxX, b.XMax);
                maxY = MathF.Max(maxY, b.YMax);
            }
            return new Vector2(0.5f * (minX + maxX), 0.5f * (minY + maxY));
        }

        static void Add(ArFace face, CameraProjection projection, float scale, int screenWidth, int screenHeight, bool flip, List<UiBounds> into)
        {
            if (face == null || face.IsDestroyed || !face.Owner.ActiveInHierarchy || face.TrackingState == TrackingState.None) return;
            if (TryBounds(face, projection, scale, screenWidth, screenHeight, flip, out var bounds)) into.Add(bounds);
        }

        static bool TryBounds(ArFace face, CameraProjection projection, float scale, int screenWidth, int screenHeight, bool flip, out UiBounds bounds)
        {
            bounds = default;
            var t = face.Transform;
            var vertices = face.Vertices;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            var any = false;
            void Add(Vector3 local)
            {
                var p = t.LocalPosition + Vector3.Transform(local * t.LocalScale, t.LocalRotation);
                if (p.Z <= 0.01f) return;
                var px = projection.ToPixel(p);
                var x = (px.X - 0.5f * projection.Width) * scale + 0.5f * screenWidth;
                var y = (px.Y - 0.5f * projection.Height) * scale + 0.5f * screenHeight;
                if (flip) x = screenWidth - x;
                minX = MathF.Min(minX, x);
                maxX = MathF.Max(maxX, x);
                minY = MathF.Min(minY, y);
                maxY = MathF.Max(maxY, y);
                any = true;
            }
            if (vertices != null && vertices.Length > 0)
                for (var i = 0; i < vertices.Length; i += POINT_STEP) Add(vertices[i]);
            else
                Add(Vector3.Zero);
            if (!any) return false;
            var w = MathF.Max(maxX - minX, 1f);
            var h = MathF.Max(maxY - minY, 1f);
            minX -= w * SIDES;
            maxX += w * SIDES;
            minY -= h * ABOVE;
            maxY += h * BELOW;
            bounds = new UiBounds(minX, minY, maxX - minX, maxY - minY);
            return true;
        }
    }
}
