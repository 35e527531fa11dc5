using System;

namespace Lib.Async
{
    /// <summary>An awaiter whose wait can be ended at once, so that GetResult raises the given exception.</summary>
    public interface IBreakableAwaiter
    {
        void Break(Exception e);
    }
}
