using Platform.Scene;

namespace Platform.Render
{
    /// <summary>
    /// A colour table for the whole picture (the camera picture with what is drawn on it, not the
    /// canvases): while this component is active, the renderer passes the frame through its table.
    /// The first active one found counts.
    /// </summary>
    public sealed class ColorGrade : Component
    {
        public ColorTable Table;
    }
}
