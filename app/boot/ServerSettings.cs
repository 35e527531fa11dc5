using System;
using System.Collections.Generic;
using Lib.Hosting;

namespace App.Boot
{
    /// <summary>
    /// The server addresses among the settings, checked before anything is made from them: a value that
    /// is not an address is one line naming its setting, and the app runs on without what it named.
    /// </summary>
    public static class ServerSettings
    {
        /// <summary>Null when <paramref name="value"/> is an absolute http or https address with a host and a usable port; else why not.</summary>
        public static string AddressProblem(string value)
        {
            var text = value.Trim();
            if (!Uri.TryCreate(text, UriKind.Absolute, out var uri))
                return text.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || text.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
                    ? "it is not a well-formed address (its host or port does not read)"
                    : "it is not an http or https address";
            if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return "it is not an http or https address";
            if (string.IsNullOrEmpty(uri.Host)) return "it names no host";
            return null;
        }

        /// <summary>Null when <paramref name="value"/> is a host name or an IP address; else why not.</summary>
        public static string HostProblem(string value) =>
            Uri.CheckHostName(value.Trim()) == UriHostNameType.Unknown ? "it is not a host name" : null;

        // Schemes that run or read something where they are opened rather than lead to a page or an app.
        static readonly string[] UNSAFE_LINK_SCHEMES = { "javascript", "vbscript", "data", "file" };

        /// <summary>
        /// Null when <paramref name="value"/> is an absolute address of a scheme that leads somewhere (a link into
        /// the game may be an app's own scheme); else why not.
        /// </summary>
        public static string LinkProblem(string value)
        {
            if (!Uri.TryCreate(value.Trim(), UriKind.Absolute, out var uri)) return "it is not an absolute address";
            return Array.IndexOf(UNSAFE_LINK_SCHEMES, uri.Scheme) >= 0 ? "a " + uri.Scheme + ": link is not opened" : null;
        }

        /// <summary>
        /// <paramref name="value"/> when it is empty or passes <paramref name="check"/>; else null, after a line
        /// naming <paramref name="setting"/>, saying why and what the app does without it (<paramref name="without"/>).
        /// </summary>
        public static string Checked(string setting, string value, Func<string, string> check, string without, Action<string> warn)
        {
            if (string.IsNullOrWhiteSpace(value)) return value;
            var problem = check(value);
            if (problem == null) return value;
            warn("Setting \"" + setting + "\" = \"" + LogText.Escape(value) + "\" is not used: " + problem + "; " + without);
            return null;
        }

        /// <summary>The entries of <paramref name="hosts"/> that are host names; each other one is a line naming <paramref name="setting"/>.</summary>
        public static List<string> CheckedHosts(string setting, IEnumerable<string> hosts, Action<string> warn)
        {
            var kept = new List<string>();
            foreach (var host in hosts)
            {
                if (string.IsNullOrWhiteSpace(host)) continue;
                if (Checked(setting, host, HostProblem, "it is left out.", warn) != null) kept.Add(host.Trim());
            }
            return kept;
        }
    }
}
