using System;
using System.Numerics;

namespace Desktop.Render
{
    /// <summary>
    /// The projection the scene camera is drawn with. The camera's field of view spans the height
    /// of its picture, but a target shows that picture cover-fitted (<see cref="CoverFit"/>): scaled
    /// and cut at two sides. The projection spans what the target shows, so a point of the scene
    /// lands on the target pixel where the picture shows that point, at any target and picture shape.
    /// </summary>
    internal static class SceneProjection
    {
        /// <summary>
        /// Projection (window library layout) for a camera with <paramref name="pictureVerticalFov"/>
        /// over its picture's height, drawn on a target of the given size. Without a picture
        /// (a size of zero) the field of view spans the target's height.
        /// </summary>
        public static Matrix4x4 For(float pictureVerticalFov, int pictureWidth, int pictureHeight,
            int targetWidth, int targetHeight, float near, float far)
        {
            var fov = ShownVerticalFov(pictureVerticalFov, pictureWidth, pictureHeight, targetWidth, targetHeight);
            var aspect = targetHeight > 0 ? (float)targetWidth / targetHeight : 1f;
            return CoordinateMapping.Projection(fov, aspect, near, far);
        }

        /// <summary>
        /// The vertical angle, in degrees, that a target of the given size shows of a picture taken
        /// with <paramref name="pictureVerticalFov"/> over its height. Cover-fitted, the picture is
        /// <c>scale · pictureHeight</c> target pixels high, never less than the target; when it is
        /// cut at the top and bottom the target shows only the middle of that angle.
        /// </summary>
        public static float ShownVerticalFov(float pictureVerticalFov, int pictureWidth, int pictureHeight, int targetWidth, int targetHeight)
        {
            if (pictureWidth <= 0 || pictureHeight <= 0 || targetWidth <= 0 || targetHeight <= 0) return pictureVerticalFov;
            var scale = CoverFit.Scale(pictureWidth, pictureHeight, targetWidth, targetHeight);
            var halfTan = MathF.Tan(0.5f * pictureVerticalFov * MathF.PI / 180f);
            var shownHalfTan = halfTan * targetHeight / (pictureHeight * scale);
            return 2f * MathF.Atan(shownHalfTan) * 180f / MathF.PI;
        }
    }
}
