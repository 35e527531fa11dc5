using System.Numerics;
using Platform.AR;

namespace App.Tests.Ar
{
    public class VisibilityTests : ArFixture
    {
        public VisibilityTests()
        {
            Own(0, 0, 2);
        }

        FaceRig InitializedFace()
        {
            var rig = NewFace();
            Driver.Frame();
            return rig;
        }

        static void AssertShown(FaceRig rig, bool shown)
        {
            Assert.Equal(shown, rig.Renderer.Enabled);
            Assert.Equal(shown, rig.Viz.FaceTemplates[0].ActiveSelf);
            Assert.Equal(shown, rig.Ocluder.ActiveSelf);
            Assert.False(rig.Viz.FaceTemplates[1].ActiveSelf);
            Assert.False(rig.BigOcl.ActiveSelf);
        }

        [Theory]
        [InlineData(ArSessionState.None, TrackingState.Tracking, false)]
        [InlineData(ArSessionState.Installing, TrackingState.Tracking, false)]
        [InlineData(ArSessionState.Ready, TrackingState.Tracking, false)]
        [InlineData(ArSessionState.SessionInitializing, TrackingState.Tracking, true)]
        [InlineData(ArSessionState.SessionTracking, TrackingState.Tracking, true)]
        [InlineData(ArSessionState.SessionTracking, TrackingState.Limited, true)]
        [InlineData(ArSessionState.SessionTracking, TrackingState.None, false)]
        public void The_mask_shows_only_for_a_tracked_face_in_a_started_session(ArSessionState session, TrackingState tracking, bool shown)
        {
            var rig = InitializedFace();
            ArSession.SetState(session);
            rig.UpdateQuad(tracking);
            AssertShown(rig, shown);
        }

        [Fact]
        public void A_session_state_change_alone_shows_and_hides_the_mask()
        {
            var rig = InitializedFace();
            ArSession.SetState(ArSessionState.Ready);
            rig.UpdateQuad();
            AssertShown(rig, false);

            ArSession.SetState(ArSessionState.SessionInitializing);
            AssertShown(rig, true);

            ArSession.SetState(ArSessionState.Ready);
            AssertShown(rig, false);
        }

        [Fact]
        public void Before_its_first_frame_the_face_builds_its_mesh_but_leaves_renderer_and_occluders_alone()
        {
            var rig = NewFace();
            ArSession.SetState(ArSessionState.Ready);
            rig.UpdateQuad();

            Assert.True(rig.Renderer.Enabled);
            Assert.False(rig.Ocluder.ActiveSelf);
            Assert.Equal(4, rig.Mesh.Vertices.Length);
            Assert.False(rig.Viz.setup);
        }

        [Fact]
        public void A_disabled_visualizer_hides_nothing_and_ignores_updates_until_enabled_again()
        {
            var rig = InitializedFace();
            SessionRunning();
            rig.UpdateQuad();

            rig.Viz.Enabled = false;
            AssertShown(rig, true);
            rig.Update(Quad.Vertices(shiftX: 3));
            ArSession.SetState(ArSessionState.Ready);
            Assert.Equal(Quad.Vertices(), rig.Mesh.Vertices);
            AssertShown(rig, true);

            rig.Viz.Enabled = true;
            AssertShown(rig, false);
            SessionRunning();
            AssertShown(rig, true);
        }

        [Fact]
        public void A_disabled_visualizer_counts_as_hidden_when_asked()
        {
            var rig = InitializedFace();
            SessionRunning();
            rig.UpdateQuad();

            rig.Viz.Enabled = false;
            rig.Viz.UpdateVisibility();

            AssertShown(rig, false);
        }

        [Fact]
        public void Becoming_visible_by_session_rebuilds_the_mesh_at_once_which_stands_in_for_the_next_update()
        {
            var rig = InitializedFace();
            ArSession.SetState(ArSessionState.Ready);
            var vertices = Quad.Vertices();
            rig.Update(vertices);
            // The face keeps the driver's arrays: a change in place shows whether the mesh was read again.
            vertices[0] = new Vector3(5, 5, 5);

            SessionRunning();
            Assert.Equal(new Vector3(5, 5, 5), rig.Mesh.Vertices[0]);

            rig.Update(Quad.Vertices(shiftX: 1));
            Assert.Equal(new Vector3(5, 5, 5), rig.Mesh.Vertices[0]);

            rig.Update(Quad.Vertices(shiftX: 2));
            Assert.Equal(new Vector3(2, 0, 0), rig.Mesh.Vertices[0]);
        }

        [Fact]
        public void Becoming_visible_by_a_face_update_rebuilds_the_mesh_once()
        {
            var rig = InitializedFace();
            SessionRunning();
            rig.UpdateQuad(TrackingState.None);
            Assert.False(rig.Renderer.Enabled);

            var before = rig.Mesh.Version;
            rig.UpdateQuad();
            var becomingVisible = rig.Mesh.Version - before;
            before = rig.Mesh.Version;
            rig.UpdateQuad();
            var steady = rig.Mesh.Version - before;

            Assert.True(rig.Renderer.Enabled);
            Assert.True(steady > 0);
            Assert.Equal(steady, becomingVisible);
        }
    }
}
