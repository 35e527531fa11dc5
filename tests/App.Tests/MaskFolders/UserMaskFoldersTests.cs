/*
 * Checks how the mask roots are chosen from the data folder and the setting, and how they are
 * expanded into a list of mask folders. Roots come first and their result is passed to List, which
 * looks at the disk.
 */
using System.IO;
using System.Linq;
using ZendarAr.Masks.Shelf;

namespace App.Tests.MaskFolders
{
    public class UserMaskFoldersTests : MaskFolderFixture
    {
        [Fact]
        public void The_data_folders_masks_come_first_then_the_settings_folder_which_may_be_one_mask_itself()
        {
            var data = Path.Combine(Root, "data");
            Directory.CreateDirectory(Path.Combine(data, "masks", "b"));
            Directory.CreateDirectory(Path.Combine(data, "masks", "A"));
            // A folder whose name starts with a dot must be missing from the list.
            Directory.CreateDirectory(Path.Combine(data, "masks", ".hidden"));
            var single = CopyExample("fire-breath", "single");

            var roots = UserMaskFolders.Roots(data, single);
            Assert.Equal(new[] { Path.Combine(data, "masks"), single }, roots);
            var folders = UserMaskFolders.List(roots).Select(f => Path.GetRelativePath(Root, f)).ToArray();
            // "b" was made before "A", so the expected order is by name and not by creation.
            // "single" holds a manifest and is listed itself.
            Assert.Equal(new[] { Path.Combine("data", "masks", "A"), Path.Combine("data", "masks", "b"), "single" }, folders);
        }

        [Fact]
        public void No_setting_and_a_missing_folder_give_no_masks_and_the_same_root_is_not_listed_twice()
        {
            var data = Path.Combine(Root, "data");
            Assert.Single(UserMaskFolders.Roots(data, ""));
            Assert.Single(UserMaskFolders.Roots(data, Path.Combine(data, "masks")));
            // Neither root exists on disk here, and that must give an empty list, not an
            // exception.
            Assert.Empty(UserMaskFolders.List(UserMaskFolders.Roots(data, Path.Combine(Root, "nowhere"))));
        }
    }
}
