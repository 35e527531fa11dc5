using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Platform.Hosting;
using Platform.Recording;

namespace Desktop.Recording
{
    /// <summary>
    /// The OpenAL capture devices, the system's default first. Listing them can take tens of
    /// milliseconds (the first call connects to the sound server), so it runs in the background:
    /// from start-up, and again after each read, which gets the list made last (only the very first
    /// read waits for it).
    /// </summary>
    public sealed class OpenAlAudioDevices : IAudioDevices
    {
        readonly EngineLog _log;
        readonly Dictionary<string, OpenAlMicrophone> _known = new Dictionary<string, OpenAlMicrophone>();
        readonly object _lock = new object();
        volatile IReadOnlyList<IMicrophone>? _list;
        Task _listing;
        bool _missingLogged;

        public OpenAlAudioDevices(EngineLog log)
        {
            _log = log ?? throw new ArgumentNullException(nameof(log));
            _listing = Task.Run(List);
        }

        public IReadOnlyList<IMicrophone>? Microphones
        {
            get
            {
                Task listing;
                lock (_lock) listing = _listing;
                if (_list == null) listing.Wait();
                var list = _list;
                lock (_lock)
                {
                    if (_listing.IsCompleted) _listing = Task.Run(List);
                }
                return list;
            }
        }

        void List()
        {
            List<string> names;
            try
            {
                names = OpenAlNative.CaptureDevices();
            }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException)
            {
                lock (_lock)
                {
                    if (!_missingLogged) _log.Warning("Microphone: OpenAL (" + OpenAlNative.LIBRARY + ") is not available (" + e.Message + "); recordings have no sound.");
                    _missingLogged = true;
                }
                _list = Array.Empty<IMicrophone>();
                return;
            }
            var list = new List<IMicrophone>(names.Count);
            lock (_known)
            {
                // A device keeps its object, so a running one is stopped through whichever list it came from.
                foreach (var name in names)
                {
                    if (!_known.TryGetValue(name, out var mic)) _known[name] = mic = new OpenAlMicrophone(name, _log);
                    list.Add(mic);
                }
            }
            _list = list;
        }
    }
}
