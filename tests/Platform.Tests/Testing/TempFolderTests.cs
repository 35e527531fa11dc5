/*
 * Checks TempFolder: two folders that live at once have different paths, a new one is empty, and
 * disposal removes it with its nested content. It also checks that the path is short enough for a
 * Unix socket inside it.
 */
using System.IO;
using Platform.Testing;

namespace Platform.Tests.Testing
{
    public class TempFolderTests
    {
        [Fact]
        public void Each_folder_is_fresh_and_empty_and_goes_with_everything_in_it()
        {
            string path;
            using (var first = new TempFolder())
            using (var second = new TempFolder())
            {
                // Kept in an outer variable, because the check that the folder is gone comes after
                // both using blocks have ended.
                path = first.Path;
                Assert.NotEqual(first.Path, second.Path);
                Assert.Empty(Directory.GetFileSystemEntries(path));
                File.WriteAllText(first.File("state.json"), "{}");
                Directory.CreateDirectory(Path.Combine(path, "Pictures", "Mofeo"));
                // A file two folders deep makes the test fail unless disposal deletes recursively.
                File.WriteAllText(Path.Combine(path, "Pictures", "Mofeo", "a.png"), "x");
            }
            Assert.False(Directory.Exists(path));
        }

        [Fact]
        public void The_path_is_short_enough_for_a_unix_socket_address_inside_it()
        {
            using var folder = new TempFolder();
            // A socket address holds 108 bytes; a data folder holds the single-instance socket.
            Assert.True(folder.File(Platform.Sdk.SingleInstance.SOCKET_FILE).Length < 100, folder.Path);
        }
    }
}
