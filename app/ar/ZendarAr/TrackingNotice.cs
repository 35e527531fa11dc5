using Platform.AR;
using Platform.Scene;
using UI;

namespace ZendarAr
{
    /// <summary>Tells the user once when the camera runs but its faces cannot be tracked (the log says why).</summary>
    public sealed class TrackingNotice : Component
    {
        public ArDriver driver;

        IFaceTracker _told;

        protected override void Update()
        {
            var tracker = driver?.Tracker;
            if (tracker == null || ReferenceEquals(tracker, _told) || !tracker.TrackingUnavailable) return;
            _told = tracker;
            // About the camera, not one screen: it may come during the loading screen and goes on to the camera screen.
            Notice.ShowForNext(UiKeys.FACE_TRACKING_UNAVAILABLE);
        }
    }
}
