namespace Desktop.Script
{
    /// <summary>What a script line asks for.</summary>
    public enum ScriptVerb
    {
        Wait,
        WaitFor,
        WaitForNew,
        WaitForFocus,
        WaitForQuit,
        WaitForLog,
        TapElement,
        TapPoint,
        Hold,
        Drag,
        KeyBack,
        Key,
        Link,
        Type,
        Drop,
        FocusLost,
        FocusBack,
        Screenshot,
        Restart,
        Quit,
    }

    /// <summary>One parsed line of a script. Points are window pixels, origin top-left (as the pointer reports them).</summary>
    public sealed class ScriptAction
    {
        public ScriptAction(int line, string source, ScriptVerb verb)
        {
            Line = line;
            Source = source;
            Verb = verb;
        }

        /// <summary>1-based line number in the script file.</summary>
        public int Line { get; }

        /// <summary>The line as written, trimmed, without its comment.</summary>
        public string Source { get; }

        public ScriptVerb Verb { get; }

        /// <summary>Object name (wait-for, wait-for-focus, tap, hold), link or file name, the app key (space, r, left, right, f1, tab, shift+tab, enter).</summary>
        public string? Text { get; set; }

        /// <summary>Seconds of a wait, hold or drag; the timeout of a wait-for.</summary>
        public float Seconds { get; set; }

        public float X1 { get; set; }
        public float Y1 { get; set; }
        public float X2 { get; set; }
        public float Y2 { get; set; }

        public override string ToString() => "line " + Line + " (" + Source + ")";
    }
}
