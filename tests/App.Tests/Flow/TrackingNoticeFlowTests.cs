/*
 * Replaces the running app's tracker with a wrapper that keeps the camera picture but drops the
 * faces and soon reports tracking as unavailable. The test waits for the notice, hides it, and
 * lets the camera go on being polled to show that the notice does not come back.
 */
using System.Collections.Generic;
using System.Linq;
using Platform.AR;
using Platform.Render;
using UI;

namespace App.Tests.Flow
{
    /// <summary>A camera whose faces cannot be tracked (its face models are missing): the start screen runs on, and a notice says so once.</summary>
    public class TrackingNoticeFlowTests : AppRunFixture
    {
        sealed class NoFaces : IFaceTracker
        {
            readonly IFaceTracker _inner;
            public NoFaces(IFaceTracker inner) => _inner = inner;
            public string Name => "camera without face models";
            public float FieldOfView => _inner.FieldOfView;
            public Texture2D Picture => _inner.Picture;
            public int Polls;
            /// <summary>
            /// The first three polls still count as tracking and the fourth turns this true for
            /// good, so the app has to notice a change while it runs.
            /// </summary>
            public bool TrackingUnavailable => Polls > 3;
            public bool Poll(float frameTime, List<FaceObservation> faces, out LightEstimate light)
            {
                Polls++;
                var fresh = _inner.Poll(frameTime, faces, out light);
                // The inner tracker fills the list, so it is emptied only after that call;
                // picture, light and the fresh flag pass through unchanged.
                faces.Clear();
                return fresh;
            }
            public void Dispose() => _inner.Dispose();
        }

        [Fact]
        public void A_camera_without_face_tracking_shows_its_picture_and_a_notice_once()
        {
            Launch(grantAll: true);
            RunToStartScreen();
            var camera = new NoFaces(SyntheticCameras.Create("synthetic", 1, Log, threaded: false));
            App.ArDriver.Tracker = camera;
            var notice = App.Screens.Notice;

            Assert.True(RunUntil(() => notice.ShownKey == UiKeys.FACE_TRACKING_UNAVAILABLE), "the notice says the faces cannot be tracked");
            Assert.True(StartScreenShown);
            Assert.Empty(App.ArCtx.ArFaceManager.Trackables);
            notice.Hide();
            var polls = camera.Polls;
            // The tracker goes on reporting the problem during these polls, so a notice shown per
            // poll would be back by now.
            Assert.True(RunUntil(() => camera.Polls > polls + 30));
            Assert.Null(notice.ShownKey);
            Assert.Single(Log.Entries, e => e.Text.StartsWith(Notice.LOG_PREFIX) && e.Text.Contains("scripts/setup.sh"));
            camera.Dispose();
        }
    }
}
