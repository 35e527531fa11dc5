using System;
using System.Collections.Generic;

namespace Platform.Tests.Services
{
    /// <summary>An environment for table tests, written "NAME=value;OTHER=value".</summary>
    static class EnvTable
    {
        public static Func<string, string> Parse(string assignments)
        {
            var vars = new Dictionary<string, string>();
            if (!string.IsNullOrEmpty(assignments))
                foreach (var pair in assignments.Split(';'))
                {
                    var eq = pair.IndexOf('=');
                    vars[pair.Substring(0, eq)] = pair.Substring(eq + 1);
                }
            return name => vars.TryGetValue(name, out var v) ? v : null;
        }
    }
}
