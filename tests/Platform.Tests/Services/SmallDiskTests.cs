/*
 * Mounts a 256 KB tmpfs over a temporary folder, fills it nearly to the end, and drives four kinds
 * of write into it: a replaced file, an appended journal, a gallery copy and a saved PNG. Each
 * must report a full disk, the files that were there must keep their text, and no temporary file
 * may be left behind. The order matters: mount, write the old files, fill, then try the writes.
 * The mount and its probe go through one helper that turns a failed command into text, which
 * becomes either the skip reason or the assertion message. Disposal unmounts before it deletes the
 * folder.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using Platform.Hosting;
using Platform.Media;
using Platform.Permissions;
using Platform.Services;
using Platform.Testing;

namespace Platform.Tests.Services
{
    /// <summary>
    /// A real, small file system (a 256 KB tmpfs the test mounts and fills): the writes the app makes
    /// fail as a full disk does, and leave every file as it was. Needs root to mount; skipped otherwise.
    /// </summary>
    public sealed class SmallDiskTests : IDisposable
    {
        readonly TempFolder _folder = new TempFolder();
        readonly string _mount;

        /// <summary>Skips, saying why, where no tmpfs can be mounted (not root, or a system that refuses the mount).</summary>
        public sealed class SmallDiskFactAttribute : FactAttribute
        {
            /// <summary>
            /// The probe mounts a file system, so it runs once per process, when the first
            /// attribute is built, and later attributes reuse its answer. Null means that mounting
            /// works.
            /// </summary>
            static readonly Lazy<string> WHY_NOT = new Lazy<string>(Probe);

            public SmallDiskFactAttribute()
            {
                if (WHY_NOT.Value != null) Skip = WHY_NOT.Value;
            }

            static string Probe()
            {
                // The cheap checks come first, so a mount is tried only on Linux and as root.
                if (!OperatingSystem.IsLinux()) return "a small tmpfs is mounted on Linux only";
                if (Environment.UserName != "root") return "mounting a small tmpfs needs root (this run is " + Environment.UserName + "); the full-disk seam tests cover the same writes";
                using var probe = new TempFolder();
                var mounted = Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe.Path);
                if (mounted != null) return "no tmpfs could be mounted here (" + mounted + ")";
                // Unmounts before the using declaration disposes the folder on return, since a
                // folder that is still a mount point cannot be removed.
                Run("umount", probe.Path);
                return null;
            }
        }

        // Null when the command succeeded, else what it said.
        static string Run(string program, params string[] args)
        {
            // Each argument goes through ArgumentList, so a path with spaces stays one argument
            // and no shell reads it.
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) start.ArgumentList.Add(a);
            try
            {
                using var p = Process.Start(start);
                // Reads the errors to the end before waiting: a child that filled the pipe would
                // otherwise block and never exit.
                var errors = p.StandardError.ReadToEnd();
                p.WaitForExit();
                // A command that prints "denied" and exits with code 1 gives "denied (exit 1)".
                return p.ExitCode == 0 ? null : errors.Trim() + " (exit " + p.ExitCode + ")";
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                // Process.Start throws this when the program cannot be started, for example when
                // it is not installed; its message then serves as the reason, like a failed exit.
                return e.Message;
            }
        }

        public SmallDiskTests()
        {
            // The temporary folder itself is the mount point. Nothing is mounted on it until Mount
            // is called.
            _mount = _folder.Path;
        }

        public void Dispose()
        {
            // Must come before the folder is deleted. The result is dropped, so a test that failed
            // before its mount can still clean up.
            Run("umount", _mount);
            _folder.Dispose();
        }

        string Mount()
        {
            // Run returns null on success, so a failed mount shows the command's own message in
            // the assertion.
            Assert.Null(Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", _mount));
            return _mount;
        }

        // Takes all the room there is, so that the next write fails part-way.
        static void Fill(string folder, int leave = 0)
        {
            // Writes 4096-byte blocks until the disk is full, and ends only by that exception; any
            // other IOException passes through and fails the test.
            var filler = Path.Combine(folder, "filler");
            using var file = new FileStream(filler, FileMode.Create);
            var block = new byte[4096];
            try
            {
                while (true) file.Write(block, 0, block.Length);
            }
            catch (IOException e) when (Files.IsDiskFull(e))
            {
            }
            // Shortening the filler gives room back: with leave at 8192 it loses the length of two
            // blocks. Max keeps the length from going below zero when the filler is smaller than
            // that.
            if (leave > 0) file.SetLength(Math.Max(0, file.Length - leave));
        }

        /// <summary>
        /// Searches subfolders too, so that a leftover in the gallery's own folder is found.
        /// </summary>
        static string[] Temporary(string folder) =>
            Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(Path.GetFileName).Where(n => n.EndsWith(".tmp")).ToArray();

        [SmallDiskFact]
        public void Each_kind_of_write_on_a_full_file_system_fails_as_a_full_disk_and_leaves_the_old_file()
        {
            var disk = Mount();
            var old = Path.Combine(disk, "state.json");
            File.WriteAllText(old, "{\"old\": true}");
            var journal = Path.Combine(disk, "Kesh.new.jsonl");
            File.WriteAllText(journal, "{\"a\":\"1\"}\n");
            // The photo is the source of the gallery copy and must stay readable and able to grow,
            // so it lies outside the small disk, under a name unique to this run.
            var photo = Path.Combine(Path.GetTempPath(), "mofeo-small-disk-photo-" + Guid.NewGuid().ToString("N") + ".png");
            Assert.True(PngFile.TrySave(photo, 64, 64, Enumerable.Range(0, 64 * 64 * 4).Select(i => (byte)(i * 31)).ToArray()));
            // Leaves 8 KB, so that a write can begin and then run out of room part-way, which is
            // harder to undo than one that fails at its first byte.
            Fill(disk, leave: 8192);

            try
            {
                var replace = Assert.ThrowsAny<IOException>(() => Files.ReplaceFile(old, new byte[64 * 1024]));
                Assert.True(Files.IsDiskFull(replace), replace.Message);
                Assert.Equal("the disk is full", Files.Problem(replace));
                Assert.Equal("{\"old\": true}", File.ReadAllText(old));

                var append = Assert.ThrowsAny<IOException>(() => Files.AppendBytes(journal, new byte[64 * 1024]));
                Assert.True(Files.IsDiskFull(append), append.Message);
                Assert.Equal("{\"a\":\"1\"}\n", File.ReadAllText(journal));

                var log = new EngineLog();
                var permissions = new PermissionService(null, log);
                // Grants the gallery permission, so that a refusal cannot be what makes the save
                // fail.
                permissions.Store.Set(PermissionNames.GALLERY, PermissionState.Granted);
                // The pattern repeats every 256 bytes and so compresses well. The 20000 added
                // bytes make the photo larger than the 8192 left, however small the PNG came out.
                File.WriteAllBytes(photo, File.ReadAllBytes(photo).Concat(new byte[20000]).ToArray());
                var saved = new Gallery(disk, permissions, log).Save(photo, "Mofeo", "mofeo.png");
                Assert.False(saved.Saved);
                Assert.True(saved.DiskFull, saved.Error);
                // GetFiles throws when the folder is missing, so this also needs the save to have
                // made "Mofeo" before it failed.
                Assert.Empty(Directory.GetFiles(Path.Combine(disk, "Mofeo")));

                var picture = Path.Combine(disk, "screenshot.png");
                // Random bytes hardly compress: 256 × 256 × 4 is 262144 bytes, far beyond the room
                // left. The fixed seed makes each run write the same picture.
                var noise = new byte[256 * 256 * 4];
                new Random(7).NextBytes(noise);
                Assert.False(PngFile.TrySave(picture, 256, 256, noise, log));
                Assert.False(File.Exists(picture));
                Assert.Contains(log.Entries, e => e.Text.StartsWith("PNG: cannot write ") && e.Text.EndsWith(": the disk is full"));

                // Checked after all four writes, so it covers what any of them may have left.
                Assert.Empty(Temporary(disk));
            }
            finally
            {
                // The photo is not on the mount, so unmounting would not remove it.
                File.Delete(photo);
            }
        }
    }
}
