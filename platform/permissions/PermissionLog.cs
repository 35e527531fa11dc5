using Platform.Hosting;

namespace Platform.Permissions
{
    /// <summary>The log permission code writes to: the one it was given, else the running engine's, else standard error.</summary>
    internal static class PermissionLog
    {
        static readonly EngineLog Fallback = CreateFallback();

        public static EngineLog Of(EngineLog given) => given ?? Engine.Current?.Log ?? Fallback;

        static EngineLog CreateFallback()
        {
            var log = new EngineLog();
            log.AddSink(EngineLog.ToStderr);
            return log;
        }
    }
}
