using System;

namespace Desktop.Script
{
    /// <summary>A script line that cannot be read; the message starts with its line number.</summary>
    public sealed class ScriptSyntaxException : FormatException
    {
        public ScriptSyntaxException(int line, string message) : base("line " + line + ": " + message)
        {
            Line = line;
        }

        public int Line { get; }
    }
}
