using Lib;
using Lib.Async;
using Lib.DataFlow;
using Merge.View;
using Platform.Render;
using Platform.Scene;
using Platform.UI;
using ZendarAr;

namespace UI
{
    /// <summary>Presents a newly unlocked mask and offers to try it at once; with more popups to come, also to skip them all.</summary>
    public sealed class NewMaskPopUp : Component
    {
        public UiButton back;
        public UiButton tryButton;

        /// <summary>Shown while more popups follow: closes this one as <see cref="back"/> does and sets <see cref="SkippedAll"/>.</summary>
        public UiButton skipAllButton;
        public GameConfig gameConfig;
        public UiImage maskImage;

        /// <summary>"n of N" when several popups follow one another; hidden for a single one.</summary>
        public LocalizedText counter;

        /// <summary>Set when the last popup was closed with "Skip all": the ones after it are not to be shown.</summary>
        public bool SkippedAll { get; private set; }

        /// <summary>
        /// True when the user chose to try the mask, false when the popup was closed (by "Later", the
        /// back key or "Skip all", which also sets <see cref="SkippedAll"/>).
        /// <paramref name="number"/> of <paramref name="count"/> is this popup's place in a row of them.
        /// </summary>
        public async Routine<bool> Execute(int maskId, int number = 1, int count = 1)
        {
            var outer = await Routine.SelfScope();
            SkippedAll = false;
            using (ScopeApi.Scope(outer, out var scope))
            {
                ShowCounter(number, count);
                var skipAll = skipAllButton != null && number < count;
                skipAllButton?.Owner.SetActive(skipAll);
                maskImage.Sprite = SpriteOf(maskId);
                // An image without a sprite would draw a plain white box.
                maskImage.Enabled = maskImage.Sprite != null;
                Owner.ActivateScope(scope);
                var onSkip = skipAll ? skipAllButton.ToSub(scope) : React.PubSub(scope).Item2;
                var (closed, tried, skipped) = await ScopeApi.BranchOf(scope, back.ToSub(scope), tryButton.ToSub(scope), onSkip);
                SkippedAll = skipped;
                return tried;
            }
        }

        void ShowCounter(int number, int count)
        {
            if (counter == null) return;
            var shown = count > 1;
            counter.Owner.Parent.SetActive(shown);
            if (shown) counter.SetArguments(number, count);
        }

        // A mask id without a picture shows an empty frame rather than failing the start screen.
        Sprite SpriteOf(int maskId)
        {
            var sprites = (gameConfig ?? GameConfigAssets.First)?.MasksSprites;
            return sprites != null && maskId >= 0 && maskId < sprites.Length ? sprites[maskId] : null;
        }

        void ClickBack() => back.Click();

        protected override void OnEnable() => BackButtonManager.Register(ClickBack);

        protected override void OnDisable() => BackButtonManager.UnRegister(ClickBack);
    }
}
