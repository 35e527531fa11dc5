/*
 * Runs the unlock offer as one routine: Execute shows the screen, waits for a button and, on
 * unlock only, reports the tap and opens the game's link. The screen's back handler clicks
 * BackBtn, so it ends the same wait.
 */
using App.Boot;
using Kesh;
using Lib;
using Lib.Async;
using Lib.Hosting;
using Merge.View;
using Platform.Scene;
using Platform.Services;
using Platform.UI;
using ZendarIntegration;

namespace UI
{
    /// <summary>Shown for a locked mask: offers to go to the companion game, where masks are unlocked.</summary>
    public sealed class UnlockScreen : Component
    {
        public UiButton UnlockBtn;
        public UiButton BackBtn;

        /// <summary>Completes when either button is pressed.</summary>
        public async Routine Execute(KeshInit kesh)
        {
            var outer = await Routine.SelfScope();
            using (ScopeApi.Scope(outer, out var scope))
            {
                Owner.ActivateScope(scope);
                // The first value tells whether unlock was pressed; back needs no branch, as it
                // only ends the routine.
                var (unlock, _) = await ScopeApi.BranchOf(scope, UnlockBtn.ToSub(scope), BackBtn.ToSub(scope));
                if (unlock)
                {
                    kesh?.SendTapUnlockMask();
                    var services = AppServices.Require(this);
                    services.Sdks.SendRichEvent("GoToZendar", "tapUnlock");
                    LinkOpening.Open(services.Urls, DeepLinkSession.GameLink(services));
                }
                Host.Log.Log("OnUnlockLogic/OnBackLogic");
            }
        }

        void ClickBack() => BackBtn.Click();

        /// <summary>
        /// Paired with OnDisable, so a disabled screen no longer receives back presses.
        /// </summary>
        protected override void OnEnable() => BackButtonManager.Register(ClickBack);

        protected override void OnDisable() => BackButtonManager.UnRegister(ClickBack);
    }
}
