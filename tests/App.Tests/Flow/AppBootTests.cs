using System.Linq;
using App.Boot;
using Lib.Hosting;
using Maps;
using Platform.Hosting;
using Platform.Input;
using Platform.Scene;
using UI;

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

        [Fact]
        public void Mask_ids_the_catalogue_lacks_are_left_out_with_one_line_and_the_start_screen_works()
        {
            System.IO.File.WriteAllText(System.IO.Path.Combine(DataFolder, "state.json"),
                "{\"CurrentSet\":3,\"StateVersion\":0,\"ownMasks\":[0,99,1,-1,4],\"newMasks\":[],\"zendarId\":\"fb:9\",\"sessionNumber\":4}");
            var app = Launch(grantAll: true);

            Assert.True(RunUntil(() => StartScreenShown && app.ArCtx.ArFaceManager.Trackables.Any()));
            Run(1f);

            Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Exception);
            Assert.Single(Log.Entries, e => e.Kind == LogKind.Warning && e.Text.Contains("99, -1"));
            var record = GameState.State.Value;
            Assert.Equal(new[] { 0, 1, 4 }, record.ownMasks);
            Assert.Equal(("fb:9", 5), (record.zendarId, record.sessionNumber));
            Assert.Equal(3, app.StartScreen.SnapScrolling.maxOwned);
            var face = app.ArCtx.ArFaceManager.Trackables.First();
            Assert.True(face.GetComponent<ZendarAr.ARFaceMeshVisualizerExtand>().mesh.Vertices.Length > 0);
        }

        [Fact]
        public void Ending_a_run_forgets_what_it_left_in_the_process_and_the_next_launch_starts_afresh()
        {
            Launch(grantAll: true);
            RunToStartScreen();
            var first = GameState.State;
            var services = Services;
            var permissions = services.Permissions;

            Shutdown();

            Assert.Null(Engine.Current);
            Assert.Null(Host.Loop);
            Assert.Null(SceneSystem.Current);
            Assert.Null(InputState.Current);
            Assert.NotSame(first, GameState.State);
            Assert.Null(AppServices.Of(Engine.Current));

            Launch(grantAll: true);
            RunToStartScreen();
            Assert.Equal(2, GameState.State.Value.sessionNumber);
            Assert.NotSame(services, Services);
            Assert.NotSame(permissions, Services.Permissions);
            Assert.Same(Permissions, Services.Permissions);
            Assert.Same(Services, AppServices.Of(Engine));
            Assert.Same(Driver.Scene, SceneSystem.Current);
        }
    }
}
