using Lib;
using Lib.Async;
using Lib.DataFlow;
using Merge.View;
using Platform.UI;

namespace UI
{
    /// <summary>
    /// The share, back and save buttons of a preview screen. They take a press only while the screen
    /// waits for one, and show it: while the picture loads, a save runs or the saved badge plays they
    /// are not interactable, so a press is never swallowed unseen. Once the photo or video is in the
    /// gallery, save says "Saved" and takes no press: a second tap would only make a second copy.
    /// </summary>
    public sealed class PreviewButtons
    {
        readonly UiButton _share, _back, _save;
        readonly ISub _onShare, _onBack, _onSave;
        bool _saved;

        /// <summary>Listens to the buttons for the life of <paramref name="scope"/>; they stay not interactable until <see cref="NextPress"/>.</summary>
        public PreviewButtons(IScope scope, UiButton share, UiButton back, UiButton save)
        {
            _share = share;
            _back = back;
            _save = save;
            _onShare = share.ToSub(scope);
            _onBack = back.ToSub(scope);
            _onSave = save.ToSub(scope);
            ShowSave(UiKeys.PREVIEW_SAVE, Kit.KitIcons.Save, saved: false);
            SetInteractable(false);
        }

        public bool Saved => _saved;

        /// <summary>The photo or video is in the gallery: save shows "Saved" and takes no more presses.</summary>
        public void MarkSaved()
        {
            _saved = true;
            ShowSave(UiKeys.PREVIEW_SAVED_BUTTON, Kit.KitIcons.Check, saved: true);
            _save.Interactable = false;
        }

        // Saved, the button is done rather than out of use: a dark plate, the accent check, no dimming.
        void ShowSave(string key, Platform.Render.Sprite icon, bool saved)
        {
            var label = _save.Owner.Find("Label");
            label?.GetComponent<LocalizedText>()?.Show(key);
            var text = label?.GetComponent<UiText>();
            if (text != null) text.Color = saved ? Kit.KitColors.TEXT : Kit.KitColors.ON_ACCENT;
            var image = _save.Owner.Find("Icon")?.GetComponent<UiImage>();
            if (image != null)
            {
                image.Sprite = icon;
                image.Color = saved ? Kit.KitColors.ACCENT : Kit.KitColors.ON_ACCENT;
            }
            if (_save.TargetGraphic != null) _save.TargetGraphic.Color = saved ? Kit.KitColors.RAISED : Kit.KitColors.ACCENT;
            _save.DisabledTint = saved ? Platform.Render.Color.White : Kit.KitColors.DISABLED_TINT;
        }

        /// <summary>Not interactable until a <see cref="PreviewButtons"/> waits for them (the screen is loading).</summary>
        public static void Hold(UiButton share, UiButton back, UiButton save)
        {
            share.Interactable = false;
            back.Interactable = false;
            save.Interactable = false;
        }

        /// <summary>The next press; the buttons are interactable while it is awaited.</summary>
        public async Routine<(bool share, bool back, bool save)> NextPress(IScope scope)
        {
            await Routine.SelfScope();
            SetInteractable(true);
            (bool share, bool back, bool save) pressed;
            using (ScopeApi.Scope(scope, out var wait))
                pressed = await ScopeApi.BranchOf(wait, _onShare, _onBack, _onSave);
            SetInteractable(false);
            return pressed;
        }

        void SetInteractable(bool interactable)
        {
            _share.Interactable = interactable;
            _back.Interactable = interactable;
            _save.Interactable = interactable && !_saved;
        }
    }
}
