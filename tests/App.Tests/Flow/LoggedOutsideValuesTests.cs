using System;
using System.IO;
using System.Linq;
using Platform.Hosting;

namespace App.Tests.Flow
{
    /// <summary>Values from files, links and servers reach the log escaped, each on the line it belongs to.</summary>
    public class LoggedOutsideValuesTests : AppRunFixture
    {
        // An id stored before ids were checked at the link, in a record written by hand with its line breaks.
        const string STATE = "{\n  \"CurrentSet\": 0,\n  \"StateVersion\": 0,\n  \"ownMasks\": [0, 1, 4],\n  \"newMasks\": [],\n" +
            "  \"zendarId\": \"fb:1\\nparse user = forged\",\n  \"sessionNumber\": 3\n}\n";

        [Fact]
        public void A_stored_record_failing_servers_and_a_bad_link_are_each_logged_on_their_own_line()
        {
            // The failing state server's answer is also logged in full, with the exception.
            ExpectException<System.Net.Http.HttpRequestException>();
            File.WriteAllText(Path.Combine(DataFolder, "state.json"), STATE);
            Launch(grantAll: true, services =>
            {
                services.Loopback.ForcedStatus = 500;
                services.Loopback.ForcedText = "down\r\nforged";
            });
            Assert.True(RunUntil(() => StartScreenShown));
            Services.DeepLinks.Deliver("mofeo://open?zendarId=fb%3A2%0Aparse%20user%20%3D%20forged&%24s=%1B[2J%0Aforged");
            Assert.True(RunUntil(() => Log.Entries.Any(e => e.Text.StartsWith("Deeplink zendarId refused"))
                && Log.Entries.Any(e => e.Text.StartsWith("[Kesh Service] On Request Failure: "))));

            var texts = Log.Entries.Select(e => e.Text).ToList();
            Assert.Contains("load file json = " + STATE.Replace("\n", "\\n"), texts);
            // The stored id is dropped on loading, so only the file's line shows it.
            Assert.Contains("state.json holds a companion-game user id that cannot be used (it holds a control character); it is dropped until a link brings one.", texts);
            Assert.Contains("parse user = ", texts);
            Assert.Contains("The unlocked masks could not be fetched (The game-state server answered 500: down\\r\\nforged); going on with the masks already owned.", texts);
            Assert.Contains(texts, t => t.StartsWith("[Kesh Service] On Request Failure: ", StringComparison.Ordinal) && t.Contains("\nerror: HTTP 500") && t.EndsWith(", down\\r\\nforged"));
            Assert.Contains("linkProps.controlParams = {$s=\\u001b[2J\\nforged}", texts);
            // No line of its own for what came from outside ("\nerror: " of a failed upload is the log's own).
            Assert.DoesNotContain(texts, t => t.Split('\n', '\r').Skip(1).Any(line => line.StartsWith("forged") || line.StartsWith("parse user = forged")));
            Assert.DoesNotContain(texts, t => t.Contains('\u001b'));
            Assert.Null(Maps.GameState.State.Value.zendarId);
        }

        [Theory]
        [InlineData("state.json", "load file json = ")]
        [InlineData("permissions.json", "Permissions: ignored unknown state '")]
        public void A_file_of_megabytes_is_logged_in_a_few_kilobytes_with_its_length(string file, string lineStart)
        {
            var big = new string('x', 5_000_000);
            var content = file == "state.json"
                ? "{\"CurrentSet\":0,\"StateVersion\":0,\"ownMasks\":[0,1,4],\"newMasks\":[],\"sessionNumber\":3,\"pad\":\"" + big + "\"}"
                : "{\"android.permission.CAMERA\": \"" + big + "\"}";
            File.WriteAllText(Path.Combine(DataFolder, file), content);

            Launch(grantAll: false);
            Assert.True(RunUntil(() => Log.Entries.Any(e => e.Text.StartsWith(lineStart))));

            var line = Log.Entries.First(e => e.Text.StartsWith(lineStart));
            // The whole file, or the one value in it.
            Assert.Contains("… (" + (file == "state.json" ? content.Length : big.Length) + " characters in all)", line.Text);
            Assert.Empty(Log.Entries.Where(e => e.Text.Length > 2 * Lib.Hosting.LogText.MAX_CHARS).Select(e => e.Text.Substring(0, 80)));
        }
    }
}
