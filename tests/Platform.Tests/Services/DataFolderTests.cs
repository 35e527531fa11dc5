using System;
using System.IO;
using Platform.Services;
using Platform.Testing;

namespace Platform.Tests.Services
{
    public class DataFolderTests : IDisposable
    {
        readonly TempFolder _temp = new TempFolder();

        public void Dispose()
        {
            DataFolder.SetOverride(null);
            _temp.Dispose();
        }

        [Theory]
        [InlineData(HostOs.Linux, "", "/home/u/.local/share/Mofeo")]
        [InlineData(HostOs.Linux, "XDG_DATA_HOME=/data/xdg", "/data/xdg/Mofeo")]
        [InlineData(HostOs.Linux, "XDG_DATA_HOME=relative/xdg", "/home/u/.local/share/Mofeo")]
        [InlineData(HostOs.Linux, "XDG_DATA_HOME=/data/xdg;MOFEO_DATA_DIR=/override", "/override")]
        [InlineData(HostOs.MacOS, "XDG_DATA_HOME=/data/xdg", "/home/u/Library/Application Support/Mofeo")]
        [InlineData(HostOs.MacOS, "MOFEO_DATA_DIR=/override", "/override")]
        [InlineData(HostOs.Windows, "APPDATA=/roaming", "/roaming/Mofeo")]
        [InlineData(HostOs.Windows, "", "/home/u/AppData/Roaming/Mofeo")]
        public void The_folder_follows_the_override_then_the_os_convention(HostOs os, string env, string expected)
        {
            Assert.Equal(expected, DataFolder.Resolve(os, EnvTable.Parse(env), "/home/u"));
        }

        [Fact]
        public void Files_resolve_relative_paths_under_the_data_folder_and_replace_whole_files()
        {
            DataFolder.SetOverride(_temp.Path);

            Files.WriteText("sub/deeper/state.json", "{\"a\":1}");
            Files.WriteText("sub/deeper/state.json", "ü");
            Files.WriteBytes("sub/raw.bin", new byte[] { 0, 255, 7 });
            Files.CreateFolder("sub/empty");

            var onDisk = Path.Combine(_temp.Path, "sub", "deeper", "state.json");
            Assert.Equal(new byte[] { 0xC3, 0xBC }, File.ReadAllBytes(onDisk));
            Assert.Equal("ü", Files.ReadText(onDisk));
            Assert.Equal(new byte[] { 0, 255, 7 }, Files.ReadBytes("sub/raw.bin"));
            Assert.Equal(new[] { "deeper", "empty", "raw.bin" }, Files.List("sub"));
            Assert.True(Files.Exists("sub/empty"));
            Assert.True(Files.FileExists("sub/raw.bin"));
            Assert.False(Files.FileExists("sub/empty"));

            Files.Delete("sub/deeper");
            Files.Delete("sub/raw.bin");
            Files.Delete("sub/never-there");

            Assert.Equal(new[] { "empty" }, Files.List("sub"));
            Assert.Empty(Files.List("no-such-folder"));
        }

        [Theory]
        [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/u/Bilder")]
        [InlineData("XDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/mnt/photos/\"\n", "/mnt/photos")]
        [InlineData("# XDG_PICTURES_DIR=\"$HOME/Old\"\nXDG_PICTURES_DIR=\"$HOME/New\"", "/home/u/New")]
        [InlineData("XDG_PICTURES_DIR=\"$HOME\"", "/home/u")]
        [InlineData("#XDG_PICTURES_DIR=\"$HOME/Commented\"", null)]
        [InlineData("XDG_PICTURES_DIR=\"relative/dir\"", null)]
        [InlineData("XDG_MUSIC_DIR=\"$HOME/Music\"", null)]
        public void The_pictures_folder_comes_from_user_dirs(string userDirs, string expected)
        {
            Assert.Equal(expected, PicturesFolder.FromUserDirs(userDirs, "/home/u"));
        }
    }
}
