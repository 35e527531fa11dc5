using System;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Services
{
    /// <summary>
    /// Objects to JSON text and back by their public members, over System.Text.Json: members are public fields and
    /// properties under their declared names (or [JsonPropertyName]); members holding null are
    /// left out; output is compact or indented. Members are written properties first, then fields,
    /// each in declaration order ([JsonPropertyOrder] changes that). Every failure is a <see cref="JsonException"/>.
    /// </summary>
    public static class ObjectJson
    {
        static readonly JsonSerializerOptions _compact = CreateOptions(false);
        static readonly JsonSerializerOptions _indented = CreateOptions(true);

        /// <summary>A fresh copy of the settings, for callers that add converters of their own.</summary>
        public static JsonSerializerOptions CreateOptions(bool indented)
        {
            var options = new JsonSerializerOptions
            {
                IncludeFields = true,
                WriteIndented = indented,
                DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
            };
            // The reflection resolver is set explicitly so the options can be used (and frozen) at once.
            options.TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver();
            return options;
        }

        public static string Serialize<T>(T value, bool indented = false) => Serialize(value, typeof(T), indented);

        public static string Serialize(object value, Type type, bool indented = false) =>
            JsonSerializer.Serialize(value, type, indented ? _indented : _compact);

        /// <summary>The value in <paramref name="json"/>; the JSON literal null gives the type's default.</summary>
        public static T Deserialize<T>(string json) => (T)Deserialize(json, typeof(T));

        public static object Deserialize(string json, Type type)
        {
            ArgumentNullException.ThrowIfNull(json);
            return JsonSerializer.Deserialize(json, type, _compact);
        }
    }
}
