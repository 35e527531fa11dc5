using System.Linq;
using Maps;
using Platform.Hosting;

namespace App.Tests.Flow
{
    /// <summary>The whole app on a headless engine: services, scene, flow, the synthetic camera.</summary>
    public class AppBootTests : AppRunFixture
    {
        [Fact]
        public void With_every_permission_granted_the_app_reaches_the_start_screen_with_a_mask_on_a_tracked_face()
        {
            var app = Launch(grantAll: true);

            Run(4f);

            Assert.True(app.StartScreen.Owner.ActiveInHierarchy, "the start screen is shown after loading");
            Assert.False(app.Screens.PermissionsScreen.Owner.ActiveInHierarchy);
            Assert.True(app.ArRoot.ActiveInHierarchy);
            Assert.Equal(1, GameState.State.Value.sessionNumber);
            Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Exception);
            Assert.NotEmpty(app.ArCtx.ArFaceManager.Trackables);
            var face = app.ArCtx.ArFaceManager.Trackables.First();
            Assert.True(face.GetComponent<ZendarAr.ARFaceMeshVisualizerExtand>().mesh.Vertices.Length > 0);
        }

        [Fact]
        public void With_a_permission_missing_the_permissions_screen_comes_first()
        {
            var app = Launch(grantAll: false);

            Run(3f);

            Assert.True(app.Screens.PermissionsScreen.Owner.ActiveInHierarchy);
            Assert.False(app.StartScreen.Owner.ActiveInHierarchy);
            Assert.False(app.ArRoot.ActiveInHierarchy);
        }
    }
}
