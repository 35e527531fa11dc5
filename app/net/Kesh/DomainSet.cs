using System;
using System.Collections.Generic;

namespace Kesh
{
    /// <summary>A rotating choice among interchangeable mirror hosts, starting at a random one.</summary>
    public sealed class DomainSet
    {
        internal static Func<int, int> RandomIndex = n => Random.Shared.Next(n);

        readonly List<string> _domains;
        int _index;

        public DomainSet(IEnumerable<string> domains)
        {
            _domains = new List<string>(domains);
            _index = _domains.Count == 0 ? 0 : RandomIndex(_domains.Count);
        }

        public string Get() => _domains[_index];

        public string Next()
        {
            _index = (_index + 1) % _domains.Count;
            return Get();
        }
    }
}
