using System;
using System.Collections.Generic;
using System.Linq;
using Kesh;
using Maps;
using Platform.Hosting;

namespace App.Tests.Net
{
    public class KeshInitEventTests : NetFixture
    {
        readonly KeshInit _flow;

        public KeshInitEventTests()
        {
            GameState.State.Value = GameState.State.Value.With(CurrentSet: 2, sessionNumber: 3);
            Services.Device = new DeviceFacts { DeviceId = DEVICE_ID, DeviceType = 1, DeviceModel = "Pixel 7", DeviceName = "pocket", AppVersion = "2.3.4" };
            _flow = AddKeshInit();
        }

        static string Show(RichEvent e) => e.Name + "|" + string.Join("|", e.Values.Select(p => p.Key + "=" + p.Value));

        const string HEAD = "user_id=" + DEVICE_ID + "|event_id=";
        const string FULL = "|session_number=3|mask_id=2|available_masks=0,1,4";

        static readonly Dictionary<string, Action<KeshInit>> Operations = new Dictionary<string, Action<KeshInit>>
        {
            ["SendStartApp"] = k => k.SendStartApp(),
            ["SendShowAccessPopup"] = k => k.SendShowAccessPopup(),
            ["SendEnterMainScreen"] = k => k.SendEnterMainScreen(),
            ["SendCapturedPic"] = k => k.SendCapturedPic(),
            ["SendCapturedVideo"] = k => k.SendCapturedVideo(),
            ["SendTapShare"] = k => k.SendTapShare("photo"),
            ["SendTapBack"] = k => k.SendTapBack("video"),
            ["SendTapSave"] = k => k.SendTapSave("photo"),
            ["SendTapZendarLogo"] = k => k.SendTapZendarLogo(),
            ["SendTapLockedMask"] = k => k.SendTapLockedMask(),
            ["SendTapUnlockMask"] = k => k.SendTapUnlockMask(),
            ["SendUnlockMask"] = k => k.SendUnlockMask(7),
        };

        [Theory]
        [InlineData("SendStartApp", "user_session|" + HEAD + "startApp" + FULL)]
        [InlineData("SendShowAccessPopup", "first_loading|" + HEAD + "showAccessPopup|session_number=3")]
        [InlineData("SendEnterMainScreen", "first_loading|" + HEAD + "enterMainScreen|session_number=3")]
        [InlineData("SendCapturedPic", "events|" + HEAD + "capturedPic" + FULL)]
        [InlineData("SendCapturedVideo", "events|" + HEAD + "capturedVideo" + FULL)]
        [InlineData("SendTapShare", "events|" + HEAD + "tapShare" + FULL + "|source=photo")]
        [InlineData("SendTapBack", "events|" + HEAD + "tapBack" + FULL + "|source=video")]
        [InlineData("SendTapSave", "events|" + HEAD + "tapSave" + FULL + "|source=photo")]
        [InlineData("SendTapZendarLogo", "events|" + HEAD + "tapZendarLogo" + FULL)]
        [InlineData("SendTapLockedMask", "events|" + HEAD + "tapLockedMask|session_number=3|available_masks=0,1,4")]
        [InlineData("SendTapUnlockMask", "events|" + HEAD + "tapUnlockMask|session_number=3|available_masks=0,1,4")]
        [InlineData("SendUnlockMask", "mask_unlock|" + HEAD + "unlockMask|session_number=3|mask_id=7|available_masks=0,1,4")]
        public void Each_event_reports_one_record_with_its_keys_in_order(string operation, string record)
        {
            Operations[operation](_flow);

            Assert.Equal(new[] { record }, Events.Events.Select(Show));
        }

        [Fact]
        public void Events_read_the_app_record_when_they_run()
        {
            var s = GameState.State.Value;
            s.ownMasks.Add(9);
            GameState.State.Value = s.With(CurrentSet: 3, sessionNumber: 4);

            _flow.SendCapturedPic();

            Assert.Equal("events|" + HEAD + "capturedPic|session_number=4|mask_id=3|available_masks=0,1,4,9", Show(Events.Events.Single()));
        }

