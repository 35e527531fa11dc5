using System;
using System.Collections.Generic;
using System.Text;

namespace Platform.Input
{
    /// <summary>
    /// Typed text and files dropped on the window, per frame. The driver reports them before the
    /// frame; from the frame's start they read as "this frame's" (<see cref="Typed"/>, …) until the
    /// next one.
    /// </summary>
    public sealed class TextInput
    {
        readonly StringBuilder _pendingText = new StringBuilder();
        readonly List<string> _pendingDrops = new List<string>();
        readonly List<string> _drops = new List<string>();
        int _pendingBackspaces;
        bool _pendingEnter;

        public TextInput(Hosting.Engine engine)
        {
            ArgumentNullException.ThrowIfNull(engine);
            engine.FrameBegan += BeginFrame;
            Current = this;
        }

        public static TextInput Current { get; private set; }

        /// <summary>The characters typed for this frame.</summary>
        public string Typed { get; private set; } = "";

        /// <summary>How often backspace was pressed for this frame.</summary>
        public int Backspaces { get; private set; }

        /// <summary>Enter was pressed for this frame.</summary>
        public bool Enter { get; private set; }

        /// <summary>The paths of the files dropped on the window for this frame.</summary>
        public IReadOnlyList<string> DroppedFiles => _drops;

        public void ReportText(string text) => _pendingText.Append(text);

        public void ReportBackspace() => _pendingBackspaces++;

        public void ReportEnter() => _pendingEnter = true;

        public void ReportDroppedFiles(IEnumerable<string> paths) => _pendingDrops.AddRange(paths);

        internal void BeginFrame()
        {
            Typed = _pendingText.ToString();
            _pendingText.Clear();
            Backspaces = _pendingBackspaces;
            _pendingBackspaces = 0;
            Enter = _pendingEnter;
            _pendingEnter = false;
            _drops.Clear();
            _drops.AddRange(_pendingDrops);
            _pendingDrops.Clear();
        }
    }
}
