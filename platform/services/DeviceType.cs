namespace Platform.Services
{
    /// <summary>The kind of device; the numbers are what device reports carry.</summary>
    public enum DeviceType
    {
        Unknown = 0,
        Handheld = 1,
        Console = 2,
        Desktop = 3,
    }
}
