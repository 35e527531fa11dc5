namespace Platform.Services
{
    /// <summary>The platform families the app knows how to behave on.</summary>
    public enum DevicePlatform
    {
        Android,
        IPhonePlayer,
        Desktop,
    }
}
