using System;
using System.Numerics;
using Platform.Hosting;

namespace Platform.Recording
{
    /// <summary>
    /// What a virtual camera asks of the host each frame, and the hand-over of what the host makes
    /// for it: a picture of <see cref="Width"/> x <see cref="Height"/> cut from the camera's picture
    /// (<see cref="CropFor"/>, following the faces), with the watermark only when <see cref="Watermark"/>
    /// is set. The host draws and reads it back only while a receiver is attached (<see cref="Wanted"/>).
    /// Main thread only. One per engine: <see cref="Of"/>.
    /// </summary>
    public sealed class VirtualCameraFeed : IFrameFeed
    {
        /// <summary>Seconds the crop takes to go most of the way to a new place: it follows a face without jitter.</summary>
        public const float FOLLOW_SECONDS = 0.35f;

        readonly FrameFeed _frames;
        Vector2? _centre;

        VirtualCameraFeed(Engine engine) => _frames = new FrameFeed(engine);

        /// <summary>The engine's feed, added to it on first use.</summary>
        public static VirtualCameraFeed Of(Engine engine)
        {
            ArgumentNullException.ThrowIfNull(engine);
            var feed = engine.GetService<VirtualCameraFeed>();
            if (feed != null) return feed;
            feed = new VirtualCameraFeed(engine);
            engine.AddService(feed);
            return feed;
        }

        /// <summary>The size of the pictures the virtual camera sends.</summary>
        public int Width { get; set; } = 1280;
        public int Height { get; set; } = 720;

        /// <summary>Whether the watermark is in the pictures (a call is not a share: off unless asked for).</summary>
        public bool Watermark { get; set; }

        /// <summary>Where the crop centres, in the camera picture's pixels (the faces' middle); null centres it.</summary>
        public Func<Vector2?> Focus { get; set; } = () => null;

        /// <summary>The receivers' side: what the host hands the pictures to.</summary>
        public FrameFeed Frames => _frames;

        public bool Wanted => _frames.Wanted;

        public void Attach(IFrameReceiver receiver) => _frames.Attach(receiver);

        public void Detach(IFrameReceiver receiver) => _frames.Detach(receiver);

        public void Push(FramePixels frame) => _frames.Push(frame);

        /// <summary>
        /// This frame's crop of a <paramref name="sourceWidth"/> x <paramref name="sourceHeight"/>
        /// picture: <see cref="CallCrop.For"/> about a centre that moves smoothly towards <see cref="Focus"/>.
        /// </summary>
        public (float X, float Y, float Width, float Height) CropFor(int sourceWidth, int sourceHeight, float deltaTime)
        {
            var target = Focus?.Invoke() ?? new Vector2(sourceWidth * 0.5f, sourceHeight * 0.5f);
            if (_centre == null || deltaTime <= 0f) _centre = target;
            else
            {
                var k = 1f - MathF.Exp(-3f * deltaTime / FOLLOW_SECONDS);
                _centre = Vector2.Lerp(_centre.Value, target, Math.Clamp(k, 0f, 1f));
            }
            return CallCrop.For(sourceWidth, sourceHeight, Width, Height, _centre);
        }

        /// <summary>Reads "1280x720" (an even width and height of 16 to 4096); null when the text is no such size.</summary>
        public static (int Width, int Height)? ParseSize(string text)
        {
            if (string.IsNullOrWhiteSpace(text)) return null;
            var parts = text.Trim().ToLowerInvariant().Split('x');
            if (parts.Length != 2 || !int.TryParse(parts[0].Trim(), out var w) || !int.TryParse(parts[1].Trim(), out var h)) return null;
            if (w < 16 || h < 16 || w > 4096 || h > 4096) return null;
            return (w & ~1, h & ~1);
        }
    }
}
