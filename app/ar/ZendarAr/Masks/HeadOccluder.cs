using System;
using System.Numerics;
using Platform.Render;

namespace ZendarAr.Masks
{
    /// <summary>
    /// Invisible head shapes that hide the parts of a decoration behind the wearer's head. They
    /// stay behind the face surface everywhere, round the sides and under the chin too, so they
    /// never hide the face mesh itself (only what an open jaw takes back into the big one's neck).
    /// </summary>
    public static class HeadOccluder
    {
        static readonly float[] NECK_WIDTHS = { 0.06f, 0.052f, 0.05f };
        static readonly float[] NECK_DEPTHS = { 0.06f, 0.05f, 0.052f };

        /// <summary>Drawn before everything else that the face carries.</summary>
        public const int QUEUE = 1900;

        public static Material Material() =>
            new Material("head occluder", ShaderKind.DepthOnly) { RenderQueue = QUEUE };

        // The front half keeps inside the face: as wide as the face reaches, and behind its surface.
        const float FRONT_WIDTH = 0.97f;
        const float FRONT_DEPTH = 0.93f;

        // Under the chin the face ends above the head's own bottom: there the front is tucked in behind it.
        const float TUCK_FROM = -0.085f;
        const float TUCK = 0.6f;

        /// <summary>The head without the face's relief, pulled in a little.</summary>
        public static Mesh Ordinary() => Head("head occluder", 1.0f, 1.0f, 0f, false);

        /// <summary>A fuller head, wider and deeper behind the face and a little taller, on a neck.</summary>
        public static Mesh Big() => Head("big head occluder", 1.06f, 1.12f, 0.008f, true);

        static Mesh Head(string name, float backWidth, float backScale, float extraTop, bool neck)
        {
            return MeshBuilder.Make(name, b =>
            {
                const int RINGS = 40, SIDES = 48;
                var start = b.VertexCount;
                var bottom = HeadModel.BOTTOM;
                var top = HeadModel.TOP;
                for (var i = 0; i <= RINGS; i++)
                {
                    var t = (float)i / RINGS;
                    var y = bottom + (top - bottom) * t;
                    var rise = extraTop * Noise.SmoothStep(0.03f, top, y);
                    for (var s = 0; s <= SIDES; s++)
                    {
                        var a = MathF.Tau * s / SIDES;
                        var (sin, cos) = MathF.SinCos(a);
                        var tuck = cos >= 0 ? 1f - TUCK * Noise.SmoothStep(TUCK_FROM, bottom, y) * cos : 1f;
                        var depth = cos >= 0 ? HeadModel.FrontDepth(y) * FRONT_DEPTH * tuck : HeadModel.BackDepth(y) * backScale;
                        // Taller towards the back only, where the face does not reach.
                        var lift = rise * MathF.Max(0f, -cos);
                        var width = cos >= 0 ? FRONT_WIDTH * tuck : FRONT_WIDTH + (backWidth - FRONT_WIDTH) * -cos;
                        var p = new Vector3(HeadModel.HalfWidth(y) * width * sin, y + lift, HeadModel.CORE_Z + depth * cos);
                        b.Vertex(p, new Vector3(sin, 0, cos), new Vector2((float)s / SIDES, t));
                    }
                }
                b.Grid(start, RINGS + 1, SIDES + 1);
                b.SmoothNormals(start);
                if (!neck) return;
                var path = new[] { new Vector3(0, -0.32f, -0.028f), new Vector3(0, -0.2f, -0.028f), new Vector3(0, -0.07f, -0.03f) };
                Tube.Add(b, path, NECK_WIDTHS, NECK_DEPTHS, 32, Vector3.UnitX);
            });
        }
    }
}
