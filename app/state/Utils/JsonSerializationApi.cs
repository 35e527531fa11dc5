/*
 * Wraps System.Text.Json with one lazily built set of options for both directions; the generic
 * methods pass on to the Type-based ones.
 */
using System;
using System.Text.Json;

namespace Utils
{
    /// <summary>Turns the app record into compact JSON and back; every failure is an exception.</summary>
    public static class JsonSerializationApi
    {
        static JsonSerializerOptions _serializer;

        /// <summary>
        /// IncludeFields is needed because PersistentState keeps its data in public fields, which
        /// the serializer skips by default.
        /// </summary>
        static JsonSerializerOptions Serializer => _serializer ??= new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            Converters = { new WrappedIntListConverter() },
        };

        public static string Serialize<T>(T value) => Serialize(typeof(T), value);

        public static T Deserialize<T>(string json) => (T)Deserialize(typeof(T), json);

        public static string Serialize(Type type, object value) => JsonSerializer.Serialize(value, type, Serializer);

        public static object Deserialize(Type type, string serializedState)
        {
            var result = JsonSerializer.Deserialize(serializedState, type, Serializer);
            // The text "null" gives a null result for a reference type; throwing sends it down the
            // caller's path for unreadable files.
            if (result == null) throw new JsonException("The JSON text holds no " + type.Name + ".");
            return result;
        }
    }
}
