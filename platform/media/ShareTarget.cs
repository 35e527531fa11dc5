namespace Platform.Media
{
    public enum ShareTarget
    {
        /// <summary>Open the file with the desktop's default application for it.</summary>
        OpenFile,
        /// <summary>Show the file in the file manager.</summary>
        RevealInFolder,
    }
}
