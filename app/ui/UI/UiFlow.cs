using System;
using App.Boot;
using Kesh;
using Lib;
using Lib.Async;
using Lib.DataFlow;
using Lib.Hosting;
using Maps;
using Platform.AR;
using Platform.Hosting;
using Platform.Media;
using Platform.Render;
using Platform.Scene;
using UI.Permissions;
using UI.Start;
using Utils;
using ZendarAr;
using ZendarIntegration;

namespace UI
{
    /// <summary>
    /// The app's spine: starts the runtime, the journal and the SDKs, then runs the flow routine for
    /// the life of the root scope: launch journaling, the permissions screen when needed, the session
    /// count, the loading screen during the entitlement fetch, and the endless start-screen loop.
    /// </summary>
    public sealed class UiFlow : Component
    {
        public const string SCREENSHOT = "screenshot.png";

        /// <summary>What the start-up asks of the host: 60 frames a second, no vertical sync, the screen never sleeping.</summary>
        public static readonly FramePacing FRAME_PACING = new FramePacing(60, 0, FramePacing.NEVER_SLEEP);

        public DeepLinkSession DeepLinkSession;
        public UiCtx UiCtx;
        public ArCtx ArCtx;
        public KeshInit KeshInit;
        public AppEventsManager AppEventsManager;
        public AttributionInit AttributionInit;
        public ReplayCamera ReplayCamera;

        IDisposable _dispose;
        AppServices _services;

        protected override void Start() => StartUp();

        void StartUp()
        {
            _services = AppServices.Require(this);
            _services.ApplyFramePacing(FRAME_PACING);
            Sch.TryInit();
            KeshInit?.Init();
            AttributionInit?.Init();
            AppEventsManager?.Init();
            _dispose = React.Scope(out var root);
            root.OnDispose(StartUp);
            Flow().DisposeOn(root).Forget();
        }

        /// <summary>Ends the current run and starts the app afresh (journal, SDKs and a new flow).</summary>
        public void Restart() => _dispose?.Dispose();

        public async Routine Flow()
        {
            var scope = await Routine.SelfScope();
            var gs = GameState.State;
            var stored = gs.Value.sessionNumber;
            var number = stored + 1;

            if (stored == 1)
            {
                KeshInit.SendFirstLoading().DisposeOn(scope).Forget();
                KeshInit.SendUserProperties();
            }
            else
            {
                KeshInit.SendStartApp();
                KeshInit.SendUserPropertiesInsert();
            }

            using (ScopeApi.Scope(scope, out var permissionScope))
            {
                if (!PermissionsScreen.IsAllPermit(_services))
                {
                    await UiCtx.PermissionsScreen.Execute(KeshInit).ToSub(permissionScope);
                    AppEventsManager.SendEvent("fb_mobile_tutorial_completion");
                }
            }

            gs.Value = gs.Value.With(sessionNumber: number);
            Host.Log.Log("parse user = " + LogText.Escape(gs.Value.zendarId));
            if (ArCtx?.Session != null) ArCtx.Session.MatchFrameRate = false;
            if (ArCtx != null) ArCtx.Owner.ActivateScope(scope);

            using (ScopeApi.Scope(scope, out var loadingScope))
            {
                UiCtx.LoadingScreen?.ActivateScope(loadingScope);
                await FetchEntitlements(gs);
                // Faces tracked during the loading built their masks before the fetch unlocked more.
                AddUnlockedMasksToFaces();
                await 2f;
            }

            while (true)
            {
                await Inner(scope, gs);
                await Sch.Update;
            }
        }

        async Routine Inner(IScope scope, GameState gs)
        {
            await Routine.SelfScope();
            UiCtx.LoadingScreen?.SetActive(false);
            using (ScopeApi.Scope(scope, out var mainFlowScope))
            {
                var res = await UiCtx.StartScr.Execute(gs, ArCtx, UiCtx, KeshInit).DisposeOn(mainFlowScope);
                if (res == StartScreenResult.UpdateUser)
                {
                    await FetchEntitlements(gs);
                    AddUnlockedMasksToFaces();
                    UiCtx.StartScr.SnapScrolling.Init();
                }
                if (res == StartScreenResult.Unlock) await UiCtx.UnlockScreen.Execute(KeshInit).DisposeOn(mainFlowScope);
                if (res == StartScreenResult.AppStore) Host.Log.Log("AppStore");
                if (res == StartScreenResult.Photo)
                {
                    var photo = UiCtx.PhotoScreen;
                    photo.CaptureFailed = false;
                    DoScreenShot(DataPaths.Persistent + "/" + SCREENSHOT, written => photo.CaptureFailed |= !written, photo.SetPicture);
                    await Sch.Update;
                    await UiCtx.PhotoScreen.Execute(KeshInit).DisposeOn(mainFlowScope);
                }
                if (res == StartScreenResult.Record) await UiCtx.VideoScreen.Execute(KeshInit).DisposeOn(mainFlowScope);
            }
        }

        void AddUnlockedMasksToFaces()
        {
            var manager = ArCtx?.ArFaceManager;
            if (manager == null) return;
            foreach (var face in manager.Trackables)
                face.GetComponent<ARFaceMeshVisualizerExtand>()?.Init();
        }

        // A failed fetch no longer ends the flow: the masks already owned stay, and the app goes on.
        async Routine FetchEntitlements(GameState gs)
        {
            await Routine.SelfScope();
            try
            {
                await Integration.GetMasks(gs, KeshInit, AppEventsManager, _services);
            }
            catch (RoutineFailedException e)
            {
                Host.Log.Warning("The unlocked masks could not be fetched (" + LogText.Escape(e.InnerException?.Message ?? e.Message) + "); going on with the masks already owned.");
            }
        }

        /// <summary>The photo: the run's capture of this frame (<see cref="AppServices.CapturePhoto"/>) into <paramref name="screenShotPath"/>.</summary>
        public void DoScreenShot(string screenShotPath, Action<bool> done = null, Action<Texture2D> onPicture = null)
        {
            if (System.IO.File.Exists(screenShotPath)) System.IO.File.Delete(screenShotPath);
            AppServices.Require(this).CapturePhoto(screenShotPath, done ?? (_ => { }), onPicture ?? (_ => { }));
        }
    }
}
