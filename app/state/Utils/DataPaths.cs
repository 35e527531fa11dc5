
namespace Utils
{
    /// <summary>The app's persistent data folder, set by the start-up code (tests point it at a temporary folder).</summary>
    public static class DataPaths
    {
        static string _persistent;

        public static string Persistent
        {
            get => _persistent ??= DefaultFolder();
            set => _persistent = value;
        }

        static string DefaultFolder() => Platform.Services.DataFolder.Path;
    }
}
