using Lib.Async;
using Platform.Anim;
using Platform.Scene;
using ZendarAr;

namespace UI
{
    /// <summary>
    /// The short notice on the video screen that the recording has no sound although the
    /// microphone was allowed, and why. It pops in, stays a few seconds and fades out.
    /// </summary>
    public sealed class SoundNotice : Component
    {
        public const float SHOW_SECONDS = 4f;
        const float FADE_SECONDS = 0.5f;

        public Animator animator;
        public LocalizedText text;

        /// <summary>The translation key of the notice for <paramref name="problem"/>; null when there is nothing to say.</summary>
        public static string KeyFor(SoundProblem problem) => problem switch
        {
            SoundProblem.NoMicrophone => UiKeys.VIDEO_NO_SOUND_NO_MICROPHONE,
            SoundProblem.MicrophoneFailed => UiKeys.VIDEO_NO_SOUND_MICROPHONE_FAILED,
            _ => null,
        };

        /// <summary>Shows the notice for <paramref name="problem"/> (nothing for <see cref="SoundProblem.None"/>); it is hidden again when the routine ends or is stopped.</summary>
        public async Routine Show(SoundProblem problem)
        {
            var scope = await Routine.SelfScope();
            var key = KeyFor(problem);
            if (key == null) return;
            text.LocalizationKey = key;
            text.Localize();
            Owner.SetActive(true);
            scope.OnDispose(() => Owner.SetActive(false));
            animator.Play(GallerySaving.SHOW_STATE);
            await SHOW_SECONDS;
            animator.Play(GallerySaving.SAVED_STATE);
            await FADE_SECONDS;
        }
    }
}
