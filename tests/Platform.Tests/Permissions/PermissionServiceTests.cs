using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Platform.Hosting;
using Platform.Permissions;
using Platform.Testing;
using Platform.Tests.Media;

namespace Platform.Tests.Permissions
{
    public class PermissionServiceTests : IDisposable
    {
        const string CAMERA = PermissionNames.CAMERA;
        const string MIC = PermissionNames.MICROPHONE;
        const string GALLERY = PermissionNames.GALLERY;

        readonly TempFolder _folder = new TempFolder();
        readonly EngineLog _log = new EngineLog();
        readonly List<PermissionState[]> _answers = new List<PermissionState[]>();

        public void Dispose() => _folder.Dispose();

        PermissionService NewService() => new PermissionService(_folder.Path, _log);

        void Request(PermissionService service, params string[] permissions) => service.Request(permissions, _answers.Add);

        [Fact]
        public void One_request_asks_in_the_order_given_and_answers_every_state_once_all_are_answered()
        {
            var service = NewService();
            Request(service, MIC, CAMERA, GALLERY);

            var shown = new List<string>();
            var answers = new[] { PermissionAnswer.Allow, PermissionAnswer.Deny, PermissionAnswer.DenyDontAskAgain };
            foreach (var answer in answers)
            {
                Assert.Empty(_answers);
                var q = service.Dialog.Current;
                shown.Add(q.Permission + " " + q.Number + "/" + q.Count);
                Assert.Contains("Mofeo", q.Text);
                Assert.True(service.Dialog.Answer(answer));
            }

            Assert.Equal(new[] { MIC + " 1/3", CAMERA + " 2/3", GALLERY + " 3/3" }, shown);
            Assert.False(service.Dialog.IsOpen);
            Assert.False(service.Dialog.Answer(PermissionAnswer.Allow));
            var result = Assert.Single(_answers);
            Assert.Equal(new[] { PermissionState.Granted, PermissionState.ShouldAsk, PermissionState.Denied }, result);
        }

        [Theory]
        [InlineData(PermissionAnswer.Allow, PermissionState.Granted, false)]
        [InlineData(PermissionAnswer.Deny, PermissionState.ShouldAsk, true)]
        [InlineData(PermissionAnswer.DenyDontAskAgain, PermissionState.Denied, false)]
        public void An_answer_is_remembered_across_instances_and_decides_whether_the_next_request_asks(
            PermissionAnswer answer, PermissionState state, bool asksAgain)
        {
            var first = NewService();
            Request(first, CAMERA);
            first.Dialog.Answer(answer);
            Assert.Equal(state, first.Check(CAMERA));

            var second = NewService();
            Assert.Equal(state, second.Check(CAMERA));
            Assert.Equal(PermissionState.ShouldAsk, second.Check(MIC));

            _answers.Clear();
            Request(second, CAMERA);
            Assert.Equal(asksAgain, second.Dialog.IsOpen);
            if (asksAgain) Assert.Empty(_answers);
            else Assert.Equal(new[] { state }, Assert.Single(_answers));
        }

        [Fact]
        public void Granted_and_denied_for_good_permissions_answer_without_a_question()
        {
            var service = NewService();
            service.Store.Set(MIC, PermissionState.Granted);
            service.Store.Set(GALLERY, PermissionState.Denied);
            Request(service, GALLERY, MIC, CAMERA, MIC);

            var q = service.Dialog.Current;
            Assert.Equal((CAMERA, 1, 1), (q.Permission, q.Number, q.Count));
            Assert.Empty(service.Dialog.Pending);
            service.Dialog.Answer(PermissionAnswer.Allow);

            Assert.Equal(new[] { PermissionState.Denied, PermissionState.Granted, PermissionState.Granted, PermissionState.Granted }, Assert.Single(_answers));
        }

        [Fact]
        public void A_request_with_nothing_to_ask_answers_before_returning_and_never_opens_the_dialog()
        {
            var service = NewService();
            service.Store.Set(CAMERA, PermissionState.Granted);
            service.Store.Set(MIC, PermissionState.Denied);
            var changes = 0;
            service.Dialog.Changed += () => changes++;

            Request(service, CAMERA, MIC);

            Assert.Equal(new[] { PermissionState.Granted, PermissionState.Denied }, Assert.Single(_answers));
            Assert.Equal(0, changes);
        }

        [Fact]
        public void A_queued_request_skips_a_question_an_earlier_answer_settled()
        {
            var service = NewService();
            var first = new List<PermissionState[]>();
            service.Request(new[] { CAMERA }, first.Add);
            Request(service, CAMERA, MIC);
            Assert.Equal(new[] { CAMERA, MIC }, service.Dialog.Pending.Select(p => p.Permission));

            service.Dialog.Answer(PermissionAnswer.DenyDontAskAgain);
            Assert.Equal(new[] { PermissionState.Denied }, Assert.Single(first));
            Assert.Equal(MIC, service.Dialog.Current.Permission);

            service.Dialog.Answer(PermissionAnswer.Allow);
            Assert.Equal(new[] { PermissionState.Denied, PermissionState.Granted }, Assert.Single(_answers));
        }

