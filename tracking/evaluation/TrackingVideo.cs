using System;
using System.Numerics;

namespace Tracking.Evaluation
{
    /// <summary>
    /// One of the test videos of scripts/make-tracking-videos.sh: its file and where the portrait's face is in each of
    /// its frames, as the turn and shift of the first frame's face (the script's motions, written out again here).
    /// </summary>
    public sealed class TrackingVideo
    {
        public const int WIDTH = 640, HEIGHT = 480;

        TrackingVideo(string name, string description, bool hasFace, Func<int, float> rollDegrees, Func<int, float> shiftX)
        {
            Name = name;
            Description = description;
            HasFace = hasFace;
            _roll = rollDegrees;
            _shift = shiftX;
        }

        readonly Func<int, float> _roll;
        readonly Func<int, float> _shift;

        public string Name { get; }
        public string Description { get; }
        public string FileName => Name + ".mp4";

        /// <summary>False for the video without a person: every face reported there is a false one.</summary>
        public bool HasFace { get; }

        public static readonly TrackingVideo Still = new TrackingVideo("still", "the portrait, identical frames", true, _ => 0, _ => 0);

        public static readonly TrackingVideo Roll = new TrackingVideo("roll", "head roll 0 -> 45 -> -45 -> 0 deg, 1.5 deg/frame", true,
            n => 1.5f * (n < 30 ? n : n < 90 ? 60 - n : n - 120), _ => 0);

        public static readonly TrackingVideo Pan = new TrackingVideo("pan", "pan 6 px/frame until 3/4 of the face is out, back to half out, held 1 s, back in", true,
            _ => 0, n => -(n < 62 ? 6f * n : n < 70 ? 372 - 6f * (n - 62) : n < 100 ? 324 : 324 - 6f * (n - 100)));

        public static readonly TrackingVideo Noise = new TrackingVideo("noise", "the portrait with strong sensor noise", true, _ => 0, _ => 0);

        public static readonly TrackingVideo Dogs = new TrackingVideo("dogs", "dogs, no person, strong sensor noise", false, _ => 0, _ => 0);

        public static TrackingVideo[] All => new[] { Still, Roll, Pan, Noise, Dogs };

        /// <summary>Where a point of the first frame's face is in frame <paramref name="frame"/> (continuous pixels).</summary>
        public Vector2 Place(Vector2 first, int frame)
        {
            // ffmpeg turns the picture clockwise (y down) about its centre.
            var angle = _roll(frame) * MathF.PI / 180f;
            var centre = new Vector2(0.5f * WIDTH, 0.5f * HEIGHT);
            var d = first - centre;
            var (sin, cos) = MathF.SinCos(angle);
            return centre + new Vector2(cos * d.X - sin * d.Y, sin * d.X + cos * d.Y) + new Vector2(_shift(frame), 0);
        }

        public float RollDegrees(int frame) => _roll(frame);
    }
}
