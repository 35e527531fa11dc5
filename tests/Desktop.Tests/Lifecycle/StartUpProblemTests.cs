using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Platform.Testing;

namespace Desktop.Tests.Lifecycle
{
    /// <summary>
    /// Starts that cannot work end in one clear line and exit code 1, never a crash, and change
    /// nothing in the data folder: a data folder the app cannot keep its files in, a display without
    /// OpenGL.
    /// </summary>
    public sealed class StartUpProblemTests : IDisposable
    {
        static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(60);

        readonly TempFolder _temp = new TempFolder();


        public void Dispose()
        {
            if (!OperatingSystem.IsWindows())
                foreach (var d in Directory.GetDirectories(_temp.Path, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(d, (UnixFileMode)0x1ED);
            _temp.Dispose();
        }

        static string[] Listing(string folder) =>
            Directory.Exists(folder)
                ? Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Select(p => p.Substring(folder.Length)).OrderBy(p => p).ToArray()
                : new[] { "(a file)" };

        MofeoProcess.Result Start(string data, bool asOtherUser = false)
        {
            var environment = new Dictionary<string, string> { ["MOFEO_DATA_DIR"] = data };
            var args = new List<string> { "--frames", "2", "--set", "permissions=grant all" };
            using var app = asOtherUser ? MofeoProcess.StartAsNobody(null, _temp.Path, environment, args.ToArray()) : MofeoProcess.Start(null, _temp.Path, environment, args.ToArray());
            return app.WaitForExit(TIMEOUT);
        }

        [Theory]
        [InlineData("settings.json", "settings.json is a folder, but Mofeo keeps a file of that name there")]
        [InlineData("state.json", "state.json is a folder, but Mofeo keeps a file of that name there")]
        [InlineData("Kesh.json", "Kesh.json is a folder, but Mofeo keeps a file of that name there")]
        [InlineData("", "is a file, not a folder")]
        public void A_file_or_folder_in_the_way_ends_the_start_with_a_line_and_leaves_the_folder_as_it_was(string folderNamed, string message)
        {
            var data = Path.Combine(_temp.Path, "data");
            if (folderNamed.Length == 0) File.WriteAllText(data, "not a folder");
            else
            {
                Directory.CreateDirectory(Path.Combine(data, folderNamed));
                File.WriteAllText(Path.Combine(data, folderNamed, "kept.txt"), "mine");
                File.WriteAllText(Path.Combine(data, "state.json".Equals(folderNamed) ? "Kesh.json" : "state.json"), "{}");
            }
            var before = Listing(data);

            var r = Start(data);

            Assert.True(r.ExitCode == 1, r.ToString());
            Assert.Contains(message, r.Errors);
            Assert.Equal(before, Listing(data));
        }

        [Fact]
        public void A_data_folder_that_cannot_be_written_ends_the_start_with_a_line()
        {
            // The folder is made read-only with Unix file modes.
            if (!OperatingSystem.IsLinux()) return;
            var data = Path.Combine(_temp.Path, "read-only");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "state.json"), "{}");
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute
                | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);

            // Root writes anywhere: the app is started as an ordinary user then.
            var r = Start(data, asOtherUser: Environment.UserName == "root");

            Assert.True(r.ExitCode == 1, r.ToString());
            Assert.Contains("Mofeo cannot write to its data folder " + data, r.Errors);
            Assert.Equal(new[] { "/state.json" }, Listing(data));
        }

        [WindowFact]
        public void A_display_without_OpenGL_ends_the_start_with_a_line_instead_of_a_crash()
        {
            using var display = XvfbSession.Start("-extension", "GLX");
            var environment = new Dictionary<string, string> { ["MOFEO_DATA_DIR"] = Path.Combine(_temp.Path, "data") };
            using var app = MofeoProcess.Start(display.Display, _temp.Path, environment, "--frames", "2");

            var r = app.WaitForExit(TIMEOUT);

            Assert.True(r.ExitCode == 1, r.ToString());
            Assert.Contains("offers no OpenGL", r.Errors);
        }
    }
}
