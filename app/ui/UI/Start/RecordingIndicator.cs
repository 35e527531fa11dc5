using System;
using System.Numerics;
using Lib;
using Lib.DataFlow;
using Platform.Scene;
using Platform.UI;
using ZendarAr;

namespace UI.Start
{
    /// <summary>
    /// What the start screen shows while a video records: "Recording", the time recorded so far
    /// against the limit ("0:07 / 0:30") and a bar that fills towards the limit.
    /// </summary>
    public sealed class RecordingIndicator : Component
    {
        public UiText time;

        /// <summary>The bar's filled part: anchored at the left, its right anchor is the progress.</summary>
        public UiRect fill;

        public float limitSeconds = SnapScrolling.VIDEO_LIMIT;

        float _elapsed;

        /// <summary>Seconds since the recording started.</summary>
        public float Elapsed => _elapsed;

        /// <summary>How much of the limit is used, 0 to 1.</summary>
        public float Progress => limitSeconds > 0 ? Math.Clamp(_elapsed / limitSeconds, 0f, 1f) : 1f;

        /// <summary>Shows the indicator counting from zero for the life of <paramref name="scope"/>.</summary>
        public void Show(IScope scope)
        {
            _elapsed = 0;
            Refresh();
            Owner.ActivateScope(scope);
        }

        protected override void Update()
        {
            _elapsed += Owner.Scene.Engine.Clock.DeltaTime;
            Refresh();
        }

        void Refresh()
        {
            if (time != null) time.Text = Clock(_elapsed) + " / " + Clock(limitSeconds);
            if (fill != null) fill.AnchorMax = new Vector2(Progress, 1f);
        }

        /// <summary>Whole seconds as "m:ss".</summary>
        public static string Clock(float seconds)
        {
            var whole = Math.Max(0, (int)MathF.Floor(seconds));
            return (whole / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
