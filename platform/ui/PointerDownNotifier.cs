using Platform.Scene;

namespace Platform.UI
{
    /// <summary>Turns pointer-down and pointer-up on its element into events. A clone keeps the listeners of its template.</summary>
    public sealed class PointerDownNotifier : Component, IPointerDownHandler, IPointerUpHandler
    {
        public UiEvent<PointerEvent> OnDown { get; private set; } = new UiEvent<PointerEvent>();
        public UiEvent<PointerEvent> OnUp { get; private set; } = new UiEvent<PointerEvent>();

        public void OnPointerDown(PointerEvent e) => OnDown.Invoke(e);
        public void OnPointerUp(PointerEvent e) => OnUp.Invoke(e);

        protected override Component CloneComponent()
        {
            var copy = (PointerDownNotifier)base.CloneComponent();
            copy.OnDown = OnDown.Copy();
            copy.OnUp = OnUp.Copy();
            return copy;
        }
    }
}
