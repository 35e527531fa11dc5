using System;
using System.IO;
using System.Linq;
using App.Boot;
using Kesh;
using Lib.Async;
using Maps;
using Platform.AR;
using Platform.Hosting;
using Platform.Permissions;
using Platform.Services;
using Utils;

namespace App.Tests.Flow
{
    /// <summary>The whole app on a headless engine: services, scene, flow, the synthetic camera.</summary>
    public class AppBootTests : AppFixture
    {
        AppServices _services;
        IFaceTracker _tracker;

        public override void Dispose()
        {
            _services?.Dispose();
            _tracker?.Dispose();
            UI.DeviceServices.Reset();
            ArSession.Reset();
            base.Dispose();
        }

        AppScene Boot(bool grantAll)
        {
            ArSession.Reset();
            PlatformServices.Install(Engine);
            _services = AppServices.Start(Engine, new AppSettings { LoopbackPort = 0 }, null, DataFolder);
            var permissions = new PermissionService(DataFolder, Log);
            if (grantAll)
                foreach (var p in PermissionNames.All) permissions.Settings.SetAllowed(p, true);
            UI.DeviceServices.Permissions = permissions;
            _tracker = CameraSources.Create("synthetic", 1, Log, threaded: false);
            var integration = new IntegrationObjects(Driver.Scene);
            return AppScene.Build(Driver.Scene, integration, _tracker);
        }

        void Run(float seconds)
        {
            var end = Engine.Clock.FrameTime + seconds;
            while (Engine.Clock.FrameTime < end)
            {
                Driver.Frame(1f / 30f, 1);
                System.Threading.Thread.Sleep(1);
            }
        }

        [Fact]
        public void With_every_permission_granted_the_app_reaches_the_start_screen_with_a_mask_on_a_tracked_face()
        {
            var app = Boot(grantAll: true);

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
            var app = Boot(grantAll: false);

            Run(3f);

            Assert.True(app.Screens.PermissionsScreen.Owner.ActiveInHierarchy);
            Assert.False(app.StartScreen.Owner.ActiveInHierarchy);
            Assert.False(app.ArRoot.ActiveInHierarchy);
        }
    }
}
