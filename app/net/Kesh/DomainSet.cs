using System;
using System.Collections.Generic;

namespace Kesh
{
    /// <summary>A rotating choice among interchangeable mirror hosts, starting at a random one.</summary>
    public sealed class DomainSet
    {
        readonly List<string> _domains;
        int _index;

        public DomainSet(IEnumerable<string> domains) : this(domains, null) { }

        /// <summary>The set starting at the index <paramref name="pick"/> chooses of n (a uniformly random one when null).</summary>
        public DomainSet(IEnumerable<string> domains, Func<int, int> pick)
        {
            _domains = new List<string>(domains);
            _index = _domains.Count == 0 ? 0 : (pick ?? Random.Shared.Next)(_domains.Count);
        }

        public string Get() => _domains[_index];

        public string Next()
        {
            _index = (_index + 1) % _domains.Count;
            return Get();
        }
    }
}
