using Platform.Input;
using Platform.Scene;

namespace UI.Help
{
    /// <summary>F1 shows or hides the help, on every screen. Sits on an object that is always active.</summary>
    public sealed class HelpKey : Component
    {
        public HelpOverlay Help;

        InputState _input;

        protected override void Start() => _input = Owner.Scene.Engine.GetSystem<InputState>();

        protected override void Update()
        {
            if (_input != null && Help != null && _input.KeyPressed(Key.F1)) Help.Toggle();
        }
    }
}
