using Platform.Render;
using Platform.Scene;

namespace Platform.UI
{
    /// <summary>
    /// A pressable element. <see cref="OnClick"/> runs when a touch that went down on the button
    /// is released over it without having turned into a scroll, or on <see cref="Click"/>.
    /// A button that is not interactable (its flag, a <see cref="UiGroup"/> above, or an inactive
    /// object) takes no touches: they go to whatever is below it.
    /// A clone keeps the click listeners of its template.
    /// </summary>
    public sealed class UiButton : Component
    {
        public static readonly Color DEFAULT_PRESSED_TINT = new Color(0.78f, 0.78f, 0.78f);
        public static readonly Color DEFAULT_DISABLED_TINT = new Color(0.78f, 0.78f, 0.78f, 0.5f);

        bool _interactable = true;
        bool _pressed;
        bool _groupInteractable = true;

        public UiEvent OnClick { get; private set; } = new UiEvent();

        public bool Interactable
        {
            get => _interactable;
            set
            {
                _interactable = value;
                ApplyVisual();
            }
        }

        /// <summary>The graphic tinted by the state; the first graphic of the button's object when not set.</summary>
        public UiGraphic TargetGraphic { get; set; }

        public Color NormalTint { get; set; } = Color.White;
        public Color PressedTint { get; set; } = DEFAULT_PRESSED_TINT;
        public Color DisabledTint { get; set; } = DEFAULT_DISABLED_TINT;

        /// <summary>A touch that went down on the button is still held.</summary>
        public bool IsPressed
        {
            get => _pressed;
            internal set
            {
                _pressed = value;
                ApplyVisual();
            }
        }

        /// <summary>Enabled on an active object, its flag on, and no group above switched off.</summary>
        public bool IsInteractable => _interactable && IsActiveAndEnabled && UiGroup.InteractableAt(Owner);

        public ButtonState State =>
            !_interactable || !_groupInteractable ? ButtonState.Disabled : _pressed ? ButtonState.Pressed : ButtonState.Normal;

        /// <summary>A press from code: runs the listeners unless the button is not interactable.</summary>
        public void Click()
        {
            if (!IsInteractable) return;
            OnClick.Invoke();
        }

        /// <summary>Called by the layout pass with the groups' verdict for this frame.</summary>
        internal void ApplyVisual(bool groupInteractable)
        {
            _groupInteractable = groupInteractable;
            ApplyVisual();
        }

        void ApplyVisual()
        {
            var target = TargetGraphic ?? Owner?.GetComponent<UiGraphic>();
            if (target == null) return;
            switch (State)
            {
                case ButtonState.Pressed: target._tint = PressedTint; break;
                case ButtonState.Disabled: target._tint = DisabledTint; break;
                default: target._tint = NormalTint; break;
            }
        }

        protected override void OnEnable() => ApplyVisual();

        protected override void OnDisable() => IsPressed = false;

        protected override Component CloneComponent()
        {
            var copy = (UiButton)base.CloneComponent();
            copy.OnClick = OnClick.Copy();
            copy._pressed = false;
            return copy;
        }

        protected override void RemapReferences(CloneMap map) => TargetGraphic = map.Map(TargetGraphic);
    }
}
