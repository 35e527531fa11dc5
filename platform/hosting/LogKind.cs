namespace Platform.Hosting
{
    public enum LogKind
    {
        Plain,
        Warning,
        Error,
        Exception,
    }
}
