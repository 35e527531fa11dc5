using Platform.Hosting;

namespace Platform.Services
{
    /// <summary>An engine system that only needs some of the frame phases.</summary>
    public abstract class ServiceSystem : IEngineSystem
    {
        protected ServiceSystem(Engine engine)
        {
            Engine = engine;
        }

        public Engine Engine { get; }

        public virtual void FixedStep() { }
        public virtual void Update() { }
        public virtual void LateUpdate() { }
        public virtual void Render() { }
        public virtual void EndOfFrame() { }
        public virtual void Focus(bool hasFocus) { }
        public virtual void Pause(bool paused) { }
        public virtual void Quit() { }

        /// <summary>The engine to use when a caller did not say: the current one, or an error.</summary>
        internal static Engine Require(Engine engine)
        {
            var e = engine ?? Engine.Current;
            if (e == null) throw new System.InvalidOperationException("No engine is running; install one before using the platform services.");
            return e;
        }
    }
}
