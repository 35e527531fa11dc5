/*
 * Checks that objects survive the trip to JSON text and back. The nested Record mixes public
 * fields, properties, renamed members and a computed property, and the tests compare exact compact
 * text, indented text and the exceptions for bad input.
 */
using System.Collections.Generic;
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Services;

namespace Platform.Tests.Services
{
    public class ObjectJsonTests
    {
        public sealed class Record
        {
            [JsonPropertyName("kesh_g_seed")] public int GlobalSeed;
            public string zendarId;
            public List<int> ownMasks;
            public string Title { get; set; }
            [JsonPropertyName("Queue")] public List<Dictionary<string, string>> Items { get; set; }
            /// <summary>
            /// Has no setter, so it is written out but has nothing to be read into; reading must
            /// skip it without an error.
            /// </summary>
            public string Derived => "derived";
        }

        [Fact]
        public void Round_trip_keeps_fields_properties_and_names_and_leaves_out_nulls()
        {
            var record = new Record
            {
                GlobalSeed = 42,
                ownMasks = new List<int> { 0, 3 },
                Items = new List<Dictionary<string, string>> { new Dictionary<string, string> { ["b"] = "2", ["a"] = "1" } },
            };

            var compact = ObjectJson.Serialize(record);
            var back = ObjectJson.Deserialize<Record>(compact);

            // Properties come before fields, each group in order of declaration, and the null
            // Title and zendarId are missing. The dictionary keeps its order of insertion, b
            // before a. Stored text depends on these names.
            Assert.Equal("{\"Queue\":[{\"b\":\"2\",\"a\":\"1\"}],\"Derived\":\"derived\",\"kesh_g_seed\":42,\"ownMasks\":[0,3]}", compact);
            Assert.Equal(42, back.GlobalSeed);
            Assert.Null(back.zendarId);
            Assert.Null(back.Title);
            Assert.Equal(new[] { 0, 3 }, back.ownMasks);
            Assert.Equal(new[] { "b", "a" }, back.Items[0].Keys);
        }

        [Fact]
        public void Indented_output_reads_back_the_same()
        {
            var record = new Record { GlobalSeed = 7, zendarId = "z-1", Title = "t" };

            var indented = ObjectJson.Serialize(record, indented: true);

            Assert.Contains("\n", indented);
            // Record has no value equality, so both sides are turned into compact text and
            // compared as strings.
            Assert.Equal(ObjectJson.Serialize(record), ObjectJson.Serialize(ObjectJson.Deserialize<Record>(indented)));
        }

        /// <summary>
        /// Covers empty text, text that is cut off and a value of the wrong type. Exceptions
        /// derived from JsonException are accepted too, so callers need just one catch.
        /// </summary>
        [Theory]
        [InlineData("")]
        [InlineData("{\"kesh_g_seed\":")]
        [InlineData("{\"kesh_g_seed\":\"not a number\"}")]
        public void Malformed_text_is_a_json_exception(string text)
        {
            Assert.ThrowsAny<JsonException>(() => ObjectJson.Deserialize<Record>(text));
        }
    }
}
