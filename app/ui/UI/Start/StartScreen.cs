using System;
using System.Collections.Generic;
using App.Boot;
using Kesh;
using Lib;
using Lib.Async;
using Lib.DataFlow;
using Lib.Hosting;
using Maps;
using Merge.View;
using Platform.Anim;
using Platform.Permissions;
using Platform.Scene;
using Platform.Services;
using Platform.UI;
using UI.Permissions;
using ZendarAr;
using ZendarIntegration;

namespace UI.Start
{
    /// <summary>
    /// The camera screen: the mask on the face, the carousel, the logo button and the first-session
    /// hints. One run per pass of the main flow; it ends with one <see cref="StartScreenResult"/>.
    /// The hints teach the strip once: the swipe hint goes at the first change of mask, the tap hint
    /// follows it, and the first photo or video closes both for the rest of the run.
    /// </summary>
    public sealed class StartScreen : Component
    {
        public ReplayCamera ReplayCam;
        public UiButton ZendarBtn;
        public DeepLinkSession DeepLinkSession;
        public SnapScrolling SnapScrolling;
        public NewMaskPopUp NewMaskPopUp;
        public Animator tap;
        public Animator swipe;
        public SceneObject WaterMark;

        /// <summary>The camera list and the settings screen (null: the buttons do nothing).</summary>
        public UiButton CameraBtn;
        public UiButton SettingsBtn;
        public UI.Settings.SettingsScreen Settings;

        /// <summary>Shown while a video records; null shows nothing.</summary>
        public RecordingIndicator Recording;

        /// <summary>The self-timer: its choice, the control that cycles it with its label, and the countdown. Null: photos are taken at once.</summary>
        public SelfTimer SelfTimer;
        public UiButton SelfTimerBtn;
        public LocalizedText SelfTimerLabel;
        public Countdown Countdown;

        /// <summary>The background control: the setting it cycles, its button and its label. Null: no control.</summary>
        public BackgroundControl Background;
        public UiButton BackgroundBtn;
        public LocalizedText BackgroundLabel;

        public bool showSwipe = true;
        public bool needTap;
        public bool needCloseTap;
        public bool isRecord;

        KeshInit _kesh;
        IDisposable _recordingShown;
        bool _counting;

