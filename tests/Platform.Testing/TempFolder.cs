using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;

namespace Platform.Testing
{
    /// <summary>A fresh folder per test, deleted at dispose; its path is short enough for a Unix socket address.</summary>
    public sealed class TempFolder : IDisposable
    {
        public TempFolder()
        {
            var root = OperatingSystem.IsWindows() ? System.IO.Path.GetTempPath() : "/tmp";
            Path = System.IO.Path.Combine(root, "mofeo-" + Guid.NewGuid().ToString("N").Substring(0, 8));
            Directory.CreateDirectory(Path);
        }

        public string Path { get; }

        public string File(string name) => System.IO.Path.Combine(Path, name);

        /// <summary>The JSON lines of a file in the folder, parsed; none when the file is missing.</summary>
        public List<JsonElement> ReadLines(string name)
        {
            var path = File(name);
            if (!System.IO.File.Exists(path)) return new List<JsonElement>();
            return System.IO.File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToList();
        }

        /// <summary>Every byte of every file in the folder as text, for checks that something is written nowhere.</summary>
        public string AllText() => string.Concat(Directory.GetFiles(Path, "*", SearchOption.AllDirectories)
            .Where(f => (System.IO.File.GetAttributes(f) & FileAttributes.Directory) == 0)
            .Select(f => { try { return System.IO.File.ReadAllText(f); } catch (IOException) { return ""; } }));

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
