/*
 * Builds the HTML that LoopbackServer serves on "/game", with one entry for each mask from 1 to
 * 15. A mask the user holds becomes plain text; any other becomes a small form posting user, mask
 * and token to "/game/unlock", which grants it and redirects back here, so the page is drawn again
 * from the stored state.
 */
using System;
using System.Net;
using System.Text;

namespace Kesh.Loopback
{
    /// <summary>The companion game's stand-in page: unlock consumables for a user, then go back to the app.</summary>
    static class GamePage
    {
        /// <param name="unlockToken">The server's per-run token, carried by each unlock form.</param>
        public static string Render(string mofeoId, GameStateStore store, string unlockToken)
        {
            var sb = new StringBuilder();
            sb.Append("<!doctype html><html><head><meta charset=\"utf-8\"><title>Companion game (loopback stand-in)</title>");
            sb.Append("<style>body{font-family:sans-serif;max-width:40em;margin:2em auto}form{display:inline}.b{display:inline-block;margin:.2em;padding:.4em .8em;border:1px solid #888;border-radius:.4em;background:none;font:inherit;color:inherit;text-decoration:none}</style></head><body>");
            sb.Append("<h1>Companion game</h1><p>This page stands in for the game on this computer.</p>");
            if (string.IsNullOrEmpty(mofeoId))
            {
                sb.Append("<p>No user id was given.</p></body></html>");
                return sb.ToString();
            }
            var user = WebUtility.HtmlEncode(mofeoId);
            // The id goes into two contexts: HTML attributes and text take the encoded form, the
            // link's query takes the percent-escaped one. "fb:123" becomes "fb%3A123" there.
            var escaped = Uri.EscapeDataString(mofeoId);
            sb.Append("<p>Player: <code>").Append(user).Append("</code></p><p>Unlock mask consumables:</p><p>");
            // Read once before the loop, since each call to Held parses the file again.
            var held = store.Held(mofeoId);
            for (var i = 1; i <= 15; i++)
            {
                // The cast gives access to Contains, which IReadOnlyCollection lacks. It works
                // because Held returns a List; another return type must also implement
                // ICollection<int>.
                if (((System.Collections.Generic.ICollection<int>)held).Contains(i)) sb.Append("<span class=\"b\">#").Append(i).Append(" unlocked</span>");
                else sb.Append("<form method=\"post\" action=\"/game/unlock\"><input type=\"hidden\" name=\"mofeo_id\" value=\"").Append(user)
                    .Append("\"><input type=\"hidden\" name=\"mask\" value=\"").Append(i)
                    .Append("\"><input type=\"hidden\" name=\"token\" value=\"").Append(WebUtility.HtmlEncode(unlockToken))
                    .Append("\"><button class=\"b\">#").Append(i).Append("</button></form>");
            }
            sb.Append("</p><p><a class=\"b\" href=\"mofeo://open?zendarId=").Append(WebUtility.HtmlEncode(escaped))
                .Append("&amp;%24source=game\">Back to the app</a></p></body></html>");
            return sb.ToString();
        }
    }
}