        public async Routine<StartScreenResult> Execute(GameState st, ArCtx arCtx, UiCtx uiCtx, KeshInit kesh)
        {
            var scope = await Routine.SelfScope();
            _kesh = kesh;
            using (ScopeApi.Scope(scope, out var briefScope))
            {
                Owner.ActivateScope(briefScope);
                WaterMark?.SetActive(true);

                var (currentFacePub, currentFace) = React.PubSub<int>(briefScope);
                var (lockSetPressPub, lockSetPressSub) = React.PubSub(briefScope);
                var (photoPub, sPhoto) = React.PubSub(briefScope);
                var (startVideoPub, sStartVideo) = React.PubSub(briefScope);
                var (stopVideoPub, sStopVideo) = React.PubSub(briefScope);
                var (updatePub, sUpdateByDeepLink) = React.PubSub(briefScope);

                CheckMicroPerm().DisposeOn(briefScope).Forget();
                SnapScrolling.SetCurrentFacePub(currentFacePub, photoPub, startVideoPub, stopVideoPub, lockSetPressPub);
                DeepLinkSession?.SetCurrentFacePub(updatePub);
                currentFace.OnNext(i => FaceSpawn(i, arCtx, st).Forget(), briefScope);
                var onZendarBtn = ZendarBtn != null ? ZendarBtn.ToSub(briefScope) : React.PubSub(briefScope).Item2;
                var (pResult, sResult) = React.PubSub<StartScreenResult>(briefScope);
                ShowSelfTimer();
                ShowBackground();

                await NewMasksPopUpExecuter(st);

                sUpdateByDeepLink.OnNext(() => pResult.Next(StartScreenResult.UpdateUser), briefScope);
                // The microphone opens as a press may become a hold, so that a recording has its sound from its start.
                Action prime = () => ReplayCam?.PrimeMicrophone();
                SnapScrolling.HoldBegan += prime;
                briefScope.OnDispose(() =>
                {
                    SnapScrolling.HoldBegan -= prime;
                    ReplayCam?.ReleaseMicrophone();
                });
                if (SelfTimerBtn != null)
                    SelfTimerBtn.ToSub(briefScope).OnNext(() =>
                    {
                        SelfTimer?.Cycle();
                        ShowSelfTimer();
                    }, briefScope);
                if (BackgroundBtn != null)
                    BackgroundBtn.ToSub(briefScope).OnNext(() => Background?.Cycle(), briefScope);
                if (Background != null)
                {
                    var watching = Background.OnChanged(ShowBackground);
                    briefScope.OnDispose(watching.Dispose);
                }
                sPhoto.OnNext(() =>
                {
                    ReplayCam?.ReleaseMicrophone();
                    var seconds = SelfTimer?.Seconds ?? 0;
                    if (seconds > 0 && Countdown != null)
                    {
                        if (!_counting) TimedPhoto(seconds, pResult).DisposeOn(briefScope).Forget();
                        return;
                    }
                    TakePhoto(pResult);
                }, briefScope);
                sStartVideo.OnNext(() =>
                {
                    isRecord = true;
                    CloseTapVideoWay();
                    WithoutBlur(arCtx);
                    ReplayCam?.StartRecording();
                    ShowRecording(briefScope);
                    SelfTimerBtn?.Owner.SetActive(false);
                }, briefScope);
                sStopVideo.OnNext(() =>
                {
                    HideRecording();
                    SelfTimerBtn?.Owner.SetActive(true);
                    Blur(arCtx);
                    ReplayCam?.StopRecording();
                    pResult.Next(StartScreenResult.Record);
                }, briefScope);
                lockSetPressSub.OnNext(() =>
                {
                    _kesh?.SendTapLockedMask();
                    pResult.Next(StartScreenResult.Unlock);
                }, briefScope);
                onZendarBtn.OnNext(LogoAction, briefScope);
                CameraBtn?.ToSub(briefScope).OnNext(() => OpenSettings(briefScope, cameraOnly: true), briefScope);
                SettingsBtn?.ToSub(briefScope).OnNext(() => OpenSettings(briefScope, cameraOnly: false), briefScope);
                // Listening from here on: a tap during the hint's half second is a result, not lost.
                var firstResult = FirstOf(sResult).DisposeOn(briefScope);

                if (st.Value.sessionNumber == 1 && showSwipe)
                {
                    await 0.5f;
                    swipe?.Play(StartHints.SHOW);
                    showSwipe = false;
                    needTap = true;
                }
                return await firstResult;
            }
        }

        static async Routine<T> FirstOf<T>(ISub<T> results) => await results;

        void TakePhoto(IPub<StartScreenResult> pResult)
        {
            CloseTapPhotoWay();
            pResult.Next(StartScreenResult.Photo);
        }

        // The self-timer's photo: the countdown, then the photo exactly as a tap takes it; nothing when it was cancelled.
        async Routine TimedPhoto(int seconds, IPub<StartScreenResult> pResult)
        {
            await Routine.SelfScope();
            _counting = true;
            try
            {
                if (await Countdown.Run(seconds)) TakePhoto(pResult);
            }
            finally
            {
                _counting = false;
            }
        }

        void ShowSelfTimer()
        {
            var seconds = SelfTimer?.Seconds ?? 0;
            if (SelfTimerLabel != null)
            {
                SelfTimerLabel.Show(seconds > 0 ? UiKeys.SELF_TIMER_ON : UiKeys.SELF_TIMER_OFF, seconds);
            }
            var icon = SelfTimerBtn?.Owner.Find("Icon")?.GetComponent<UiImage>();
            if (icon != null) icon.Color = seconds > 0 ? UI.Kit.KitColors.ACCENT : UI.Kit.KitColors.TEXT;
        }

        /// <summary>Shows the background setting on its control (the settings screen may have changed it).</summary>
        public void ShowBackground()
        {
            if (Background == null) return;
            var mode = Background.Mode;
            BackgroundLabel?.Show(BackgroundControl.LabelKey(mode));
            var icon = BackgroundBtn?.Owner.Find("Icon")?.GetComponent<UiImage>();
            if (icon != null) icon.Color = mode != ZendarAr.Effects.BackgroundChoice.NONE ? UI.Kit.KitColors.ACCENT : UI.Kit.KitColors.TEXT;
        }

