using System;
using Platform.Render;

namespace UI
{
    /// <summary>
    /// Writes a capture of the current frame to <paramref name="path"/> at the frame's end, hands the picture
    /// read to <paramref name="onPicture"/> before the file is written, then tells <paramref name="done"/>
    /// whether the file was written whole.
    /// </summary>
    public delegate void PhotoCapture(string path, Action<bool> done, Action<Texture2D> onPicture);
}
