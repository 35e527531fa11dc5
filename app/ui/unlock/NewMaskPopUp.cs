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

        /// <summary>True when the user chose to try the mask, false when the popup was closed.</summary>
        public async Routine<bool> Execute(int maskId)
        {
            var outer = await Routine.SelfScope();
            using (ScopeApi.Scope(outer, out var scope))
            {
                maskImage.Sprite = SpriteOf(maskId);
                // An image without a sprite would draw a plain white box.
                maskImage.Enabled = maskImage.Sprite != null;
                Owner.ActivateScope(scope);
                var (closed, _) = await ScopeApi.BranchOf(scope, back.ToSub(scope), tryButton.ToSub(scope));
                return !closed;
            }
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
