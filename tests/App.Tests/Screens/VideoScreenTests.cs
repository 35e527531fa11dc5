using System;
using System.Diagnostics;
using System.IO;
using Lib.Async;
using Platform.Media;
using Platform.Permissions;
using Platform.Render;
using Platform.UI;
using UI;
using ZendarAr;

namespace App.Tests.Screens
{
    /// <summary>A fact skipped, saying why, when ffmpeg (which the video player decodes with) is not installed.</summary>
    public sealed class FactNeedingFfmpegAttribute : FactAttribute
    {
        public FactNeedingFfmpegAttribute()
        {
            if (!FfmpegTools.Available) Skip = "ffmpeg and ffprobe are not installed (PATH); run scripts/setup.sh to install them";
        }
    }

    /// <summary>A theory skipped, saying why, when ffmpeg is not installed.</summary>
    public sealed class TheoryNeedingFfmpegAttribute : TheoryAttribute
    {
        public TheoryNeedingFfmpegAttribute()
        {
            if (!FfmpegTools.Available) Skip = "ffmpeg and ffprobe are not installed (PATH); run scripts/setup.sh to install them";
        }
    }

    public class VideoScreenTests : ScreensFixture
    {
        VideoScreen Screen => Ui.VideoScreen;

        // One second of ffmpeg's test pattern, as the recorder would leave it.
        string Record()
        {
            var path = Path.Combine(DataFolder, "recording-" + Guid.NewGuid().ToString("N") + ".mp4");
            var info = new ProcessStartInfo(FfmpegTools.Ffmpeg) { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { "-v", "error", "-f", "lavfi", "-i", "testsrc=size=64x48:rate=10", "-t", "1", "-c:v", "mpeg4", path })
                info.ArgumentList.Add(a);
            using var process = Process.Start(info);
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, errors);
            return path;
        }

        // Frames that take no engine time, until the background decoder has delivered.
        void FramesUntil(Func<bool> condition) => Driver.RunUntil(condition, 60, "the video screen gets there", 0f);

        (Routine screen, string path) ShowPlaying()
        {
            var path = Record();
            var screen = Screen.Execute(Kesh);
            Screen.SetPath(path);
            FramesUntil(() => Journal.Contains("capturedVideo"));
            return (screen, path);
        }

        [FactNeedingFfmpeg]
        public void The_screen_waits_for_the_recording_then_plays_it()
        {
            var path = Record();
            var screen = Screen.Execute(Kesh);
            Frames(5);
            Assert.True(Screen.Owner.ActiveSelf);
            Assert.Same(Screen.BlackTexture, Screen.PreviewImage.Texture);
            Assert.Empty(Events.Events);

            Screen.SetPath(path);
            FramesUntil(() => Journal.Contains("capturedVideo"));

            Assert.Same(Screen.Player.Texture, Screen.PreviewImage.Texture);
            Assert.True(Screen.Player.IsPlaying);
            Assert.Equal(new[] { "video take_a_video=1" }, Direct);
            Assert.False(screen.IsCompleted);
        }

        [FactNeedingFfmpeg]
        public void Until_the_file_plays_the_screen_shows_the_recordings_first_frame_and_the_next_screen_starts_black()
        {
            var first = new Texture2D(64, 48, "first");
            Screen.SetFirstFrame(first);
            var screen = Screen.Execute(Kesh);
            Frames(3);
            Assert.Same(first, Screen.PreviewImage.Texture);

            Screen.SetPath(Record());
            FramesUntil(() => Journal.Contains("capturedVideo"));
            Assert.Same(Screen.Player.Texture, Screen.PreviewImage.Texture);

            BackKey();
            Assert.True(screen.IsCompleted);
            Screen.Execute(Kesh);
            Frames(3);
            Assert.Same(Screen.BlackTexture, Screen.PreviewImage.Texture);
        }

