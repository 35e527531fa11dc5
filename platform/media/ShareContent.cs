namespace Platform.Media
{
    /// <summary>What is shared, which decides what the clipboard gets.</summary>
    public enum ShareContent
    {
        /// <summary>A PNG picture: the clipboard gets the image itself ("image/png").</summary>
        Picture,
        /// <summary>A video file: the clipboard gets the file ("text/uri-list"), to paste in a file manager or a chat.</summary>
        Video,
    }
}
