using System;
using System.IO;
using System.Linq;
using Platform.Hosting;
using Platform.Media;
using Platform.Permissions;
using Platform.Testing;

namespace Platform.Tests.Media
{
    public class GalleryTests : IDisposable
    {
        readonly TempFolder _folder = new TempFolder();
        readonly EngineLog _log = new EngineLog();
        readonly PermissionService _permissions;
        readonly string _pictures;
        readonly string _photo;

        public GalleryTests()
        {
            _permissions = new PermissionService(null, _log);
            _pictures = _folder.File("Pictures");
            _photo = _folder.File("screenshot.png");
            File.WriteAllBytes(_photo, new byte[] { 1, 2, 3, 4 });
        }

        public void Dispose() => _folder.Dispose();

        [Theory]
        [InlineData(PermissionState.ShouldAsk)]
        [InlineData(PermissionState.Denied)]
        public void Without_the_gallery_permission_nothing_is_saved_and_the_state_is_answered(PermissionState state)
        {
            _permissions.Store.Set(PermissionNames.GALLERY, state);
            var gallery = new Gallery(_pictures, _permissions, _log);

            var result = gallery.Save(_photo, "Mofeo", "mofeo_1.png");

            Assert.Equal(state, result.Permission);
            Assert.False(result.Saved);
            Assert.False(Directory.Exists(_pictures));
        }

        [Fact]
        public void Saves_copy_into_the_album_and_a_taken_name_gets_a_number()
        {
            _permissions.Store.Set(PermissionNames.GALLERY, PermissionState.Granted);
            var gallery = new Gallery(_pictures, _permissions, _log);

            var saved = Enumerable.Range(0, 3).Select(_ => gallery.Save(_photo, "Mofeo", "mofeo_2024.png")).ToArray();

            Assert.All(saved, r => Assert.Equal(PermissionState.Granted, r.Permission));
            Assert.Equal(
                new[] { "mofeo_2024.png", "mofeo_2024 (1).png", "mofeo_2024 (2).png" }.Select(n => Path.Combine(_pictures, "Mofeo", n)),
                saved.Select(r => r.SavedPath));
            Assert.All(saved, r => Assert.Equal(new byte[] { 1, 2, 3, 4 }, File.ReadAllBytes(r.SavedPath)));
            Assert.True(File.Exists(_photo));
            Assert.Empty(_log.Entries);
        }

        [Theory]
        [InlineData("unwritable")]
        [InlineData("missing source")]
        [InlineData("bad name")]
        public void A_save_that_cannot_happen_fails_with_a_log_line_and_does_not_throw(string how)
        {
            _permissions.Store.Set(PermissionNames.GALLERY, PermissionState.Granted);
            var pictures = _pictures;
            var source = _photo;
            var name = "mofeo.png";
            if (how == "unwritable")
            {
                // A plain file where the pictures folder should be: no folder can be made under it, not even by root.
                File.WriteAllText(_pictures, "");
                pictures = Path.Combine(_pictures, "sub");
            }
            else if (how == "missing source") source = _folder.File("gone.png");
            else name = "../escape.png";
            var gallery = new Gallery(pictures, _permissions, _log);

            var result = gallery.Save(source, "Mofeo", name);

            Assert.False(result.Saved);
            Assert.Equal(PermissionState.Granted, result.Permission);
            var line = Assert.Single(_log.Entries);
            Assert.Equal(LogKind.Error, line.Kind);
            Assert.StartsWith("Gallery: ", line.Text);
            Assert.Equal(line.Text, result.Error);
        }
    }
}
