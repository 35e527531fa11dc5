using System;
using System.IO;

namespace Platform.Tests.Media
{
    /// <summary>A fresh folder under the system temp folder, deleted at dispose.</summary>
    public sealed class MediaTempFolder : IDisposable
    {
        public MediaTempFolder()
        {
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "mofeo-media-tests-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
        }

        public string Path { get; }

        public string File(string name) => System.IO.Path.Combine(Path, name);

        public void Dispose()
        {
            try
            {
                Directory.Delete(Path, true);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
            }
        }
    }
}
