using Platform.Hosting;

namespace Platform.Media
{
    /// <summary>The log a media service writes to: the one it was given, else the running engine's.</summary>
    internal static class MediaLog
    {
        public static EngineLog Of(EngineLog given) => given ?? Engine.Current?.Log ?? Fallback;

        // Used when nothing runs an engine (tools, early start-up): lines still reach stderr.
        static readonly EngineLog Fallback = CreateFallback();

        static EngineLog CreateFallback()
        {
            var log = new EngineLog();
            log.AddSink(EngineLog.ToStderr);
            return log;
        }
    }
}
