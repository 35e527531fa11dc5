using Platform.Anim;

namespace ZendarAr
{
    /// <summary>The recording animation of a mask button: a red ring that pulses while held ("Start") and fades out ("Stop").</summary>
    public static class RecordAnimation
    {
        public const string RING = "Record";

        static AnimatorStateSet _states;

        public static AnimatorStateSet States => _states ??= new AnimatorStateSet()
            .State(HoldOnButton.START_STATE, 0.5f, s => s
                .Alpha(1f, 1f, RING)
                .Scale(1f, 1.15f, RING)
                .Ease(Easing.InOutQuad)
                .Looping(LoopMode.PingPong))
            .State(HoldOnButton.STOP_STATE, 0.2f, s => s
                .Alpha(null, 0f, RING)
                .Scale((float?)null, 1f, RING)
                .Ease(Easing.OutQuad));
    }
}
