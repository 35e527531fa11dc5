using System.Collections.Generic;

namespace Platform.Recording
{
    /// <summary>The audio input devices of the machine.</summary>
    public interface IAudioDevices
    {
        /// <summary>The devices as they are now, the system's default first; empty when there is none.</summary>
        IReadOnlyList<IMicrophone> Microphones { get; }
    }
}
