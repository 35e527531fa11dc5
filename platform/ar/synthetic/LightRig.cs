using System;
using System.Numerics;

namespace Platform.AR.Synthetic
{
    /// <summary>Soft lambert lighting of the person in camera space: a key light from the upper left, a cool fill and the room's ambient.</summary>
    internal readonly struct LightRig
    {
        static readonly Vector3 KEY_DIRECTION = Vector3.Normalize(new Vector3(-0.55f, 0.55f, -0.62f));
        static readonly Vector3 FILL_DIRECTION = Vector3.Normalize(new Vector3(0.7f, 0.05f, -0.7f));
        static readonly Vector3 RIM_DIRECTION = Vector3.Normalize(new Vector3(0.2f, 0.5f, 0.85f));
        const float WRAP = 0.35f;

        public LightRig(RoomLight room)
        {
            var radiance = room.Radiance;
            Key = radiance * 0.62f;
            Ambient = radiance * 0.22f + new Vector3(0.025f, 0.03f, 0.04f);
            Fill = new Vector3(0.10f, 0.115f, 0.15f) * (0.6f + 0.4f * room.Intensity);
            Rim = radiance * 0.20f;
        }

        public Vector3 Key { get; }
        public Vector3 Fill { get; }
        public Vector3 Rim { get; }
        public Vector3 Ambient { get; }

        /// <summary>Colour (0..255 per channel) of a surface of <paramref name="albedo"/> with camera-space normal <paramref name="n"/>.</summary>
        public Vector3 Shade(Vector3 albedo, Vector3 n)
        {
            var key = Math.Max(0f, (Vector3.Dot(n, KEY_DIRECTION) + WRAP) / (1f + WRAP));
            var fill = Math.Max(0f, (Vector3.Dot(n, FILL_DIRECTION) + WRAP) / (1f + WRAP));
            var rim = Math.Max(0f, Vector3.Dot(n, RIM_DIRECTION));
            return albedo * (Ambient + Key * key + Fill * fill + Rim * (rim * rim)) * 255f;
        }
    }
}
