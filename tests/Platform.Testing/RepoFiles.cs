using System;
using System.IO;

namespace Platform.Testing
{
    /// <summary>Files of the repository these tests were built from.</summary>
    public static class RepoFiles
    {
        /// <summary>The folder that holds Mofeo.slnx, above the test assembly.</summary>
        public static string Root()
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(System.IO.Path.Combine(dir.FullName, "Mofeo.slnx"))) return dir.FullName;
            throw new DirectoryNotFoundException("Mofeo.slnx not found above " + AppContext.BaseDirectory);
        }

        public static string Path(params string[] parts) => System.IO.Path.Combine(Root(), System.IO.Path.Combine(parts));
    }
}
