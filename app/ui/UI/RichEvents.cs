using System.Collections.Generic;
using ZendarIntegration;

namespace UI
{
    /// <summary>The attribution SDK's rich events the screens send themselves: one entry whose value is "1".</summary>
    public static class RichEvents
    {
        public static void Send(string name, string key) =>
            Sdks.Attribution?.SendRichEvent(name, new Dictionary<string, string> { [key] = "1" });
    }
}
