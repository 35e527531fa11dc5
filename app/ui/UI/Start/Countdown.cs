using Lib;
using Lib.Async;
using Merge.View;
using Platform.Anim;
using Platform.Scene;
using Platform.UI;

namespace UI.Start
{
    /// <summary>
    /// The self-timer's countdown: the seconds left, large in the middle of the camera screen. A tap
    /// anywhere or the back key cancels it. While it shows it covers the strip, so neither touches
    /// nor keys reach the carousel.
    /// </summary>
    public sealed class Countdown : Component
    {
        public const string TICK = "Tick";

        public UiText Number;
        public UiButton CancelArea;
        public Animator Pulse;

        bool _cancelled;

        /// <summary>The whole seconds still to count, as shown; 0 when no countdown runs.</summary>
        public int Shown { get; private set; }

        public bool Running => Shown > 0;

        /// <summary>Cancels the running countdown: it ends without a photo at its next frame.</summary>
        public void Cancel() => _cancelled = true;

        /// <summary>
        /// Counts <paramref name="seconds"/> down on the frame clock, showing each whole second left;
        /// true when it ran out, false when it was cancelled. Hidden again when it ends or is stopped.
        /// </summary>
        public async Routine<bool> Run(int seconds)
        {
            var scope = await Routine.SelfScope();
            _cancelled = false;
            try
            {
                using (ScopeApi.Scope(scope, out var shown))
                {
                    Owner.ActivateScope(shown);
                    BackButtonManager.RegisterOver(Cancel, shown);
                    if (CancelArea != null) CancelArea.ToSub(shown).OnNext(Cancel, shown);
                    var left = (float)seconds;
                    Show(seconds);
                    while (true)
                    {
                        await Sch.Update;
                        if (_cancelled) return false;
                        left -= Owner.Scene.Engine.Clock.DeltaTime;
                        if (left <= 0f) return true;
                        Show((int)System.MathF.Ceiling(left));
                    }
                }
            }
            finally
            {
                Shown = 0;
            }
        }

        void Show(int secondsLeft)
        {
            if (secondsLeft == Shown) return;
            Shown = secondsLeft;
            if (Number != null) Number.Text = secondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Pulse?.Play(TICK);
        }
    }
}
