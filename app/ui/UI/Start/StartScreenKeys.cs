using Platform.Input;
using Platform.Scene;
using Platform.UI;
using ZendarAr;

namespace UI.Start
{
    /// <summary>
    /// The camera screen's keys: Space takes a photo, R starts or stops a video, the arrow keys and
    /// the mouse wheel step through the masks, B cycles the background. They raise the carousel's own notifications, so the
    /// start screen answers them as it answers the touches, and they act only where a touch on the
    /// middle of the strip would reach it: not while a popup, a dialog, the help or the countdown
    /// covers it. Lives on the start screen's object, so it reads keys only while the screen shows.
    /// </summary>
    public sealed class StartScreenKeys : Component
    {
        public SnapScrolling Carousel;

        /// <summary>B presses it: the background goes to its next mode. Null: B does nothing.</summary>
        public UiButton BackgroundButton;

        InputState _input;
        float _wheel;

        protected override void Start() => _input = Owner.Scene.Engine.GetSystem<InputState>();

        protected override void OnDisable() => _wheel = 0;

        protected override void Update()
        {
            if (_input == null || Carousel == null) return;
            // While the keyboard focus is in use, Space presses the focused control (the strip's is the photo).
            var photo = _input.KeyPressed(Key.Space) && !UiFocus.Of(Owner.Scene.Engine).TakesKeys;
            var record = _input.KeyPressed(Key.R);
            if (_input.KeyPressed(Key.B) && BackgroundButton != null && BackgroundButton.Owner.ActiveInHierarchy && StripReachable()) BackgroundButton.Click();
            var step = (_input.KeyPressed(Key.Right) ? 1 : 0) - (_input.KeyPressed(Key.Left) ? 1 : 0) + WheelSteps();
            if (!photo && !record && step == 0) return;
            if (!StripReachable())
            {
                _wheel = 0;
                return;
            }
            if (photo) Carousel.PhotoByKey();
            else if (record) Carousel.RecordByKey();
            if (step != 0) Carousel.StepBy(step);
        }

        // Whole notches turned, a touchpad's small turns added up; turning down (towards the user) goes to the next mask.
        int WheelSteps()
        {
            _wheel -= _input.WheelDelta;
            var whole = (int)_wheel;
            _wheel -= whole;
            return whole;
        }

        bool StripReachable()
        {
            var strip = Carousel.ScrollView?.Owner;
            if (strip == null || !strip.ActiveInHierarchy) return false;
            var hit = UiEventSystem.Ensure(Owner.Scene.Engine).Raycast(UiEventSystem.ScreenCenterOf(strip));
            for (var o = hit?.Owner; o != null; o = o.Parent)
                if (o == strip) return true;
            return false;
        }
    }
}
