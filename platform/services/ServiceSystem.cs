using Platform.Hosting;

namespace Platform.Services
{
    /// <summary>The base of the engine's service systems (HTTP, timers, the main-thread queue): the engine they run in.</summary>
    public abstract class ServiceSystem
    {
        protected ServiceSystem(Engine engine)
        {
            Engine = engine;
        }

        public Engine Engine { get; }

        /// <summary>The engine to use when a caller did not say: the current one, or an error.</summary>
        internal static Engine Require(Engine engine)
        {
            var e = engine ?? Engine.Current;
            if (e == null) throw new System.InvalidOperationException("No engine is running; install one before using the platform services.");
            return e;
        }
    }
}