        [Fact]
        public void The_reported_map_stays_as_built_and_the_service_uploads_a_stamped_copy()
        {
            _flow.SendCapturedPic();
            Run(2.1f);

            var reported = Events.Events.Single();
            Assert.Equal(new[] { "user_id", "event_id", "session_number", "mask_id", "available_masks" }, reported.Handed.Keys);
            var uploaded = Http.Sent.Single().BatchRecords().Single().Select(p => p.Key);
            Assert.Equal(reported.Keys.Concat(new[] { "kesh_g_seed", "kesh_s_seed", "kesh_s_id", "kesh_a_id" }), uploaded);
        }

        [Theory]
        [InlineData(null)]
        [InlineData("fb:42")]
        public void User_properties_report_seven_records_plus_one_for_a_known_user(string zendarId)
        {
            if (zendarId != null) GameState.State.Value = GameState.State.Value.With(zendarId: zendarId);
            Screen.Set(300, 400, 100);
            try
            {
                _flow.SendUserProperties();
            }
            finally
            {
                Screen.Set(Screen.DEFAULT_WIDTH, Screen.DEFAULT_HEIGHT);
            }

            var expected = new List<string>();
            if (zendarId != null) expected.Add("users|" + HEAD + "user_qv|value=" + zendarId);
            expected.Add("users|" + HEAD + "user_qv|platform=an");
            expected.Add("users|" + HEAD + "device_type|value=1");
            expected.Add("users|" + HEAD + "device_model|value=Pixel 7");
            expected.Add("users|" + HEAD + "device_name|value=pocket");
            expected.Add("users|" + HEAD + "screen_size|value=5");
            expected.Add("users|" + HEAD + "screen_size|value=5");
            expected.Add("users|" + HEAD + "install_version|value=2.3.4");
            Assert.Equal(expected, Events.Events.Select(Show));
        }

        [Theory]
        [InlineData(null)]
        [InlineData("fb:42")]
        public void User_properties_insert_reports_the_version_and_a_known_user(string zendarId)
        {
            if (zendarId != null) GameState.State.Value = GameState.State.Value.With(zendarId: zendarId);

            _flow.SendUserPropertiesInsert();

            var expected = new List<string> { "users|" + HEAD + "current_version|value=2.3.4" };
            if (zendarId != null) expected.Add("users|" + HEAD + "user_qv|value=" + zendarId);
            Assert.Equal(expected, Events.Events.Select(Show));
        }

        [Theory]
        [InlineData(300, 400, 100f, 5f)]
        [InlineData(3000, 4000, 500f, 10f)]
        [InlineData(40000, 30000, 1000f, 50f)]
        public void Diagonal_is_the_pixel_diagonal_over_the_dpi(int width, int height, float dpi, float inches)
        {
            Screen.Set(width, height, dpi);
            try
            {
                Assert.Equal(inches, DeviceFacts.Diagonal(), 4);
            }
            finally
            {
                Screen.Set(Screen.DEFAULT_WIDTH, Screen.DEFAULT_HEIGHT);
            }
        }

        [Fact]
        public void First_loading_reports_its_two_records_as_session_one()
        {
            var routine = _flow.SendFirstLoading();
            Run(0.1f);

            Assert.True(routine.IsCompleted);
            Assert.Equal(new[]
            {
                "first_loading|" + HEAD + "startFirstLoadingApp|session_number=1",
                "first_loading|" + HEAD + "completeFirstLoading|session_number=1",
            }, Events.Events.Select(Show));
        }

        [Theory]
        [InlineData("-+", 1)]
        [InlineData("-+-+", 2)]
        [InlineData("+", 0)]
        [InlineData("++", 0)]
        [InlineData("-++", 1)]
        [InlineData("--+", 1)]
        public void Only_regaining_focus_after_losing_it_starts_a_session(string changes, int sessions)
        {
            var service = _flow.kesh.Service;
            var before = service.Object.SessionID;
            var seeds = new Queue<float>(new[] { 0.1f, 0.2f, 0.3f });
            JournalConfig.RandomUnit = () => seeds.Dequeue();

            foreach (var c in changes) Current.Scene.Focus(c == '+');

            Assert.Equal(before + sessions, service.Object.SessionID);
            Assert.Equal(3 - sessions, seeds.Count);
        }

        [Fact]
        public void List_text_is_empty_for_no_list_and_comma_joined_otherwise()
        {
            Assert.Equal("empty", ArrayListUtils.toString<int>(null));
            Assert.Equal("2,5", ArrayListUtils.toString(new List<int> { 2, 5 }));
            Assert.Equal("", ArrayListUtils.toString(new List<int>()));
        }
    }
}
