using System.Numerics;
using Platform.Scene;
using Platform.UI;
using UI.Kit;

namespace UI
{
    /// <summary>The notice: a message box above the preview screens' bar, over everything else, taking no touches.</summary>
    public static class NoticeBuilder
    {
        static readonly Vector2 BOX = new Vector2(960, 240);

        public static Notice Build(UiKit kit, SceneObject parent)
        {
            var holder = KitLayout.Stretch(parent, "Notice");
            var toast = KitLayout.Place(holder, "Toast", KitLayout.BOTTOM, BOX, new Vector2(0, 340 + BOX.Y * 0.5f));
            toast.AddComponent(new UiImage { Sprite = KitSprites.Rounded(BOX, 48f), Color = KitColors.RAISED.WithAlpha(1f), RaycastTarget = false });
            var text = kit.Body(toast, "Text", UiKeys.SHARE_COPIED_PHOTO, KitLayout.CENTRE, BOX - new Vector2(80, 40), Vector2.Zero,
                40f, KitColors.TEXT);
            toast.SetActive(false);
            return holder.AddComponent(new Notice { toast = toast, text = text.Owner.GetComponent<LocalizedText>() });
        }
    }
}
