namespace Platform.Hosting
{
    /// <summary>
    /// A part of the engine driven by the frame loop (the scene, the UI, device services).
    /// Systems run in the order they were added, after the root objects in each phase. Every
    /// phase does nothing unless the system says otherwise, so a system names only the phases it uses.
    /// </summary>
    public interface IEngineSystem
    {
        void FixedStep() { }
        void Update() { }
        void LateUpdate() { }
        void Render() { }
        void EndOfFrame() { }
        void Focus(bool hasFocus) { }
        void Pause(bool paused) { }
        void Quit() { }
    }
}
