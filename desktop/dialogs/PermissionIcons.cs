using System;
using System.Numerics;
using Platform.Permissions;
using Platform.UI;
using Raylib_cs;

namespace Desktop.Dialogs
{
    /// <summary>
    /// Small glyphs for the permissions, drawn from shapes in a square box: a camera, a
    /// microphone, a framed picture (photos and videos on the device), and a padlock for any
    /// other permission. <c>ink</c> draws the glyph, <c>paper</c> cuts holes into it.
    /// </summary>
    internal static class PermissionIcons
    {
        public static void Draw(string permission, UiBounds box, Color ink, Color paper)
        {
            var s = Math.Min(box.Width, box.Height);
            var o = new Vector2(box.X + (box.Width - s) * 0.5f, box.Y + (box.Height - s) * 0.5f);
            switch (permission)
            {
                case PermissionNames.CAMERA: Camera(o, s, ink, paper); break;
                case PermissionNames.MICROPHONE: Microphone(o, s, ink); break;
                case PermissionNames.GALLERY: Picture(o, s, ink); break;
                default: Padlock(o, s, ink, paper); break;
            }
        }

        static void Camera(Vector2 o, float s, Color ink, Color paper)
        {
            Rounded(o, s, 0.34f, 0.2f, 0.32f, 0.16f, 0.05f, ink);
            Rounded(o, s, 0.1f, 0.3f, 0.8f, 0.52f, 0.1f, ink);
            Raylib.DrawCircleV(At(o, s, 0.5f, 0.56f), 0.19f * s, paper);
            Raylib.DrawCircleV(At(o, s, 0.5f, 0.56f), 0.12f * s, ink);
            Raylib.DrawCircleV(At(o, s, 0.77f, 0.4f), 0.035f * s, paper);
        }

        static void Microphone(Vector2 o, float s, Color ink)
        {
            Rounded(o, s, 0.37f, 0.1f, 0.26f, 0.46f, 0.13f, ink);
            // The stand's U below the capsule: raylib's angles run clockwise on screen, 0..180 is the lower half.
            Raylib.DrawRing(At(o, s, 0.5f, 0.4f), 0.2f * s, 0.255f * s, 0f, 180f, 32, ink);
            Raylib.DrawRectangleRec(Rect(o, s, 0.472f, 0.64f, 0.056f, 0.17f), ink);
            Rounded(o, s, 0.32f, 0.79f, 0.36f, 0.065f, 0.03f, ink);
        }

        static void Picture(Vector2 o, float s, Color ink)
        {
            var t = 0.065f;
            Raylib.DrawRectangleRoundedLinesEx(Rect(o, s, 0.12f + t, 0.18f + t, 0.76f - 2 * t, 0.64f - 2 * t), 0.12f, 8, t * s, ink);
            // Triangles go top, bottom left, bottom right: the order raylib draws face up.
            Raylib.DrawTriangle(At(o, s, 0.4f, 0.42f), At(o, s, 0.2f, 0.74f), At(o, s, 0.6f, 0.74f), ink);
            Raylib.DrawTriangle(At(o, s, 0.62f, 0.52f), At(o, s, 0.46f, 0.74f), At(o, s, 0.8f, 0.74f), ink);
            Raylib.DrawCircleV(At(o, s, 0.66f, 0.35f), 0.07f * s, ink);
        }

        static void Padlock(Vector2 o, float s, Color ink, Color paper)
        {
            Raylib.DrawRing(At(o, s, 0.5f, 0.42f), 0.14f * s, 0.2f * s, 180f, 360f, 32, ink);
            Raylib.DrawRectangleRec(Rect(o, s, 0.3f, 0.41f, 0.06f, 0.06f), ink);
            Raylib.DrawRectangleRec(Rect(o, s, 0.64f, 0.41f, 0.06f, 0.06f), ink);
            Rounded(o, s, 0.22f, 0.44f, 0.56f, 0.42f, 0.08f, ink);
            Raylib.DrawCircleV(At(o, s, 0.5f, 0.62f), 0.06f * s, paper);
            Raylib.DrawRectangleRec(Rect(o, s, 0.48f, 0.63f, 0.04f, 0.12f), paper);
        }

        static Vector2 At(Vector2 o, float s, float x, float y) => new Vector2(o.X + x * s, o.Y + y * s);

        static Rectangle Rect(Vector2 o, float s, float x, float y, float w, float h) => new Rectangle(o.X + x * s, o.Y + y * s, w * s, h * s);

        static void Rounded(Vector2 o, float s, float x, float y, float w, float h, float radius, Color color) =>
            Shapes.RoundedRect(new UiBounds(o.X + x * s, o.Y + y * s, w * s, h * s), radius * s, color);
    }
}
