namespace Platform.Media
{
    /// <summary>The sound output the host installed; null (the default, and headless) plays no sound.</summary>
    public static class AudioOutput
    {
        static volatile IAudioOutput _current;

        public static IAudioOutput Current
        {
            get => _current;
            set => _current = value;
        }
    }
}
