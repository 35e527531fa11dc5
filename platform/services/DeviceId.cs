using System;
using System.IO;

namespace Platform.Services
{
    /// <summary>
    /// The installation's unique identifier: a random GUID written to "device-id" in the data
    /// folder the first time it is asked for, and read back from there afterwards. A missing or
    /// unreadable file makes a new identifier.
    /// </summary>
    public static class DeviceId
    {
        public const string FILE_NAME = "device-id";

        static readonly object _lock = new object();

        /// <summary>The identifier kept in <paramref name="folder"/> (lower-case, with hyphens).</summary>
        public static string LoadOrCreate(string folder, RandomService random = null)
        {
            var path = Path.Combine(folder, FILE_NAME);
            lock (_lock)
            {
                if (File.Exists(path) && Guid.TryParse(File.ReadAllText(path).Trim(), out var stored)) return stored.ToString("D");
                var id = (random ?? RandomService.Shared).NewId().ToString("D");
                Files.WriteText(path, id);
                return id;
            }
        }
    }
}
