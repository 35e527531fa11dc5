using System.Numerics;
using Platform.Render;

namespace Platform.AR
{
    /// <summary>States of the AR session, in the order it passes through them.</summary>
    public enum ArSessionState
    {
        None,
        Unsupported,
        CheckingAvailability,
        NeedsInstall,
        Installing,
        Ready,
        SessionInitializing,
        SessionTracking,
    }

    public enum TrackingState
    {
        None,
        Limited,
        Tracking,
    }

    /// <summary>What the camera's light estimation saw in a frame; a missing estimate is null.</summary>
    public readonly struct LightEstimate
    {
        public LightEstimate(float? averageBrightness, float? averageColorTemperature, Color? colorCorrection)
        {
            AverageBrightness = averageBrightness;
            AverageColorTemperature = averageColorTemperature;
            ColorCorrection = colorCorrection;
        }

        public float? AverageBrightness { get; }

        /// <summary>Kelvin.</summary>
        public float? AverageColorTemperature { get; }

        public Color? ColorCorrection { get; }
    }

    /// <summary>One camera frame: its light estimate.</summary>
    public readonly struct ArCameraFrame
    {
        public ArCameraFrame(LightEstimate light, long frameIndex)
        {
            Light = light;
            FrameIndex = frameIndex;
        }

        public LightEstimate Light { get; }
        public long FrameIndex { get; }
    }

    /// <summary>
    /// One face as a tracker sees it in a frame. Pose in the AR camera's space (the camera at the
    /// origin looking along +Z, +Y up, +X to the right of the picture as shown); vertices in face
    /// space, in the canonical face topology (see <see cref="CanonicalFace"/>).
    /// </summary>
    public sealed class FaceObservation
    {
        public int Id;
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
        public Vector3[] Vertices;
        public TrackingState TrackingState;
        public ExpressionAmounts Expressions = ExpressionAmounts.Neutral;
    }
}
