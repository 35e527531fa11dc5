using Lib.Async;
using Lib.DataFlow;
using Platform.UI;

namespace Merge.View
{
    /// <summary>A button's presses as a signal stream bounded by a scope.</summary>
    public static class EventTriggerApi
    {
        public static ISub ToSub(this UiButton btn, IScope sd)
        {
            var (pub, sub) = React.PubSub(sd);
            // The listener is the stream's own Next: rebuilt for removal, it equals the one added.
            btn.OnClick.AddListener(pub.Next);
            sd.OnDispose(() => btn.OnClick.RemoveListener(pub.Next));
            return sub;
        }
    }
}
