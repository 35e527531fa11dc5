using System;

namespace Desktop.Dialogs
{
    /// <summary>
    /// The size unit of the system dialogs: one point of a 360 x 640 phone screen, scaled so that
    /// such a screen fits the window. A 540 x 960 window has 1.5 pixels a unit, 1080 x 1920 has 3,
    /// and a landscape window sizes the dialogs by its height.
    /// </summary>
    internal static class PhoneUnits
    {
        public const float REFERENCE_WIDTH = 360f;
        public const float REFERENCE_HEIGHT = 640f;

        /// <summary>Below this the texts would be unreadable anyway; tiny windows just clip.</summary>
        const float MIN_UNIT = 0.25f;

        public static float For(int width, int height) =>
            Math.Max(MIN_UNIT, Math.Min(width / REFERENCE_WIDTH, height / REFERENCE_HEIGHT));
    }
}
