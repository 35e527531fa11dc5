using System.Collections.Generic;
using System.Collections.ObjectModel;

namespace Platform.Sdk
{
    /// <summary>
    /// A link handed to the app: its raw text, the part before the query ("open" in
    /// mofeo://open?…) and its custom metadata (the query keys not starting with "$"), in link order.
    /// </summary>
    public sealed class DeepLink
    {
        /// <summary>No link: the app was started without one.</summary>
        public static readonly DeepLink Empty = new DeepLink(null, "", new OrderedDictionary<string, string>());

        internal DeepLink(string url, string path, OrderedDictionary<string, string> metadata)
        {
            Url = url;
            Path = path;
            Metadata = new ReadOnlyDictionary<string, string>(metadata);
        }

        /// <summary>The link as received; null for <see cref="Empty"/>.</summary>
        public string Url { get; }

        public string Path { get; }

        public IReadOnlyDictionary<string, string> Metadata { get; }

        public bool IsEmpty => Url == null;

        public override string ToString() => Url ?? "(no link)";
    }
}
