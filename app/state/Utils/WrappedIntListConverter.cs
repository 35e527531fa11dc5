/*
 * Converts mask lists between a list of ints and a JSON array whose elements carry their type
 * name. Read walks the array token by token and takes each element either as a plain number or as
 * an object with a "$content" number, and throws a JsonException for another shape. Write gives
 * every number the object form, so a list read as [3] is written back as
 * [{"$content":3,"$type":"System.Int32"}].
 */
using System;
using System.Collections.Generic;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Utils
{
    /// <summary>
    /// Mask lists are untyped lists on disk: every element is an object holding the value in
    /// "$content" followed by its type name in "$type". Plain integers are accepted on reading too.
    /// </summary>
    public sealed class WrappedIntListConverter : JsonConverter<List<int>>
    {
        public const string INT_TYPE = "System.Int32";

        public override List<int> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // A JSON null gives a null list, which stays distinct from the empty list that []
            // gives.
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("A mask list must be an array.");
            var list = new List<int>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType == JsonTokenType.Number)
                {
                    // GetInt32 throws on a fraction or a number outside the int range, so 2.5 is
                    // refused and not rounded.
                    list.Add(reader.GetInt32());
                    continue;
                }
                if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A mask list element must be an object.");
                // Stays null until "$content" is met, which tells a missing value from a stored 0.
                // If the member is repeated, the last one counts.
                int? content = null;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var name = reader.GetString();
                    reader.Read();
                    if (name == "$content")
                    {
                        if (reader.TokenType != JsonTokenType.Number) throw new JsonException("\"$content\" must be a number.");
                        content = reader.GetInt32();
                    }
                    else if (name == "$type")
                    {
                        // Checked only when the member is present: an element without "$type" is
                        // still taken as an integer.
                        if (reader.TokenType != JsonTokenType.String || reader.GetString() != INT_TYPE)
                            throw new JsonException("A mask list element must be of type " + INT_TYPE + ".");
                    }
                    else
                    {
                        // Passes over the whole value, nested objects included, so that the loop's
                        // next Read lands on a member name or the element's end.
                        reader.Skip();
                    }
                }
                if (content == null) throw new JsonException("A mask list element has no \"$content\".");
                list.Add(content.Value);
            }
            return list;
        }

        public override void Write(Utf8JsonWriter writer, List<int> value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var v in value)
            {
                writer.WriteStartObject();
                writer.WriteNumber("$content", v);
                writer.WriteString("$type", INT_TYPE);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }
    }
}
