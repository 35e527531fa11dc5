using Lib;
using Lib.Async;
using Merge.View;
using Platform.Render;
using Platform.Scene;
using Platform.UI;
using ZendarAr;

namespace UI
{
    /// <summary>Presents a newly unlocked mask and offers to try it at once.</summary>
    public sealed class NewMaskPopUp : Component
    {
        public UiButton back;
        public UiButton tryButton;
        public GameConfig gameConfig;
        public UiImage maskImage;

        /// <summary>"n of N" when several popups follow one another; hidden for a single one.</summary>
        public LocalizedText counter;

        /// <summary>
        /// True when the user chose to try the mask, false when the popup was closed.
        /// <paramref name="number"/> of <paramref name="count"/> is this popup's place in a row of them.
        /// </summary>
        public async Routine<bool> Execute(int maskId, int number = 1, int count = 1)
        {
            var outer = await Routine.SelfScope();
            using (ScopeApi.Scope(outer, out var scope))
            {
                ShowCounter(number, count);
                maskImage.Sprite = SpriteOf(maskId);
                // An image without a sprite would draw a plain white box.
                maskImage.Enabled = maskImage.Sprite != null;
                Owner.ActivateScope(scope);
                var (closed, _) = await ScopeApi.BranchOf(scope, back.ToSub(scope), tryButton.ToSub(scope));
                return !closed;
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
