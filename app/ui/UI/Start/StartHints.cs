using Platform.Anim;

namespace UI.Start
{
    /// <summary>The states of the start screen's swipe and tap hints: fade and bob in, fade out, hidden.</summary>
    public static class StartHints
    {
        public const string SHOW = "Hint";
        public const string BOB = "HintBob";
        public const string CLOSE = "HintClose";
        public const string EMPTY = "Empty";

        public static readonly AnimatorStateSet States = new AnimatorStateSet()
            .Add(new AnimatorState(EMPTY, 0.01f).Alpha(null, 0))
            .Add(new AnimatorState(SHOW, 0.6f).Alpha(0, 1).Scale(0.85f, 1).Ease(Easing.OutBack).Then(BOB))
            .Add(new AnimatorState(BOB, 1.2f).Scale(1f, 1.06f).Ease(Easing.InOutQuad).Looping(LoopMode.PingPong))
            .Add(new AnimatorState(CLOSE, 0.35f).Alpha(null, 0).Scale(null, 0.9f).Ease(Easing.InQuad))
            .Default(EMPTY);
    }
}
