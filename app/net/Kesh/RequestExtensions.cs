/*
 * Builds request addresses by adding query pairs one at a time, returning a new Uri and leaving
 * the given one unchanged.
 */
using System;
using System.Collections.Generic;

namespace Kesh
{
    public static class RequestExtensions
    {
        /// <summary>Appends key=value to the query as given: callers escape values that need it.</summary>
        public static Uri Query(this Uri uri, string key, string value)
        {
            var builder = new UriBuilder(uri);
            var q = builder.Query.TrimStart('?');
            // "?a=1" with the pair b, 2 becomes "a=1&b=2"; without a query it becomes "b=2".
            builder.Query = q.Length == 0 ? key + "=" + value : q + "&" + key + "=" + value;
            return builder.Uri;
        }

        public static Uri Query(this Uri uri, IEnumerable<KeyValuePair<string, string>> pairs)
        {
            foreach (var pair in pairs) uri = uri.Query(pair.Key, pair.Value);
            return uri;
        }
    }
}
