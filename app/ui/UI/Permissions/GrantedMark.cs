using Platform.Scene;
using Platform.UI;

namespace UI.Permissions
{
    /// <summary>Shows <see cref="Mark"/> while <see cref="Button"/> is switched off, that is once its permission is granted.</summary>
    public sealed class GrantedMark : Component
    {
        public UiButton Button;
        public SceneObject Mark;

        protected override void OnEnable() => Refresh();

        protected override void LateUpdate() => Refresh();

        void Refresh()
        {
            if (Button == null || Mark == null) return;
            var granted = !Button.Interactable;
            if (Mark.ActiveSelf != granted) Mark.SetActive(granted);
        }
    }
}
