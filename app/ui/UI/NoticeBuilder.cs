using System.Numerics;
using Platform.Scene;
using Platform.UI;
using UI.Kit;

namespace UI
{
    /// <summary>
    /// The notice: a message box near the top, under the round top buttons and the recording pill,
    /// over everything else and taking no touches. Up there it hides no button a user may want next
    /// (the preview bar, a panel's or a popup's actions are all lower down).
    /// </summary>
    public static class NoticeBuilder
    {
        static readonly Vector2 BOX = new Vector2(960, 240);

        public static Notice Build(UiKit kit, SceneObject parent)
        {
            var holder = KitLayout.Stretch(parent, "Notice");
            var toast = KitLayout.Place(holder, "Toast", KitLayout.TOP, BOX, new Vector2(0, -(260 + BOX.Y * 0.5f)));
            toast.AddComponent(new UiImage { Sprite = KitSprites.Rounded(BOX, 48f), Color = KitColors.RAISED.WithAlpha(1f), RaycastTarget = false });
            var text = kit.Body(toast, "Text", UiKeys.SHARE_COPIED_PHOTO, KitLayout.CENTRE, BOX - new Vector2(80, 40), Vector2.Zero,
                40f, KitColors.TEXT);
            toast.SetActive(false);
            return holder.AddComponent(new Notice { toast = toast, text = text.Owner.GetComponent<LocalizedText>() });
        }
    }
}
