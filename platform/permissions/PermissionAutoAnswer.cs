using System;

namespace Platform.Permissions
{
    /// <summary>
    /// How requests are answered. <see cref="Ask"/> shows the dialog; the others answer every
    /// question at once, for scripted and unattended runs.
    /// </summary>
    public enum PermissionAutoAnswer
    {
        Ask,
        GrantAll,
        DenyAll,
        DenyAllForGood,
    }

    public static class PermissionAutoAnswerNames
    {
        /// <summary>Reads a setting value: "ask", "grant-all", "deny-all" or "deny-all-for-good" (case and '-'/'_'/' ' do not matter).</summary>
        public static bool TryParse(string text, out PermissionAutoAnswer policy)
        {
            policy = PermissionAutoAnswer.Ask;
            if (string.IsNullOrWhiteSpace(text)) return false;
            var key = text.Trim().Replace("-", "").Replace("_", "").Replace(" ", "");
            foreach (var value in Enum.GetValues<PermissionAutoAnswer>())
            {
                if (!string.Equals(value.ToString(), key, StringComparison.OrdinalIgnoreCase)) continue;
                policy = value;
                return true;
            }
            return false;
        }

        /// <summary>The answer this policy gives to every question; null for <see cref="PermissionAutoAnswer.Ask"/>.</summary>
        internal static PermissionAnswer? AnswerOf(PermissionAutoAnswer policy) => policy switch
        {
            PermissionAutoAnswer.GrantAll => PermissionAnswer.Allow,
            PermissionAutoAnswer.DenyAll => PermissionAnswer.Deny,
            PermissionAutoAnswer.DenyAllForGood => PermissionAnswer.DenyDontAskAgain,
            _ => null,
        };
    }
}
