using System.Numerics;
using Platform.Scene;
using Platform.UI;
using UI.Kit;

namespace UI
{
    /// <summary>The video screen's no-sound notice: a dark pill under the top edge with the microphone icon and one or two lines.</summary>
    public static class SoundNoticeBuilder
    {
        static readonly Vector2 SIZE = new Vector2(920, 170);

        public static SoundNotice Build(UiKit kit, SceneObject root)
        {
            var o = KitLayout.Place(root, "NoSoundNotice", KitLayout.TOP, SIZE, new Vector2(0, -330));
            o.AddComponent(new UiImage { Sprite = KitSprites.Pill(SIZE), Color = KitColors.PANEL, RaycastTarget = false });
            o.AddComponent(new UiGroup { Alpha = 0, BlocksRaycasts = false });
            KitLayout.Icon(o, "Icon", KitIcons.Microphone, KitLayout.LEFT, 72, new Vector2(90, 0), KitColors.ACCENT);
            var label = kit.Body(o, "Label", UiKeys.VIDEO_NO_SOUND_NO_MICROPHONE, KitLayout.CENTRE, new Vector2(SIZE.X - 210, SIZE.Y - 30),
                new Vector2(60, 0), 36f, KitColors.TEXT);
            label.RaycastTarget = false;
            var notice = o.AddComponent(new SoundNotice
            {
                animator = o.AddComponent(new Platform.Anim.Animator { States = KitAnimations.SavedBadge }),
                text = label.Owner.GetComponent<LocalizationTextMeshPro>(),
            });
            o.SetActive(false);
            return notice;
        }
    }
}
