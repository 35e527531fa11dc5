using System.Numerics;
using Platform.Anim;

namespace UI.Kit
{
    /// <summary>The animator states of the screens' moving parts.</summary>
    public static class KitAnimations
    {
        /// <summary>The "saved" badge: pops in ("Show"), then fades out ("SavedAnim").</summary>
        public static readonly AnimatorStateSet SavedBadge = new AnimatorStateSet()
            .Add(new AnimatorState(GallerySaving.SHOW_STATE, 0.3f).Alpha(0, 1).Scale(0.7f, 1).Ease(Easing.OutBack))
            .Add(new AnimatorState(GallerySaving.SAVED_STATE, 0.45f).Alpha(1, 0).Scale(1f, 0.9f).Ease(Easing.InQuad));

        public const string PULSE = "Pulse";

        /// <summary>A slow breathing of alpha and size, for the loading screen.</summary>
        public static readonly AnimatorStateSet Pulse = new AnimatorStateSet()
            .Add(new AnimatorState(PULSE, 0.9f).Alpha(0.35f, 1).Scale(new Vector2(0.92f), Vector2.One)
                .Ease(Easing.InOutQuad).Looping(LoopMode.PingPong))
            .Default(PULSE);
    }
}
