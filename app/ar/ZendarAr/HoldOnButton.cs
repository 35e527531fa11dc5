using System.Numerics;
using Lib.Hosting;
using Platform.Anim;
using Platform.Scene;
using Platform.UI;

namespace ZendarAr
{
    /// <summary>
    /// One button of the mask strip: the mask picture or a lock, a highlight while it is the
    /// centred mask, a badge with a glow for a mask not looked at yet, and the recording
    /// animation. It only reports a pointer-down as its slot index; the strip decides what a
    /// press means.
    /// </summary>
    public sealed class HoldOnButton : Component, IPointerDownHandler
    {
        public const string START_STATE = "Start";
        public const string STOP_STATE = "Stop";
        public const float LOCKED_SCALE = 0.7f;

        public IntEvent onTouchDown = new IntEvent();
        public UiImage mask;
        public UiImage lockMask;
        public UiImage background;
        public UiImage bgLight;
        public UiImage newMask;
        public Animator animator;
        public GameConfig gameConfig;

        /// <summary>The slot index in the strip (not the mask id).</summary>
        public int maskId;

        public bool IsNew { get; private set; }

        protected override void Awake() => IsNew = false;

        /// <summary>Shows the picture of mask id <paramref name="id"/>.</summary>
        public void SetMaskSprite(int id) => mask.Sprite = gameConfig.MasksSprites[id];

        public void EnableNew()
        {
            SetShown(bgLight, true);
            SetShown(newMask, true);
            IsNew = true;
        }

        public void DisableNew()
        {
            SetShown(bgLight, false);
            SetShown(newMask, false);
            IsNew = false;
        }

        public void SetLock()
        {
            SetShown(mask, false);
            SetShown(lockMask, true);
            Transform.LocalScale = new Vector3(LOCKED_SCALE, LOCKED_SCALE, 0);
        }

        public void SetUnlock()
        {
            SetShown(mask, true);
            SetShown(lockMask, false);
            Transform.LocalScale = new Vector3(1, 1, 0);
        }

        public void SetCurrent() => SetShown(background, true);

        public void UnSetCurrent()
        {
            Host.Log.Detail("UnSetCurrent: " + maskId);
            SetShown(background, false);
        }

        public void PlayAnim() => animator.Play(START_STATE);

        public void StopAnim() => animator.Play(STOP_STATE);

        public void OnPointerDown(PointerEvent e) => onTouchDown?.Invoke(maskId);

        protected override void OnApplicationPause(bool paused)
        {
            if (paused) StopAnim();
        }

        static void SetShown(UiImage image, bool shown) => image.Owner.SetActive(shown);

        protected override Component CloneComponent()
        {
            var copy = (HoldOnButton)base.CloneComponent();
            copy.onTouchDown = onTouchDown?.Copy();
            return copy;
        }

        protected override void RemapReferences(CloneMap map)
        {
            mask = map.Map(mask);
            lockMask = map.Map(lockMask);
            background = map.Map(background);
            bgLight = map.Map(bgLight);
            newMask = map.Map(newMask);
            animator = map.Map(animator);
        }
    }
}
