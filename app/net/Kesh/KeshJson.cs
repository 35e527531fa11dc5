/*
 * Converts the journal's state and records to JSON text and back through two option sets that
 * differ only in indentation; the record log needs the compact one, as it keeps one record per
 * line.
 */
using System;
using System.Collections.Generic;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kesh
{
    /// <summary>The journal's serializer settings: null members omitted; queue values read as text whatever their JSON kind.</summary>
    public static class Json
    {
        /// <summary>
        /// The null rule covers object members only: a null value inside a record's dictionary is
        /// still written as null.
        /// </summary>
        static readonly JsonSerializerOptions Options = new JsonSerializerOptions
        {
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
            Converters = { new LenientStringConverter() },
        };

        /// <summary>
        /// Must stay below Options: static fields initialise in textual order, and copying a null
        /// Options would throw.
        /// </summary>
        static readonly JsonSerializerOptions Indented = new JsonSerializerOptions(Options) { WriteIndented = true };

        public static string Serialize(object obj, bool indented) => JsonSerializer.Serialize(obj, obj.GetType(), indented ? Indented : Options);

        /// <summary>
        /// The text "null" gives null and malformed text throws JsonException, so callers handle
        /// both.
        /// </summary>
        public static T Deserialize<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);

        /// <summary>A number or flag where text is expected is kept as its JSON text rather than failing the file.</summary>
        sealed class LenientStringConverter : JsonConverter<string>
        {
            public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.String: return reader.GetString();
                    case JsonTokenType.Null: return null;
                    case JsonTokenType.Number:
                    case JsonTokenType.True:
                    case JsonTokenType.False:
                        // ParseValue moves the reader to the value's end, as a converter must. The
                        // text is kept as written: 1.50 gives "1.50", true gives "true".
                        using (var doc = JsonDocument.ParseValue(ref reader)) return doc.RootElement.GetRawText();
                    default:
                        // An object or array is consumed whole, so [1,2] becomes the text "[1,2]".
                        using (var doc = JsonDocument.ParseValue(ref reader)) return doc.RootElement.GetRawText();
                }
            }

            /// <summary>
            /// Writes a JSON string whatever was read: a 12 read as text goes back as "12".
            /// </summary>
            public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
        }
    }
}
