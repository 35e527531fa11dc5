namespace Desktop.Script
{
    public enum ScriptStatus
    {
        Running,
        /// <summary>Every line ran, or a quit line was reached.</summary>
        Done,
        Failed,
    }
}