        [Fact]
        public void A_throwing_callback_is_logged_and_later_questions_still_come()
        {
            var service = NewService();
            service.Request(new[] { CAMERA }, _ => throw new InvalidOperationException("boom"));
            Request(service, MIC);

            service.Dialog.Answer(PermissionAnswer.Allow);

            Assert.Contains(_log.Entries, e => e.Kind == LogKind.Exception && e.Text.Contains("boom"));
            Assert.Equal(MIC, service.Dialog.Current.Permission);
        }

        [Theory]
        [InlineData("grant all", PermissionState.Granted)]
        [InlineData("deny-all", PermissionState.ShouldAsk)]
        [InlineData("DenyAllForGood", PermissionState.Denied)]
        public void An_auto_answer_policy_answers_askable_permissions_without_the_dialog(string setting, PermissionState expected)
        {
            Assert.True(PermissionAutoAnswerNames.TryParse(setting, out var policy));
            var service = NewService();
            service.AutoAnswer = policy;
            service.Store.Set(GALLERY, PermissionState.Denied);

            Request(service, CAMERA, GALLERY);

            Assert.False(service.Dialog.IsOpen);
            Assert.Equal(new[] { expected, PermissionState.Denied }, Assert.Single(_answers));
            Assert.Equal(expected, NewService().Check(CAMERA));
        }

        [Fact]
        public void The_settings_page_shows_and_changes_the_grants()
        {
            var service = NewService();
            service.Store.Set(CAMERA, PermissionState.Denied);
            service.Store.Set("android.permission.READ_CONTACTS", PermissionState.Granted);

            service.OpenSettings();
            var page = service.Settings;
            Assert.True(page.IsOpen);
            Assert.Equal(
                new[] { (CAMERA, "Camera", false), (MIC, "Microphone", false), (GALLERY, "Storage", false), ("android.permission.READ_CONTACTS", "READ_CONTACTS", true) },
                page.Entries.Select(e => (e.Permission, e.Label, e.Allowed)));

            page.SetAllowed(CAMERA, true);
            page.SetAllowed("android.permission.READ_CONTACTS", false);
            page.Close();

            Assert.False(page.IsOpen);
            var reloaded = NewService();
            Assert.Equal(PermissionState.Granted, reloaded.Check(CAMERA));
            // Taking a grant back lets the app ask again, as a phone's settings do.
            Assert.Equal(PermissionState.ShouldAsk, reloaded.Check("android.permission.READ_CONTACTS"));
        }

        [Theory]
        [InlineData("{ not json")]
        [InlineData("{\"android.permission.CAMERA\": \"Sometimes\"}")]
        [InlineData("{\"android.permission.CAMERA\": \"Some\\ntimes\", \"x\\u001b[2J\": \"Granted\\r\\nPermissions: forged\"}")]
        public void A_damaged_store_file_starts_with_nothing_answered_and_says_so(string content)
        {
            File.WriteAllText(_folder.File(PermissionStore.FILE_NAME), content);

            var service = NewService();

            Assert.Equal(PermissionState.ShouldAsk, service.Check(CAMERA));
            Assert.Contains(_log.Entries, e => e.Kind != LogKind.Plain && e.Text.Contains(PermissionStore.FILE_NAME));
            Assert.DoesNotContain(_log.Entries, e => e.Text.Any(char.IsControl));
        }

        [Fact]
        public void An_unreadable_store_file_is_kept_beside_before_the_next_answer_replaces_it()
        {
            const string GARBAGE = "{\"android.permission.CAMERA\": \"Granted\", oops";
            File.WriteAllText(_folder.File(PermissionStore.FILE_NAME), GARBAGE);

            var service = NewService();
            Request(service, CAMERA);
            service.Dialog.Answer(PermissionAnswer.Allow);

            Assert.Equal(GARBAGE, File.ReadAllText(_folder.File(PermissionStore.FILE_NAME + ".unreadable")));
            Assert.Contains("\"Granted\"", File.ReadAllText(_folder.File(PermissionStore.FILE_NAME)));
            Assert.Contains(_log.Entries, e => e.Kind == LogKind.Error && e.Text.Contains("(the file is kept as permissions.json.unreadable)"));
        }

        [Fact]
        public void A_store_that_cannot_be_written_keeps_answers_in_memory_and_logs()
        {
            var blocker = _folder.File("file");
            File.WriteAllText(blocker, "");
            var service = new PermissionService(Path.Combine(blocker, "data"), _log);

            Request(service, CAMERA);
            service.Dialog.Answer(PermissionAnswer.Allow);

            Assert.Equal(PermissionState.Granted, service.Check(CAMERA));
            Assert.Single(_log.Entries, e => e.Kind == LogKind.Warning && e.Text.Contains("cannot write"));
        }
    }
}
