using System;
using System.Collections.Generic;
using Platform.Services;

namespace Kesh
{
    /// <summary>The journal's wiring for one run, made at start-up from the settings (tests make their own).</summary>
    public sealed class KeshConfig
    {
        /// <summary>Full upload URL, e.g. "https://kesh.example.com/qvar/user"; null: no collector, the records stay queued.</summary>
        public string CollectorUrl = "";

        /// <summary>The collector's host and its mirrors.</summary>
        public string CollectorHost = "";
        public IReadOnlyList<string> Mirrors = Array.Empty<string>();

        public string DeviceId = "";
        public IRichEventSink Attribution;

        /// <summary>What the uploads go through.</summary>
        public IHttpTransport Http;

        /// <summary>A send that gets no answer within this time counts as a failed attempt.</summary>
        public TimeSpan UploadTimeout = TimeSpan.FromSeconds(30);

        /// <summary>Draws uniform floats in [0, 1] for the seeds.</summary>
        public Func<float> RandomUnit = () => (float)Random.Shared.NextDouble();

        /// <summary>Picks the mirror a set starts at, of n.</summary>
        public Func<int, int> PickMirror = n => Random.Shared.Next(n);
    }
}
