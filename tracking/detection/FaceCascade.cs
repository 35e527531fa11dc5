namespace Tracking.Detection
{
    /// <summary>The frontal face cascades that Debian's opencv-data installs.</summary>
    public enum FaceCascade
    {
        /// <summary>lbpcascade_frontalface_improved.xml: 45 px window.</summary>
        LbpFrontalImproved,
        /// <summary>lbpcascade_frontalface.xml: 24 px window.</summary>
        LbpFrontal,
        /// <summary>haarcascade_frontalface_default.xml: 24 px window.</summary>
        HaarDefault,
        /// <summary>haarcascade_frontalface_alt.xml: 20 px window.</summary>
        HaarAlt,
        /// <summary>haarcascade_frontalface_alt2.xml: 20 px window.</summary>
        HaarAlt2,
    }
}
