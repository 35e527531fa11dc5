using System.Collections.Generic;
using System.Collections.ObjectModel;

namespace Platform.Sdk
{
    /// <summary>The control parameters of a link: the query keys starting with "$", keys kept with their "$", in link order.</summary>
    public sealed class LinkProperties
    {
        public static readonly LinkProperties Empty = new LinkProperties(new OrderedDictionary<string, string>());

        internal LinkProperties(OrderedDictionary<string, string> controlParams)
        {
            ControlParams = new ReadOnlyDictionary<string, string>(controlParams);
        }

        public IReadOnlyDictionary<string, string> ControlParams { get; }
    }
}
