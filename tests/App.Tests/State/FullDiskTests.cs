/*
 * Runs the app's file writers against a simulated full disk, all through one theory. CASES
 * describes how each file is prepared and written, and Files pairs each case with 0 and 40 bytes
 * of room. The test prepares the file, notes its bytes and the log length, installs FullDisk,
 * writes, checks the outcome, then removes FullDisk and writes once more. The cases are static, so
 * whatever a case creates is kept in fields of the test instance handed to its delegates. Prepare
 * has to finish before FullDisk is installed, since its own writes need room.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using App.Tests.Net;
using Kesh;
using Kesh.Loopback;
using Maps;
using Platform.Hosting;
using Platform.Media;
using Platform.Permissions;
using Platform.Testing;
using Utils;

namespace App.Tests.State
{
    /// <summary>
    /// Each file the app writes, on a disk that fills up during the write: the write ends in one line
    /// that says so, nothing throws, the file keeps what it held (or stays away) and no cut-short or
    /// temporary file is left. The same write once the disk has room again succeeds.
    /// </summary>
    public class FullDiskTests : NetFixture
    {
        /// <summary>
        /// Set only while the simulated full disk is in place. A test that fails halfway leaves it
        /// set, and Dispose then removes it before the base fixture is torn down.
        /// </summary>
        FullDisk _disk;

        public override void Dispose()
        {
            _disk?.Dispose();
            base.Dispose();
        }

        /// <summary>One file: how to give it content first, how to write it again, where it is, and the words its line starts with.</summary>
        sealed class Case
        {
            /// <summary>
            /// The returned string goes into Source. Only the gallery case gives one, the path of
            /// the photo to save; the others return null.
            /// </summary>
            public Func<FullDiskTests, string> Prepare;
            /// <summary>Writes; gives whether the write says it succeeded, or null for one that does not say.</summary>
            public Func<FullDiskTests, bool?> Write;
            /// <summary>
            /// Relative to DataFolder. The test reads this path before and after the write, so it
            /// has to name the final file and not a temporary one.
            /// </summary>
            public string File;
            /// <summary>
            /// Compared with StartsWith, so a case may stop before the part of the line that
            /// varies, such as a path.
            /// </summary>
            public string Line;
            /// <summary>Written in the background or at every change: a full disk is said at the first failure only.</summary>
            public bool SaidOnce;
        }

        /// <summary>
        /// The smallest record these cases send: an event_id and nothing else.
        /// </summary>
        static Dictionary<string, string> Record(string id) => new Dictionary<string, string> { ["event_id"] = id };

        static readonly Dictionary<string, Case> CASES = new Dictionary<string, Case>
        {
            ["state.json"] = new Case
            {
                SaidOnce = true,
                File = "state.json",
                Prepare = t => { GameState.State.Value = GameState.State.Value.With(sessionNumber: 1); return null; },
                Write = t => { GameState.State.Value = GameState.State.Value.With(sessionNumber: 2); return null; },
                Line = "state.json could not be written (the disk is full); the last saved copy stays",
            },
            ["Kesh.json"] = new Case
            {
                SaidOnce = true,
                File = KeshService.KESH_OBJECT,
                Prepare = t =>
                {
                    // Set before the service starts, so that its first request already meets this
                    // reply.
                    t.Http.Reply = _ => FakeReply.Hung();
                    t.Service = t.StartService();
                    t.Service.Send(Record("before"));
                    // Puts the first record on disk now, so the test has earlier content to
                    // compare with after the failed write.
                    t.Service.Flush();
                    return null;
                },
                Write = t =>
                {
                    // Changes the session so that Kesh.json has something new to hold; the Flush
                    // that follows makes the write happen within the test.
                    t.Service.UpdateSession();
                    t.Service.Flush();
                    return null;
                },
                Line = "[Kesh Service] Kesh.json could not be written (the disk is full); the last written copy stays",
            },
            ["Kesh.new.jsonl"] = new Case
            {
                SaidOnce = true,
                File = KeshService.KESH_RECORDS,
                Prepare = t =>
                {
                    // A line the previous run left: the file is opened by the first record made on the full disk.
                    File.WriteAllText(Path.Combine(t.DataFolder, KeshService.KESH_RECORDS),
                        "{\"event_id\":\"before\",\"kesh_g_seed\":\"1\",\"kesh_s_seed\":\"1\",\"kesh_s_id\":\"1\",\"kesh_a_id\":\"1\"}\n");
                    // The leftover line is already on disk at this point, so the service finds it
                    // when it starts.
                    t.Http.Reply = _ => FakeReply.Hung();
                    t.Service = t.StartService();
                    // Waits for the writes made at start, so they end before the test notes the
                    // file's bytes and the log length.
                    t.WaitWrites();
                    return null;
                },
                Write = t =>
                {
                    // The 200 added characters make the record longer than the 40 bytes that the
                    // roomier run leaves, so it cannot fit in either run.
                    t.Service.Send(Record("a record that carries a long value " + new string('x', 200)));
                    return null;
                },
                Line = "[Kesh Service] Kesh.new.jsonl could not be written (the disk is full); new records reach the disk only with the next write of Kesh.json",
            },
            ["settings.json"] = new Case
            {
                File = SettingsLoader.FILE_NAME,
                Prepare = t =>
                {
                    // Built on the test's own data folder and log, so its warning lands among the
                    // entries the test counts.
                    t.Settings = new SettingsStore(new AppSettings(), t.DataFolder, t.Log);
                    t.Settings.Set("camera", "synthetic");
                    return null;
                },
                Write = t => t.Settings.Set("camera", "synthetic:2"),
                Line = "settings.json could not be written (the disk is full); the change holds until Mofeo ends.",
            },
            ["settings.json template"] = new Case
            {
                File = SettingsLoader.FILE_NAME,
                Prepare = t => null,
                Write = t =>
                {
                    // The loader returns its problem as text, and this case logs it so that the
                    // shared check for one line applies here too. Prepare made no file, so the
                    // test expects none after the failure.
                    var problem = SettingsLoader.WriteTemplateIfMissing(t.DataFolder);
                    if (problem != null) t.Log.Warning(problem);
                    return problem == null;
                },
                Line = "settings.json could not be written (the disk is full); Mofeo runs on without it.",
            },
            ["permissions.json"] = new Case
            {
                File = PermissionStore.FILE_NAME,
                Prepare = t =>
                {
                    t.Permissions = new PermissionStore(t.DataFolder, t.Log);
                    t.Permissions.Set(PermissionNames.CAMERA, PermissionState.Granted);
                    return null;
                },
                Write = t =>
                {
                    // Picks a state other than the one the store reports, so each call is a real
                    // change. If the failed write left Denied in memory, the write after the disk
                    // has room sets Granted.
                    var now = t.Permissions.Get(PermissionNames.MICROPHONE);
                    t.Permissions.Set(PermissionNames.MICROPHONE, now == PermissionState.Denied ? PermissionState.Granted : PermissionState.Denied);
                    return null;
                },
                Line = "Permissions: cannot write ",
            },
            ["screenshot.png"] = new Case
            {
                File = "screenshot.png",
                Prepare = t => { PngFile.TrySave(Path.Combine(t.DataFolder, "screenshot.png"), 2, 2, new byte[16], t.Log); return null; },
                Write = t => PngFile.TrySave(Path.Combine(t.DataFolder, "screenshot.png"), 64, 64, Enumerable.Range(0, 64 * 64 * 4).Select(i => (byte)(i * 7)).ToArray(), t.Log),
                Line = "PNG: cannot write ",
            },
            ["gallery photo"] = new Case
            {
                File = "Pictures/Mofeo/mofeo.png",
                Prepare = t =>
                {
                    // The photo to copy is written while there is room, as 3000 patterned bytes.
                    // It lies in the data folder but outside the album, so the compared file is
                    // only the copy.
                    var source = Path.Combine(t.DataFolder, "photo.png");
                    File.WriteAllBytes(source, Enumerable.Range(0, 3000).Select(i => (byte)i).ToArray());
                    var service = new PermissionService(t.DataFolder, t.Log);
                    // Granted first, so that the save is stopped by the disk and not by a missing
                    // permission.
                    service.Store.Set(PermissionNames.GALLERY, PermissionState.Granted);
                    t.Gallery = new Gallery(Path.Combine(t.DataFolder, "Pictures"), service, t.Log);
                    // With the album folder already there, the failing step is the write of the
                    // photo itself.
                    Directory.CreateDirectory(t.Gallery.AlbumFolder("Mofeo"));
                    return source;
                },
                Write = t =>
                {
                    var result = t.Gallery.Save(t.Source, "Mofeo", "mofeo.png");
                    // Both flags hold only when the save fails on a full disk, so this delegate
                    // cannot be used again for the write that should succeed.
                    Assert.True(result.DiskFull);
                    Assert.True(result.WriteFailed);
                    return result.Saved;
                },
                Line = "Gallery: cannot save ",
            },
            ["collector stand-in"] = new Case
            {
                File = CollectorStore.FILE_NAME,
                Prepare = t =>
                {
                    t.Collector = new CollectorStore(Path.Combine(t.DataFolder, CollectorStore.FILE_NAME));
                    // Gives the file a first entry, which must still be there byte for byte after
                    // the failed append.
                    t.Collector.Append("mq", "dev-1", "em", "a=1");
                    return null;
                },
                Write = t =>
                {
                    // The stand-in answers a batch it could not keep with an error: the journal keeps it queued.
                    var e = Assert.Throws<IOException>(() => t.Collector.Append("mq", "dev-1", "em", "a=2#is#b=" + new string('y', 300)));
                    // The store throws instead of logging, so the case logs the message itself to
                    // fit the shared check for one line.
                    t.Log.Warning("Loopback server: " + e.Message);
                    return false;
                },
                Line = "Loopback server: No space left on device",
            },
        };

        /// <summary>
        /// Filled by Prepare and used by Write of the same case; in a run of any other case they
        /// stay null.
        /// </summary>
        KeshService Service;
        SettingsStore Settings;
        PermissionStore Permissions;
        Gallery Gallery;
        CollectorStore Collector;
        string Source;

        /// <summary>
        /// Each case runs twice. With 0 bytes left nothing fits, while 40 bytes let a write begin
        /// and fail partway, which is how a file cut short would come about. The L suffix matches
        /// the test's long parameter.
        /// </summary>
        public static IEnumerable<object[]> Files() =>
            CASES.Keys.SelectMany(k => new[] { new object[] { k, 0L }, new object[] { k, 40L } });

        [Theory]
        [MemberData(nameof(Files))]
        public void A_write_on_a_full_disk_is_one_line_and_leaves_the_file_as_it_was(string name, long bytesLeft)
        {
            var c = CASES[name];
            // Comes before the snapshot below, so that the file's bytes and the log length already
            // include what Prepare did.
            Source = c.Prepare(this);
            var path = Path.Combine(DataFolder, c.File);
            // Null marks a file that did not exist, and after the failure it must still not exist.
            var before = File.Exists(path) ? File.ReadAllBytes(path) : null;
            var linesBefore = Entries.Count;

            _disk = FullDisk.Install(bytesLeft);
            var written = c.Write(this);
            // A second failure for these cases: the single line expected below shows that it was
            // not reported again.
            if (c.SaidOnce) c.Write(this);
            WaitWrites();

            // Lets both false and null pass, since some writes do not say how they ended; only a
            // claimed success fails.
            Assert.NotEqual(true, written);
            // Without this, a case whose write never touched the disk could pass the
            // unchanged-file check for the wrong reason.
            Assert.True(_disk.Failures > 0, "the write reached the full disk");
            // Skips the lines Prepare caused and the plain ones, so a second warning or an error
            // of any other kind fails the test.
            var lines = Entries.Skip(linesBefore).Where(e => e.Kind != LogKind.Plain).ToList();
            var line = Assert.Single(lines);
            Assert.StartsWith(c.Line, line.Text);
            Assert.Null(line.Exception);
            if (before == null) Assert.False(File.Exists(path), c.File + " is not there cut short");
            else Assert.Equal(before, File.ReadAllBytes(path));
            // Searches subfolders as well, because the gallery copy is written below Pictures.
            Assert.Empty(Directory.GetFiles(DataFolder, "*.tmp", SearchOption.AllDirectories));

            // With room again the write goes through.
            _disk.Dispose();
            // Cleared so that Dispose does not release the same disk again.
            _disk = null;
            // These two cases cannot repeat their Write: the collector's expects an exception and
            // the gallery's expects the disk-full flags, and neither comes once there is room.
            if (name == "collector stand-in") Collector.Append("mq", "dev-1", "em", "a=3");
            else if (name != "gallery photo") c.Write(this);
            else Assert.True(Gallery.Save(Source, "Mofeo", "mofeo.png").Saved);
            WaitWrites();
            // Also covers files that were not there before: ReadAllBytes throws if the file is
            // still missing, and any content differs from null.
            Assert.NotEqual(before, File.ReadAllBytes(path));
        }
    }
}