        public async Routine NewMasksPopUpExecuter(GameState st)
        {
            await Routine.SelfScope();
            var newMasks = st.Value.newMasks;
            if (newMasks != null && newMasks.Count > 0)
            {
                Host.Log.Log("New mask = " + newMasks.Count);
                await 2f;
                var choosenMask = st.Value.CurrentSet;
                var ownMasks = st.Value.ownMasks;
                var offered = newMasks.ToArray();
                for (var n = 0; n < offered.Length; n++)
                {
                    var maskId = offered[n];
                    if (await NewMaskPopUp.Execute(maskId, n + 1, offered.Length))
                    {
                        var at = ownMasks.IndexOf(maskId);
                        // A new mask that is not owned is outside the record's model: keep the current one.
                        if (at >= 0) choosenMask = at;
                    }
                    // The masks not offered are owned all the same; their popups are not shown.
                    if (NewMaskPopUp.SkippedAll) break;
                }
                newMasks.Clear();
                st.Value = st.Value.With(CurrentSet: choosenMask, newMasks: newMasks);
            }
            SnapScrolling.OnMoveTo(st.Value.CurrentSet);
        }

        public async Routine FaceSpawn(int i, ArCtx arCtx, GameState state)
        {
            await Routine.SelfScope();
            foreach (var viz in Visualizers(arCtx)) viz.ChangeFace(i);
            // The record holds the built-in masks only: with one of the user's masks on, it keeps the last built-in choice.
            if (i < state.Value.ownMasks.Count) state.Value = state.Value.With(CurrentSet: i);
            if (state.Value.sessionNumber == 1 && needTap)
            {
                swipe?.Play(StartHints.CLOSE);
                tap?.Play(StartHints.SHOW);
                needTap = false;
                needCloseTap = true;
                swipe?.Owner.SetActive(false);
            }
        }

        public async Routine CheckMicroPerm()
        {
            await Routine.SelfScope();
            if (ReplayCam != null) ReplayCam.recordMicrophone = PermissionsScreen.MicrophonePermissionAsk(AppServices.Require(this)) == PermissionState.Granted;
        }

        public static void WithoutBlur(ArCtx arCtx)
        {
            foreach (var viz in Visualizers(arCtx)) viz.WithoutBlur();
        }

        public static void Blur(ArCtx arCtx)
        {
            foreach (var viz in Visualizers(arCtx)) viz.Blur();
        }

        static List<ARFaceMeshVisualizerExtand> Visualizers(ArCtx arCtx)
        {
            var list = new List<ARFaceMeshVisualizerExtand>();
            var manager = arCtx?.ArFaceManager;
            if (manager == null) return list;
            foreach (var face in manager.Trackables)
            {
                var viz = face.GetComponent<ARFaceMeshVisualizerExtand>();
                if (viz != null) list.Add(viz);
            }
            return list;
        }

        // A photo or a video is what both hints teach: after one, neither shows again in this run.
        void CloseSwipe()
        {
            if (!needTap) return;
            swipe?.Play(StartHints.CLOSE);
            swipe?.Owner.SetActive(false);
            needTap = false;
        }

        void CloseTapPhotoWay()
        {
            CloseSwipe();
            if (needCloseTap)
            {
                tap?.Owner.SetActive(false);
                needCloseTap = false;
            }
        }

        void CloseTapVideoWay()
        {
            CloseSwipe();
            if (needCloseTap)
            {
                tap?.Play(StartHints.CLOSE);
                needCloseTap = false;
            }
        }

        void ShowRecording(IScope screenScope)
        {
            HideRecording();
            if (Recording == null) return;
            _recordingShown = ScopeApi.Scope(screenScope, out var shown);
            Recording.Show(shown);
        }

        void HideRecording()
        {
            _recordingShown?.Dispose();
            _recordingShown = null;
        }

        // The settings live over the start screen, which keeps running under them.
        void OpenSettings(IScope briefScope, bool cameraOnly)
        {
            if (Settings == null || Settings.Owner.ActiveSelf || Settings.choices.Owner.ActiveSelf || Settings.prompt.Owner.ActiveSelf) return;
            (cameraOnly ? Settings.ChooseCamera() : Settings.Execute()).DisposeOn(briefScope);
        }

        void LogoAction()
        {
            _kesh?.SendTapZendarLogo();
            var services = AppServices.Require(this);
            services.Sdks.SendRichEvent("zendarlogo", "tapZendarLogo");
            LinkOpening.OpenInBackground(services.Urls, DeepLinkSession.GameLink(services));
        }
    }
}
