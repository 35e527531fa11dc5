namespace Platform.Scene
{
    /// <summary>The per-frame phases in which the scene calls its components.</summary>
    internal enum ComponentPhase
    {
        FixedUpdate,
        Update,
        LateUpdate,
    }
}
