namespace Platform.Render
{
    /// <summary>What stands behind the person in the camera picture.</summary>
    public enum BackgroundMode
    {
        /// <summary>The camera's own background, untouched.</summary>
        None,
        /// <summary>The camera's background blurred.</summary>
        Blur,
        /// <summary>A picture in place of the background.</summary>
        Picture,
        /// <summary>One colour in place of the background.</summary>
        Colour,
    }

    /// <summary>
    /// The changes a camera makes to its picture as a whole before anything is drawn over it: the background behind
    /// the person (found in each picture by the window's person segmentation). Read by whoever draws the camera; set
    /// by the app from its settings. The drawing reports here when it cannot find the person.
    /// </summary>
    public sealed class PictureEffects
    {
        public BackgroundMode Background { get; set; }

        /// <summary>How strongly the background is blurred, 0..1 (0 a light blur, 1 the strongest).</summary>
        public float BlurStrength { get; set; } = 0.5f;

        /// <summary>The picture behind the person (cover-fitted to the picture), for <see cref="BackgroundMode.Picture"/>; null: the colour stands in.</summary>
        public Texture2D Picture { get; set; }

        /// <summary>The colour behind the person, for <see cref="BackgroundMode.Colour"/>.</summary>
        public Color Colour { get; set; } = new Color(0.1f, 0.55f, 0.3f, 1f);

        /// <summary>True when the background is changed at all (and the person must be found).</summary>
        public bool Active => Background != BackgroundMode.None;

        /// <summary>
        /// Why the background cannot be changed (the person segmentation could not be loaded or stopped), in one line
        /// for a user; null while all is well. Set by the drawing; the picture is then shown as it is.
        /// </summary>
        public string Problem { get; set; }
    }
}
