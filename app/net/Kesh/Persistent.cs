/*
 * Stores text, or objects as JSON, by path relative to the data folder; the generic overloads only
 * convert and leave the file access to the string ones.
 */
using System.IO;
using Utils;

namespace Kesh
{
    /// <summary>Files under the persistent data folder, written atomically.</summary>
    public static class Persistent
    {
        public static string PathOf(string path) => Path.Combine(DataPaths.Persistent, path);

        public static void Save(string path, string text) => AtomicFile.WriteAllText(PathOf(path), text);

        /// <summary>
        /// The serialized string binds to the non-generic overload, so this doesn't call itself.
        /// </summary>
        public static void Save<T>(string path, T data) => Save(path, Json.Serialize(data, true));

        public static string Load(string path)
        {
            var full = PathOf(path);
            return File.Exists(full) ? File.ReadAllText(full) : null;
        }

        public static T Load<T>(string path) where T : class
        {
            var text = Load(path);
            return string.IsNullOrEmpty(text) ? null : Json.Deserialize<T>(text);
        }
    }
}
