using System.Collections.Generic;
using Platform.Recording;

namespace Platform.Testing
{
    /// <summary>A device list that holds what it is given.</summary>
    public sealed class FakeAudioDevices : IAudioDevices
    {
        readonly List<IMicrophone> _microphones = new List<IMicrophone>();

        public FakeAudioDevices(params IMicrophone[] microphones) => _microphones.AddRange(microphones);

        /// <summary>Times the list was read.</summary>
        public int ReadCount { get; private set; }

        public IReadOnlyList<IMicrophone> Microphones
        {
            get
            {
                ReadCount++;
                return _microphones.ToArray();
            }
        }

        public void Add(IMicrophone microphone) => _microphones.Add(microphone);
    }
}