        [FactNeedingFfmpeg]
        public void Share_pauses_the_video_for_two_seconds_over_the_share_panel()
        {
            var (screen, path) = ShowPlaying();

            Screen.ShareButton.Click();

            Assert.False(Screen.Player.IsPlaying);
            Assert.True(Ui.SharePanel.Owner.ActiveSelf);
            Assert.Contains("tapShare/video", Journal);
            Assert.Contains("video share_a_video=1", Direct);
            Driver.Run(1.9f);
            Assert.False(Screen.Player.IsPlaying);
            Driver.Run(0.15f);
            Assert.True(Screen.Player.IsPlaying);
            Assert.False(screen.IsCompleted);
        }

        [FactNeedingFfmpeg]
        public void Back_deletes_the_recording_so_the_next_screen_waits_for_the_next_one()
        {
            var (screen, path) = ShowPlaying();

            BackKey();

            Assert.True(screen.IsCompleted);
            Assert.False(Screen.Owner.ActiveSelf);
            Assert.False(File.Exists(path));
            Assert.Null(Screen.PendingPath);
            Assert.False(Screen.Player.IsPlaying);
            Assert.Equal(new[] { "capturedVideo", "tapBack/video" }, Journal);
            Assert.Contains("video back_from_video=1", Direct);

            var next = Screen.Execute(Kesh);
            Frames(10);
            Assert.Same(Screen.BlackTexture, Screen.PreviewImage.Texture);
            Assert.Single(Journal, "capturedVideo");
            Assert.False(next.IsCompleted);
        }

        [FactNeedingFfmpeg]
        public void Save_copies_the_recording_into_the_album_as_mp4_or_shows_the_popup_when_denied()
        {
            var (screen, path) = ShowPlaying();
            SetPermission(PermissionNames.GALLERY, PermissionState.Denied);

            Screen.SaveButton.Click();
            Assert.True(Ui.AccessPopUp.galleryPopUp.ActiveSelf);
            Ui.AccessPopUp.back.Click();
            Assert.Empty(AlbumFiles());

            SetPermission(PermissionNames.GALLERY, PermissionState.Granted);
            Screen.SaveButton.Click();

            var name = Assert.Single(AlbumFiles());
            Assert.Matches(@"^mofeo_\d{4}_\d{2}_\d{2}_\d{2}_\d{2}_\d{2}_\d{3}\.mp4$", name);
            Assert.Equal(File.ReadAllBytes(path), File.ReadAllBytes(Path.Combine(AlbumFolder, name)));
            Assert.Equal(new[] { "capturedVideo", "tapSave/video" }, Journal);
            Assert.Contains("video save_a_video=1", Direct);
            Assert.Equal(GallerySaving.SHOW_STATE, Screen.savedAnim.CurrentState);
            Assert.DoesNotContain(PlainLog, line => line.StartsWith("Save:", StringComparison.Ordinal));
            Assert.False(screen.IsCompleted);
        }

        [TheoryNeedingFfmpeg]
        [InlineData(SoundProblem.NoMicrophone, "This video has no sound: no microphone was found.")]
        [InlineData(SoundProblem.MicrophoneFailed, "This video has no sound: the microphone could not be used.")]
        [InlineData(SoundProblem.NotAllowed, "This video has no sound: Mofeo may not use the microphone. Allow it in the permissions to record sound.")]
        [InlineData(SoundProblem.None, null)]
        public void A_recording_without_the_sound_it_was_to_have_plays_with_a_notice_that_says_why(SoundProblem problem, string notice)
        {
            var path = Record();
            var screen = Screen.Execute(Kesh);
            Screen.SetSoundProblem(problem);
            Screen.SetPath(path);
            FramesUntil(() => Journal.Contains("capturedVideo"));

            var shown = Ui.Notice.toast.ActiveInHierarchy ? Ui.Notice.text.GetComponent<UiText>().Text : null;
            Assert.Equal(notice, shown);
            Assert.True(Screen.Player.IsPlaying);
            Assert.False(screen.IsCompleted);

            // It speaks of this video: it goes with the screen.
            Screen.BackButton.Click();
            Frame();
            Assert.True(screen.IsCompleted);
            Assert.False(Ui.Notice.toast.ActiveInHierarchy);
        }
    }
}
