using System;
using System.Collections.Specialized;

namespace Kesh.Loopback
{
    /// <summary>
    /// Tells the stand-in's own callers from web pages of other sites. Any page a browser shows can
    /// send a form or a plain-text POST to 127.0.0.1; the browser then says where the request comes
    /// from with "Origin" and "Sec-Fetch-Site". The app's own HTTP client sends neither.
    /// </summary>
    public static class CrossSiteRequests
    {
        /// <summary>
        /// True when the headers show a browser request from a page that is not the stand-in's own:
        /// an "Origin" other than http://127.0.0.1:port or http://localhost:port (an opaque "null"
        /// included), or a "Sec-Fetch-Site" other than "same-origin" or "none" (another port of
        /// 127.0.0.1 is "same-site", and still another program).
        /// </summary>
        public static bool IsCrossSite(NameValueCollection headers, int port)
        {
            var site = headers["Sec-Fetch-Site"];
            if (site != null && !site.Equals("same-origin", StringComparison.OrdinalIgnoreCase) && !site.Equals("none", StringComparison.OrdinalIgnoreCase))
                return true;
            var origin = headers["Origin"];
            if (origin == null) return false;
            return !origin.Equals("http://127.0.0.1:" + port, StringComparison.OrdinalIgnoreCase)
                && !origin.Equals("http://localhost:" + port, StringComparison.OrdinalIgnoreCase);
        }
    }
}
