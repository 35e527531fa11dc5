using System.Numerics;
using Platform.Hosting;

namespace Platform.Input
{
    /// <summary>
    /// The input of the current frame. A driver (the window, or a test) reports the pointer and
    /// keys before the frame; the state turns them into one touch with phases, a back key
    /// that reads "released this frame", the keys pressed this frame and the wheel's turn.
    /// The left mouse button is the finger.
    /// </summary>
    public sealed class InputState : IEngineSystem
    {
        bool _pointerDown;
        bool _wasDown;
        Vector2 _pointer;
        Vector2 _lastPointer;
        bool _backPending;
        bool _backUpThisFrame;
        Touch _touch;
        bool _hasTouch;
        int _keysPending;
        int _keysThisFrame;
        float _wheelPending;
        float _wheelThisFrame;

        public InputState(Engine engine)
        {
            engine.AddSystem(this);
            engine.FrameBegan += BeginFrame;
            Current = this;
            engine.Disposed += () =>
            {
                if (Current == this) Current = null;
            };
        }

        public static InputState Current { get; private set; }

        /// <summary>Number of touches this frame: 0 or 1.</summary>
        public int TouchCount => _hasTouch ? 1 : 0;

        public Touch GetTouch(int index) => _touch;

        /// <summary>The back key (Escape, the mouse's back button) was released this frame.</summary>
        public bool BackKeyUp => _backUpThisFrame;

        /// <summary><paramref name="key"/> went down this frame.</summary>
        public bool KeyPressed(Key key) => (_keysThisFrame & Bit(key)) != 0;

        /// <summary>How far the mouse wheel turned this frame, in notches: positive away from the user (up).</summary>
        public float WheelDelta => _wheelThisFrame;

        public Vector2 PointerPosition => _pointer;
        public bool PointerHeld => _pointerDown;

        /// <summary>Called by the driver before a frame: where the pointer is and whether the button is held.</summary>
        public void ReportPointer(Vector2 position, bool down)
        {
            _pointer = position;
            _pointerDown = down;
        }

        /// <summary>Called by the driver when the back key was released.</summary>
        public void ReportBackKey() => _backPending = true;

        /// <summary>Called by the driver when <paramref name="key"/> went down; the next frame sees it.</summary>
        public void ReportKey(Key key) => _keysPending |= Bit(key);

        /// <summary>Called by the driver with the wheel's turn in notches; turns reported before one frame add up.</summary>
        public void ReportWheel(float notches) => _wheelPending += notches;

        static int Bit(Key key) => 1 << (int)key;

        /// <summary>Frame start: works out this frame's touch phase. Runs before every other update.</summary>
        internal void BeginFrame()
        {
            _backUpThisFrame = _backPending;
            _backPending = false;
            _keysThisFrame = _keysPending;
            _keysPending = 0;
            _wheelThisFrame = _wheelPending;
            _wheelPending = 0;
            if (_pointerDown && !_wasDown) _touch = new Touch(_pointer, Vector2.Zero, TouchPhase.Began);
            else if (_pointerDown) _touch = new Touch(_pointer, _pointer - _lastPointer, _pointer == _lastPointer ? TouchPhase.Stationary : TouchPhase.Moved);
            else if (_wasDown) _touch = new Touch(_pointer, _pointer - _lastPointer, TouchPhase.Ended);
            _hasTouch = _pointerDown || _wasDown;
            _wasDown = _pointerDown;
            _lastPointer = _pointer;
        }
    }
}
